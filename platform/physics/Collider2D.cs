using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>A collider of the 2D world: a shape in the x-y plane of its object, solid or a trigger, static or on a Rigidbody2D.</summary>
public abstract partial class Collider2D : EngineBehaviour
{
    private Vector2 offset;
    internal int index = -1;
    internal int serial;
    internal Rigidbody2D? body;
    internal Shape2D shape;
    internal float minX, maxX, minY, maxY;

    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local x-y plane.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y)) offset = value; else PhysicsWorld.ReportBad(this, "collider offset"); }
    }

    public Rigidbody2D? AttachedRigidbody => HasObject ? (body ?? GetComponentInParent<Rigidbody2D>()) : null;

    /// <summary>Bounds in world space (z = the object's z, no depth).</summary>
    public Bounds Bounds
    {
        get
        {
            var s = ShapeNow();
            s.Extents(out float x0, out float x1, out float y0, out float y1);
            float z = Transform.Position.Z;
            return Bounds.FromMinMax(new Vector3(x0, y0, z), new Vector3(x1, y1, z));
        }
    }

    /// <summary>Whether a world point (x, y) lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point) => ShapeNow().Distance(point) <= 0f;

    internal abstract Shape2D BuildShape(Vector2 position, float angleRadians, Vector2 scale);

    internal Shape2D ShapeNow()
    {
        var t = Transform;
        var p = t.Position;
        var s = t.LossyScale;
        return BuildShape(new Vector2(p.X, p.Y), Quat.ToEuler(t.Rotation).Z * Mathf.Deg2Rad, new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    internal override void EngineEnable() => GameObject.Host.Physics.World2D.AddCollider(this);
    internal override void EngineDisable() => GameObject.Host.Physics.World2D.RemoveCollider(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        index = -1; serial = 0; body = null;
    }
}

/// <summary>A circle in the object's x-y plane.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;
    public float Radius { get => radius; set { if (float.IsFinite(value)) radius = MathF.Abs(value); else PhysicsWorld.ReportBad(this, "circle radius"); } }

    internal override Shape2D BuildShape(Vector2 position, float angle, Vector2 scale)
        => Shape2D.Circle(position + Shape2D.Rotate(Offset * scale, angle), radius * MathF.Max(scale.X, scale.Y));
}

/// <summary>A box in the object's x-y plane, turned with the object about z.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    public Vector2 Size { get => size; set { if (float.IsFinite(value.X) && float.IsFinite(value.Y)) size = Vector2.Abs(value); else PhysicsWorld.ReportBad(this, "box size"); } }

    internal override Shape2D BuildShape(Vector2 position, float angle, Vector2 scale)
        => Shape2D.Box(position + Shape2D.Rotate(Offset * scale, angle), angle, size * scale * 0.5f);
}
