using Platform;

namespace Game.Combat;

/// <summary>Turns a freshly spawned effect to the hero's aim ("Robot_Direction"), since effects spawn unrotated.</summary>
public sealed class AlignToAim : Behaviour
{
    // Every time it is shown: a pooled effect spawns again.
    protected override void OnEnable()
    {
        var aim = GameObject.FindWithTag(Tags.Robot_Direction);
        if (aim != null) Transform.Rotation = aim.Transform.Rotation;
    }
}
