/*
 * Builds a world-space box from a finite, non-negative size; setting the size rebuilds a
 * registered collider's shape.
 */
using System.Numerics;

namespace Platform.Dynamics;

/// <summary>A box collider: Size in local units around Center.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (CheckFinite(value, "box size")) { size = Vector3.Abs(value); ShapeChanged(); } }
    }

    /// <summary>
    /// Passes half extents: size 2 at scale 3 gives 3.
    /// </summary>
    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale)
        => WorldShape.Box(position + Vector3.Transform(Center * scale, rotation), rotation, size * scale * 0.5f);
}
