using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>How Rigidbody2D.AddForce changes velocity.</summary>
public enum ForceMode2D
{
    /// <summary>Continuous force: velocity += force / mass × step.</summary>
    Force = 0,
    /// <summary>Instant impulse: velocity += impulse / mass.</summary>
    Impulse = 1,
}

/// <summary>A body of the 2D world, moving in the x-y plane of its transform (z is left alone).</summary>
public sealed class Rigidbody2D : Component
{
    private float mass = 1f;
    internal int index = -1;
    internal Vector2 velocity, force, deltaV;
    internal float angularVelocity, torque;
    internal int seenVersion = int.MinValue;
    internal Vector2 position;
    internal float depth; // last finite z of its transform
    internal float rotation;
    internal bool badLogged;
    internal bool hasMoveTarget;
    internal Vector2 moveTarget;

    public Vector2 Velocity
    {
        get => velocity;
        set { if (Finite(value, "velocity")) velocity = value; }
    }

    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocity
    {
        get => angularVelocity;
        set { if (Finite(value, "angular velocity")) angularVelocity = value; }
    }

    public float Mass { get => mass; set { if (Finite(value, "mass")) mass = MathF.Max(value, 1e-7f); } }
    public float GravityScale { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool FreezeRotation { get; set; }

    /// <summary>Kinematic bodies ignore forces, gravity and contacts; they still move by their velocity.</summary>
    public bool IsKinematic { get; set; }

    public Vector2 Position
    {
        get { var p = HasObject ? Transform.Position : new Vector3(position, 0f); return new Vector2(p.X, p.Y); }
        set
        {
            if (!Finite(value, "position")) return;
            if (!HasObject) { position = value; return; }
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float Rotation
    {
        get => HasObject ? Quat.ToEuler(Transform.Rotation).Z : rotation;
        set
        {
            if (!Finite(value, "rotation")) return;
            if (!HasObject) { rotation = value; return; }
            var e = Quat.ToEuler(Transform.Rotation);
            Transform.Rotation = Quat.Euler(e.X, e.Y, value);
        }
    }

    public void AddForce(Vector2 f, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(f, "force") || IsKinematic) return;
        if (mode == ForceMode2D.Force) force += f;
        else deltaV += f / mass;
    }

    public void AddTorque(float t)
    {
        if (Finite(t, "torque") && !IsKinematic) torque += t;
    }

    /// <summary>Moves the body to a point during the next step.</summary>
    public void MovePosition(Vector2 p)
    {
        if (!Finite(p, "position")) return;
        moveTarget = p;
        hasMoveTarget = true;
    }

    internal override void EngineEnable() => GameObject.Host.Physics.World2D.AddBody(this);
    internal override void EngineDisable() => GameObject.Host.Physics.World2D.RemoveBody(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        index = -1; seenVersion = int.MinValue; force = deltaV = Vector2.Zero; torque = 0f; badLogged = false; hasMoveTarget = false;
    }

    private bool Finite(float v, string what) => float.IsFinite(v) || Reject(what);
    private bool Finite(Vector2 v, string what) => (float.IsFinite(v.X) && float.IsFinite(v.Y)) || Reject(what);

    private bool Reject(string what)
    {
        PhysicsWorld.ReportBad(this, what);
        return false;
    }
}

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

/// <summary>The 2D physics as game code reaches it: gravity and overlap-circle queries. Forwards to the current host.</summary>
/// <remarks>Results come in the order the colliders first joined the world; queries see the colliders as of the last step.</remarks>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static World2D W => GameHost.Current.Physics.World2D;

    public static Vector2 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether queries report trigger colliders.</summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>The first collider (in world order) touching the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircleFirst(point, radius, layerMask);

    /// <summary>Every collider touching the circle, in the order they first joined the world.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircleAll(point, radius, layerMask);

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => W.OverlapCircle(point, radius, results, layerMask);

    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) => W.GetIgnoreCollision(a, b);
}
