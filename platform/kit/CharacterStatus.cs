using Platform.Dynamics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Kit;

/// <summary>What the kit's controllers need of a character's status; the game's status component implements it.</summary>
public interface ICharacterStatus
{
    /// <summary>Held still (stunned, webbed up): movement, attacks and AI wait.</summary>
    bool IsFrozen { get; }

    /// <summary>The player may steer the character (false during scripted moments).</summary>
    bool CanControl { get; }

    /// <summary>Total physical attack, the amount a plain hit of this character deals.</summary>
    int AttackPower { get; }

    /// <summary>A physical hit; returns the hit text shown in the damage popup.</summary>
    string OnDamage(int amount, int element);

    /// <summary>The character's death steps.</summary>
    void Death();
}

/// <summary>Small helpers the kit's controllers share.</summary>
internal static class KitMath
{
    /// <summary>Yaw-only turn of a transform toward a point, at most maxDegrees this call.</summary>
    public static void TurnToward(Transform t, System.Numerics.Vector3 point, float maxDegrees)
    {
        var dir = point - t.Position;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-8f) return;
        var want = Quat.LookRotation(dir);
        t.Rotation = Quat.RotateTowards(t.Rotation, want, maxDegrees);
    }

    /// <summary>Moves a character by a step, through its character controller when it has one so walls stop it.</summary>
    public static void Walk(Component who, System.Numerics.Vector3 step)
    {
        var cc = who.GetComponent<CharacterController>();
        if (cc != null && cc.IsActiveAndEnabled) cc.Move(step);
        else who.Transform.Position += step;
    }

    public static float FlatDistance(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
