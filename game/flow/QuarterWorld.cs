using Platform;
using Platform.Kit;

namespace Game.Flow;

/// <summary>What the bot and the tests look at, kept with the old quarter scene on its "QuarterWorld" object.</summary>
public sealed class QuarterWorld : Behaviour
{
    public EventSequence? Talk;
    public GameObject? Warden, GateHome, GatePortal, Shrine;
    public SpawnPlayerC? Spawner;

    public static QuarterWorld? Current => SceneWorld<QuarterWorld>.Current;

    protected override void OnDestroy() => SceneWorld<QuarterWorld>.Forget(this);
}
