using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>An upright capsule moved by scripts with Move: it slides along solid colliders, climbs steps up to StepOffset
/// and reports whether it stands on something. It is not pushed by bodies; bodies bounce off it.</summary>
public sealed class CharacterController : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private float stepOffset = 0.3f;
    private float slopeLimit = 45f;
    private float skinWidth = 0.08f;

    public float Radius { get => radius; set { if (CheckFinite(value, "controller radius")) { radius = MathF.Abs(value); ShapeChanged(); } } }
    public float Height { get => height; set { if (CheckFinite(value, "controller height")) { height = MathF.Abs(value); ShapeChanged(); } } }

    /// <summary>Highest ledge, in metres above the feet, that Move climbs instead of stopping at.</summary>
    public float StepOffset { get => stepOffset; set { if (CheckFinite(value, "step offset")) stepOffset = MathF.Max(0f, value); } }

    /// <summary>Steepest ground, in degrees, that counts as standing on something.</summary>
    public float SlopeLimit { get => slopeLimit; set { if (CheckFinite(value, "slope limit")) slopeLimit = Mathf.Clamp(value, 0f, 180f); } }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get => skinWidth; set { if (CheckFinite(value, "skin width")) skinWidth = MathF.Max(0f, value); } }

    /// <summary>Moves shorter than this are skipped.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    /// <summary>True when the last Move touched ground below.</summary>
    public bool IsGrounded => (Flags & CollisionFlags.Below) != 0;

    /// <summary>Where the last Move touched something.</summary>
    public CollisionFlags Flags { get; internal set; }

    /// <summary>Speed of the last Move: the distance actually travelled over the frame time.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Moves by a vector, sliding along what is in the way; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!HasObject || IsDestroyed) return CollisionFlags.None;
        if (!Mathf.IsFinite(motion)) { PhysicsWorld.ReportBad(this, "move"); return Flags; }
        var host = GameObject.Host;
        Vector3 before = Transform.Position;
        Flags = host.Physics.MoveCharacter(this, motion);
        float dt = host.Clock.InFixedStep ? host.Clock.FixedDeltaTime : host.Clock.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - before) / dt : Vector3.Zero;
        return Flags;
    }

    /// <summary>Moves at a speed over this frame, with gravity; vertical speed of the argument is ignored. True when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!HasObject) return false;
        var host = GameObject.Host;
        float dt = host.Clock.InFixedStep ? host.Clock.FixedDeltaTime : host.Clock.DeltaTime;
        fallSpeed = IsGrounded ? 0f : fallSpeed;
        fallSpeed += host.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, fallSpeed * dt, 0f));
        return IsGrounded;
    }

    private float fallSpeed;

    internal override void ResetForReuse(Component? template)
    {
        base.ResetForReuse(template);
        Flags = CollisionFlags.None;
        Velocity = Vector3.Zero;
        fallSpeed = 0f;
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float s = MathF.Max(scale.X, scale.Z);
        return WorldShape.Capsule(position + Center * scale, Vec3.Up, MathF.Max(height * scale.Y, 2f * radius * s), radius * s);
    }
}
