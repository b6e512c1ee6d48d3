using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>Holds a body to another body (or to the world) at an anchor, free to turn only about one axis, with an optional motor and limits.</summary>
/// <remarks>Needs a Rigidbody on its object. Anchor and Axis are in the object's local space.</remarks>
public sealed class HingeJoint : Component
{
    internal int index = -1;
    internal Rigidbody? bodyA;
    internal Vector3 localAnchorB;          // anchor in B's local space (or world point when B is null)
    internal Vector3 localAxisB;            // axis in B's local space (or world axis)
    internal Quaternion relRotation0 = Quaternion.Identity; // B⁻¹·A at set-up: zero angle
    internal bool needsSetup = true;
    internal float angle;
    internal float motorImpulse, limitImpulse;
    // Per-step solver data.
    internal bool active;
    internal int ia, ib;
    internal Vector3 rA, rB, pointBias, axisW, t1, t2;
    internal Mat3 pointMass;
    internal float k1, k2, bias1, bias2, km, limitBias;
    internal int limitState; // 0 free, -1 at the lower limit, +1 at the upper

    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vec3.Right;

    /// <summary>The other body; null holds the hinge to a fixed point of the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; needsSetup = true; } }

    /// <summary>Pivot in the object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { if (Mathf.IsFinite(value)) { anchor = value; needsSetup = true; } } }

    /// <summary>Turning axis in the object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set { if (Mathf.IsFinite(value) && value.LengthSquared() > 1e-12f) { axis = Vector3.Normalize(value); needsSetup = true; } }
    }

    public bool UseMotor { get; set; }

    /// <summary>Target speed in degrees per second about the axis and the most force the motor may use.</summary>
    public JointMotor Motor { get; set; }

    public bool UseLimits { get; set; }
    public JointLimits Limits { get; set; }

    /// <summary>Current angle about the axis in degrees, from the pose at set-up.</summary>
    public float Angle => angle * Mathf.Rad2Deg;

    /// <summary>Current speed about the axis in degrees per second.</summary>
    public float Velocity
    {
        get
        {
            var a = bodyA ?? (HasObject ? GetComponent<Rigidbody>() : null);
            if (a == null) return 0f;
            Vector3 w = a.angularVelocity - (connectedBody?.angularVelocity ?? Vector3.Zero);
            return Vector3.Dot(w, Vector3.Transform(axis, a.Rotation)) * Mathf.Rad2Deg;
        }
    }

    internal override void EngineEnable() => GameObject.Host.Physics.AddJoint(this);
    internal override void EngineDisable() => GameObject.Host.Physics.RemoveJoint(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        index = -1; bodyA = null; needsSetup = true; angle = 0f;
        motorImpulse = limitImpulse = 0f;
    }
}
