using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>A body the physics moves: mass, velocity, forces, gravity, drag; kinematic bodies are moved by scripts only.</summary>
/// <remarks>Its colliders are those on its object and on children without a body of their own. The centre of mass is the
/// object's origin and forces act there. Velocity is in m/s, angular velocity in radians per second.</remarks>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private RigidbodyConstraints constraints;

    // Simulation state, owned by the world while the body is registered.
    internal int index = -1;
    internal PhysicsWorld? world;
    internal Vector3 position, prevPosition;
    internal Quaternion rotation = Quaternion.Identity, prevRotation = Quaternion.Identity;
    internal float sweepScale = 1f;
    internal Vector3 pushVelocity, pushSpin; // this step's push out of overlaps (not part of the velocity)
    internal int motorStamp;      // the step in which a running hinge motor last drove this body
    internal Vector3 velocity, angularVelocity;
    internal Vector3 force, torque, angularAcceleration, deltaV, deltaW;
    internal Vector3 invInertiaLocal = Vector3.One;
    internal Mat3 invInertiaWorld = Mat3.Identity;
    internal bool sleeping;
    internal float sleepTime;
    internal int seenVersion = int.MinValue;
    internal bool hasMoveTarget, hasRotationTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotationTarget = Quaternion.Identity;
    internal bool badLogged;
    internal List<Collider> colliders = new();
    internal bool inertiaDirty = true;

    public float Mass
    {
        get => mass;
        set
        {
            if (!Finite(value, "mass")) return;
            mass = MathF.Max(value, 1e-7f);
            inertiaDirty = true;
        }
    }

    internal float InvMass => isKinematic ? 0f : 1f / mass;

    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!Finite(value, "velocity")) return;
            velocity = value;
            WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            if (!Finite(value, "angular velocity")) return;
            angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Linear drag: each step the velocity is scaled by 1 / (1 + drag × step).</summary>
    public float Drag { get => drag; set { if (Finite(value, "drag")) drag = MathF.Max(0f, value); } }
    public float AngularDrag { get => angularDrag; set { if (Finite(value, "angular drag")) angularDrag = MathF.Max(0f, value); } }
    public bool UseGravity { get; set; } = true;

    /// <summary>Cap on the angular speed in radians per second (motors included).</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Kinematic bodies ignore forces, gravity and contacts; scripts move them (MovePosition or the transform) and they push dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
            WakeUp();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; WakeUp(); }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Whether this body takes part in collisions at all.</summary>
    public bool DetectCollisions { get; set; } = true;

    public Vector3 Position
    {
        get => HasObject ? Transform.Position : position;
        set
        {
            if (!Finite(value, "position")) return;
            if (HasObject) Transform.Position = value; else position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => HasObject ? Transform.Rotation : rotation;
        set
        {
            if (!Finite(value, "rotation")) return;
            if (HasObject) Transform.Rotation = value; else rotation = value;
            WakeUp();
        }
    }

    /// <summary>Adds a force at the centre of mass; continuous modes act over the next step.</summary>
    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(f, "force")) return;
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: force += f * mass; break;
            case ForceMode.Impulse: deltaV += f / mass; break;
            case ForceMode.VelocityChange: deltaV += f; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>AddForce with the force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(f, Rotation), mode);

    /// <summary>Adds a torque in world axes (newton-metres, or as the mode says).</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(t, "torque")) return;
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: angularAcceleration += t; break;
            case ForceMode.Impulse: deltaW += ApplyInvInertia(t); break;
            case ForceMode.VelocityChange: deltaW += t; break;
        }
        WakeUp();
    }

    /// <summary>Moves the body to a point during the next step: kinematic bodies sweep there and push what they meet.</summary>
    public void MovePosition(Vector3 p)
    {
        if (!Finite(p, "position")) return;
        moveTarget = p;
        hasMoveTarget = true;
        WakeUp();
    }

    public void MoveRotation(Quaternion r)
    {
        if (!Finite(r, "rotation")) return;
        rotationTarget = Quaternion.Normalize(r);
        hasRotationTarget = true;
        WakeUp();
    }

    public bool IsSleeping() => sleeping;
    public void Sleep() { sleeping = true; sleepTime = 0f; velocity = angularVelocity = Vector3.Zero; }
    public void WakeUp() { sleeping = false; sleepTime = 0f; }

    /// <summary>Velocity of a point fixed to the body, in world space.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - Position);

    internal Vector3 ApplyInvInertia(Vector3 t) => isKinematic ? Vector3.Zero : invInertiaWorld.Transform(t);

    internal override void EngineEnable() => GameObject.Host.Physics.AddBody(this);
    internal override void EngineDisable() => GameObject.Host.Physics.RemoveBody(this);

    internal override void ReserveForPool() => colliders.Capacity = Math.Max(colliders.Capacity, 4);

    internal override void ResetForReuse(Component? template)
    {
        velocity = angularVelocity = force = torque = angularAcceleration = deltaV = deltaW = pushVelocity = pushSpin = Vector3.Zero;
        sleeping = false; sleepTime = 0f; seenVersion = int.MinValue;
        hasMoveTarget = hasRotationTarget = false;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        index = -1; world = null; sleeping = false; sleepTime = 0f; seenVersion = int.MinValue;
        force = torque = angularAcceleration = deltaV = deltaW = Vector3.Zero;
        colliders = new List<Collider>(); // filled as the copy's colliders register
        hasMoveTarget = hasRotationTarget = false; badLogged = false;
        inertiaDirty = true;
    }

    private bool Finite(float v, string what) => float.IsFinite(v) || Reject(what);
    private bool Finite(Vector3 v, string what) => Mathf.IsFinite(v) || Reject(what);
    private bool Finite(Quaternion q, string what) => (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f) || Reject(what);

    private bool Reject(string what)
    {
        PhysicsWorld.ReportBad(this, what);
        return false;
    }
}
