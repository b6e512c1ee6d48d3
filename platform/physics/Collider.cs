using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>A collider of the 3D world: a shape on an object, solid or a trigger volume, static or carried by a body.</summary>
/// <remarks>A collider without a body in its parents is static: scripts may still move its transform, the world follows at
/// the next step. Triggers report enter, stay and exit to the scripts of both objects instead of colliding.</remarks>
public abstract partial class Collider : EngineBehaviour
{
    private bool isTrigger;
    private Vector3 center;

    // World state, owned by the world while registered.
    internal int slot = -1;
    internal int serial;           // order of first registration: the stable order of query results
    internal bool isMover;         // on a body or a controller: in the mover list, checked against everything
    internal Rigidbody? body;
    internal WorldShape shape;
    internal Aabb aabb;
    internal Vector3 prevCenter;   // shape centre at the start of the step, for swept trigger tests
    internal bool swept;           // moved fast enough this step to be tested along its path
    internal bool jumped;          // its body's transform was moved by a script since the last step, from jumpFrom
    internal Vector3 jumpFrom;
    internal int joinedStamp;      // the last step before it joined the world
    internal int seenVersion = int.MinValue;
    internal Vector3 cachedScale = Vector3.One;
    internal int listIndex = -1;  // place in the world's static or mover list
    internal int activeStamp;     // the step in which this collider last moved (pairs are checked from movers)
    internal CharacterController? controller; // owner when it belongs to a controller rather than a body
    internal bool badLogged;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.ColliderChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!Mathf.IsFinite(value)) { PhysicsWorld.ReportBad(this, "collider centre"); return; }
            center = value;
            world?.ColliderChanged(this);
        }
    }

    /// <summary>Surface bounciness and friction; null uses the default (no bounce, friction 0.6).</summary>
    public PhysicMaterial? Material { get; set; }

    /// <summary>The body that carries this collider (on its object or a parent), or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => HasObject ? (body ?? GetComponentInParent<Rigidbody>()) : null;

    /// <summary>World-space box around the shape, computed from the transform now.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = ShapeNow();
            var b = s.ComputeAabb();
            return Bounds.FromMinMax(b.Min, b.Max);
        }
    }

    /// <summary>Closest point of the shape to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeNow().ClosestPoint(point);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var s = ShapeNow();
        if (!Geometry.RayShape(ray.Origin, ray.Direction, maxDistance, 0f, in s, out float t, out Vector3 n)) return false;
        hit = new RaycastHit { Collider = this, Distance = t, Point = ray.Origin + ray.Direction * t, Normal = n };
        return true;
    }

    internal PhysicsWorld? world;

    internal abstract WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale);

    internal WorldShape ShapeNow()
    {
        var t = Transform;
        return BuildShape(t.Position, t.Rotation, Vector3.Abs(t.LossyScale));
    }

    /// <summary>A size field changed: the world refreshes the shape and its place in the grid.</summary>
    private protected void ShapeChanged() => world?.ColliderChanged(this);

    private protected bool CheckFinite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        PhysicsWorld.ReportBad(this, what);
        return false;
    }

    private protected bool CheckFinite(Vector3 v, string what)
    {
        if (Mathf.IsFinite(v)) return true;
        PhysicsWorld.ReportBad(this, what);
        return false;
    }

    internal override void EngineEnable() => GameObject.Host.Physics.AddCollider(this);
    internal override void EngineDisable() => GameObject.Host.Physics.RemoveCollider(this);

    // Shown again it joins the world as a new collider would: last in the stable order of query results.
    internal override void ResetForReuse(Component? template) => serial = 0;

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        slot = -1; serial = 0; isMover = false; body = null; world = null;
        seenVersion = int.MinValue; listIndex = -1; activeStamp = 0; controller = null; badLogged = false; swept = false; jumped = false;
    }
}
