/*
 * Checks that render settings return to their defaults when a new scene loads, and that
 * UpdateEnvironment derives the ambient light from the skybox material's colours.
 */
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Rendering;

public class RenderSettingsTests
{
    [Fact]
    public void Each_scene_starts_from_the_default_look()
    {
        using var host = Hosts.WithScene(_ =>
        {
            var s = RenderSettings.Current;
            s.Skybox = new Material("Night");
            s.FogColor = Color.Red;
            s.AmbientIntensity = 0.2f;
            s.InvertCulling = true;
        });
        Assert.Equal("Night", host.Rendering.Settings.Skybox!.Name);

        host.SceneManager.Register("Menu", _ => { });
        host.LoadScene("Menu");
        // LoadScene is followed by a frame before the settings are read, unlike the immediate load
        // in Hosts.WithScene.
        host.Frame();
        // Serves as the source of the default values, so the test need not repeat them as numbers.
        var fresh = new RenderSettings();
        var now = host.Rendering.Settings;
        Assert.Null(now.Skybox);
        Assert.Equal(fresh.FogColor, now.FogColor);
        Assert.Equal(fresh.AmbientIntensity, now.AmbientIntensity);
        Assert.False(now.InvertCulling);
    }

    [Fact]
    public void Updating_the_environment_takes_the_ambient_light_from_the_new_sky()
    {
        using var host = Hosts.Empty();
        var s = RenderSettings.Current;
        var night = new Material("Night");
        night.SetColor("_SkyTop", new Color(0, 0, 0.1f));
        night.SetColor("_SkyHorizon", new Color(0.1f, 0, 0.2f));
        s.Skybox = night;
        Assert.Equal(new Color(0.25f, 0.45f, 0.85f), s.SkyTop); // the generated sky is left alone
        s.UpdateEnvironment();
        // The expected values fit 0.6 of the top colour plus 0.4 of the horizon: red 0.4 x 0.1 =
        // 0.04, blue 0.6 x 0.1 + 0.4 x 0.2 = 0.14.
        Assert.Equal(0.04f, s.AmbientLight.R, 4);
        Assert.Equal(0f, s.AmbientLight.G, 4);
        Assert.Equal(0.14f, s.AmbientLight.B, 4);
        Assert.Equal((night.GetColor("_SkyTop"), night.GetColor("_SkyHorizon")), s.SkyColors());
    }
}
