using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Removes its object after a while.</summary>
public class DestroyObjectC : Behaviour
{
    public float duration = 1.5f;

    protected override void Start() => EngineObject.Destroy(GameObject, duration);
}
