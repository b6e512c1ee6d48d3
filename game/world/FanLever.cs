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

    /// <summary>A push moves the lever once: the hero's body and controller, or a twin shot's two bolts, touch it
    /// together, and two throws in one go would leave it where it was.</summary>
    public const float SettleTime = 0.4f;

    private float thrownAt = float.NegativeInfinity, heroSeenAt = float.NegativeInfinity;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player))
        {
            // A hero who stays by the lever has thrown it once, however his colliders come and go at its edge; he
            // throws it again by stepping away and back.
            bool arrived = Time.time - heroSeenAt > SettleTime;
            heroSeenAt = Time.time;
            if (!arrived) return;
        }
        else if (!other.GameObject.CompareTag(Tags.Bullet)) return;
        if (Time.time - thrownAt < SettleTime) return;
        thrownAt = Time.time;
        Throw();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player)) heroSeenAt = Time.time;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player)) heroSeenAt = Time.time;
    }
}
