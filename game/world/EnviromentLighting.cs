using Platform;

namespace Game.World;

/// <summary>Sets the scene's sky, ambient brightness and fog colour whenever it is enabled.</summary>
public class EnviromentLighting : Behaviour
{
    public Material? skybox;
    public float brightness;
    public bool fog;
    public Color fogColor = Color.White;

    protected override void OnEnable()
    {
        var s = RenderSettings.Current;
        s.Skybox = skybox;
        s.AmbientIntensity = brightness;
        s.FogColor = fogColor;
        s.UpdateEnvironment();
    }
}
