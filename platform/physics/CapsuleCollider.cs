/*
 * Turns a radius, height and axis into a world-space capsule. Non-finite sizes are reported and
 * dropped, negative ones lose their sign, and ShapeChanged then has a registered collider rebuilt
 * through BuildShape.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Dynamics;

/// <summary>A capsule collider: a cylinder with round ends along Direction (0 = X, 1 = Y, 2 = Z); Height includes the ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (CheckFinite(value, "capsule radius")) { radius = MathF.Abs(value); ShapeChanged(); } }
    }

    public float Height
    {
        get => height;
        set { if (CheckFinite(value, "capsule height")) { height = MathF.Abs(value); ShapeChanged(); } }
    }

    /// <summary>Axis of the capsule in local space: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        // Out-of-range values are clamped, not rejected: 5 becomes 2, -1 becomes 0.
        set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 axis = direction == 0 ? Vec3.Right : direction == 1 ? Vec3.Up : Vec3.Forward;
        float axisScale = direction == 0 ? scale.X : direction == 1 ? scale.Y : scale.Z;
        // The larger cross-axis scale applies, so the section stays round: along Y at scale (2, 3,
        // 4), radius 0.5 becomes 2 and height 2 becomes 6.
        float sideScale = direction == 0 ? MathF.Max(scale.Y, scale.Z) : direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        return WorldShape.Capsule(position + Vector3.Transform(Center * scale, rotation), Vector3.Transform(axis, rotation), height * axisScale, radius * sideScale);
    }
}
