using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>A point that stays on the hero in play in whichever form (the hero, the car or the drone), a little above
/// the feet, so hazards aim at the body.</summary>
public class PlayerPoint : Behaviour
{
    public float Height = 1f;

    protected override void LateUpdate()
    {
        var p = GameObject.FindWithTag(Tags.Player);
        if (p != null) Transform.Position = p.Transform.Position + new Vector3(0, Height, 0);
    }

}
