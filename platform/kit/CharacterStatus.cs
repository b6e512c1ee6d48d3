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

    /// <summary>A magic hit; a status without magic defences takes it as a physical one.</summary>
    string OnMagicDamage(int amount, int element) => OnDamage(amount, element);

    /// <summary>Starts an ailment by its code (poison, silence, stun, webbed up) for a duration.</summary>
    void ApplyAbnormalStat(int statId, float dur) { }

    /// <summary>Starts a buff by its code for a duration, with the amount it adds.</summary>
    void ApplyBuff(int statId, float dur, int amount) { }

    /// <summary>Adds health and mana.</summary>
    void Heal(int hp, int mp) { }

    /// <summary>The character's level.</summary>
    int Level => 1;

    /// <summary>Skills wait while the character is silenced.</summary>
    bool IsSilenced => false;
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
