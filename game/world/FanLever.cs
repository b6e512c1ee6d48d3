using Platform;

namespace Game.World;

/// <summary>The turbine's lever as the hero works it: a shot or a touch throws it to the other end.</summary>
public class FanLever : Behaviour
{
    public const float OnAngle = 0f;
    public const float OffAngle = 80f;

    /// <summary>The lever stands at its off end.</summary>
    public bool IsOff => Transform.LocalEulerAngles.Y > Turbine.OffAbove;

    public void Throw() => Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Y = IsOff ? OnAngle : OffAngle };

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Bullet) || other.GameObject.CompareTag(Tags.Player)) Throw();
    }
}
