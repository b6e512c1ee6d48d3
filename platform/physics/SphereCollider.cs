using System.Numerics;

namespace Platform.Dynamics;

/// <summary>A sphere collider: Radius around Center, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (CheckFinite(value, "sphere radius")) { radius = MathF.Abs(value); ShapeChanged(); } }
    }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
        => WorldShape.Sphere(position + Vector3.Transform(Center * scale, rotation), radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
