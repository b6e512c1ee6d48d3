using System.Numerics;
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
