using System.Collections;
using Platform;

namespace Game.Hero;

/// <summary>The day-night cycle: night after 90 s of game time, day again 90 s later, for as long as the object lives.</summary>
public class skyboxChange : Behaviour
{
    public Material? day, night;

    protected override void Start() => StartCoroutine(Timedelay());

    private IEnumerator Timedelay()
    {
        while (true)
        {
            yield return Wait.Seconds(90f);
            SetSky(night);
            yield return Wait.Seconds(90f);
            SetSky(day);
        }
    }

    private static void SetSky(Material? sky)
    {
        var settings = RenderSettings.Current;
        settings.Skybox = sky;
        // Ambient light and fog follow the sky, as the city's light changes at dusk.
        settings.UpdateEnvironment();
    }
}
