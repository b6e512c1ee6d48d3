using Platform;

namespace Game.Flow;

/// <summary>Everything the bot and the tests look at, kept with the mission scene.</summary>
public sealed class MissionWorld : Behaviour
{
    public CityLayout? Layout;
    public MissionHud? Hud;
    public GameObject[] Heroes = Array.Empty<GameObject>();
    public GameObject[] Missions = Array.Empty<GameObject>();
    public GameObject? CarR, CarY, Drone;
    public int Mission;

    public static MissionWorld? Current => SceneWorld<MissionWorld>.Current;

    protected override void OnDestroy() => SceneWorld<MissionWorld>.Forget(this);
}
