using Platform;

namespace Game.Flow;

/// <summary>Generates the missions' city while the loading screen before the mission list shows, so that the switch
/// to the first mission does not wait for it. Once, on the screen's second frame, so the screen itself shows at once.</summary>
public sealed class CityAhead : Behaviour
{
    private bool drawnOnce;

    protected override void Update()
    {
        if (!drawnOnce) { drawnOnce = true; return; }
        CityGenerator.Prepare(MissionScene.CitySeed);
        Enabled = false;
    }
}
