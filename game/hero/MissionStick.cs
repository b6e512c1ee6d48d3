using System.Numerics;
using Platform;

namespace Game.Hero;

/// <summary>The on-screen stick of the mission, which only the touch stick writes; the hero walks by it plus the movement
/// axes that the keys, the gamepad and the bot drive.</summary>
public static class MissionStick
{
    private sealed class S { public Vector2 Value; }

    /// <summary>-1..1 on both axes; x right, y forward (relative to the camera).</summary>
    public static Vector2 Value
    {
        get => Statics.Of<S>().Value;
        set => Statics.Of<S>().Value = value.LengthSquared() > 1f ? Vector2.Normalize(value) : value;
    }

    /// <summary>The stick plus the movement keys and axes, clamped to the unit circle.</summary>
    public static Vector2 Combined
    {
        get
        {
            var v = Value + new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }
}
