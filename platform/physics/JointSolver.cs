/*
 * Solves hinges as velocity constraints between two solver bodies. Prepare runs once per step,
 * before any Solve: it captures the rest pose of new or changed joints, picks the solver slots and
 * stores arms, effective masses and bias speeds on each joint. Solve then runs over the active
 * joints and changes only the solver bodies' velocities, correcting motor, limit, axis alignment
 * and anchor in that order. Motor and limit impulses add up on the joint across the Solve calls of
 * a step, and Prepare sets them back to zero.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>The hinge joints of the 3D world in the solver: set up once per step, then solved inside each velocity iteration.</summary>
internal sealed class JointSolver(ColliderRegistry reg)
{
    /// <summary>
    /// Inverts through cross products of the rows. A nearly singular matrix gives zero, which makes
    /// the anchor impulse zero instead of huge.
    /// </summary>
    private static Mat3 Inverse(in Mat3 m)
    {
        Vector3 a = m.R0, b = m.R1, c = m.R2;
        Vector3 c0 = Vector3.Cross(b, c), c1 = Vector3.Cross(c, a), c2 = Vector3.Cross(a, b);
        float det = Vector3.Dot(a, c0);
        if (MathF.Abs(det) < 1e-20f) return Mat3.Zero;
        float inv = 1f / det;
        // Inverse = (columns c0 c1 c2) / det, written as rows.
        return new Mat3
        {
            R0 = new Vector3(c0.X, c1.X, c2.X) * inv,
            R1 = new Vector3(c0.Y, c1.Y, c2.Y) * inv,
            R2 = new Vector3(c0.Z, c1.Z, c2.Z) * inv,
        };
    }

    internal void Prepare(SolverBody[] sbodies, float dt)
    {
        for (int i = 0; i < reg.joints.Count; i++)
        {
            var j = reg.joints[i];
            j.active = false;
            var a = j.bodyA;
            // Set-up is repeated when the joint was changed or its body has left the registry,
            // shown by a negative index.
            if (j.needsSetup || a == null || a.index < 0)
            {
                a = j.GetComponent<Rigidbody>();
                if (a == null || a.index < 0) continue;
                SetUpJoint(j, a);
            }
            var b = j.ConnectedBody is { index: >= 0 } cb ? cb : null;
            // With no dynamic body on either side there is nothing an impulse could move.
            if (a.IsKinematic && (b == null || b.IsKinematic)) continue;
            if (j.UseMotor)
            {
                // A running motor keeps its bodies awake.
                if (a.sleeping) a.WakeUp();
                if (b != null && b.sleeping) b.WakeUp();
                // Integrator reads this stamp and does not let a stamped body fall asleep, even
                // when the motor holds it still.
                a.motorStamp = reg.stamp;
                if (b != null) b.motorStamp = reg.stamp;
            }
            if (a.sleeping && (b == null || b.sleeping)) continue;
            j.active = true;
            // Bodies sit at index + 1, which leaves slot 0 for the world or a sleeping partner.
            j.ia = a.sleeping ? 0 : a.index + 1;
            j.ib = b == null || b.sleeping ? 0 : b.index + 1;
            ref var A = ref sbodies[j.ia];
            ref var B = ref sbodies[j.ib];
            j.rA = Vector3.Transform(j.Anchor, a.rotation);
            Vector3 pA = a.position + j.rA;
            Vector3 pB;
            if (b != null) { j.rB = Vector3.Transform(j.localAnchorB, b.rotation); pB = b.position + j.rB; }
            else { j.rB = Vector3.Zero; pB = j.localAnchorB; }
            // Each column is the change in relative anchor velocity from a unit impulse along one
            // world axis; the inverse of the three gives the impulse for a wanted change.
            Vector3 e0 = Column(ref A, ref B, j.rA, j.rB, Vec3.Right), e1 = Column(ref A, ref B, j.rA, j.rB, Vec3.Up), e2 = Column(ref A, ref B, j.rA, j.rB, Vec3.Forward);
            j.pointMass = Inverse(new Mat3 { R0 = new Vector3(e0.X, e1.X, e2.X), R1 = new Vector3(e0.Y, e1.Y, e2.Y), R2 = new Vector3(e0.Z, e1.Z, e2.Z) });
            // Velocity that closes part of the gap this step: pB ahead of pA by 0.01 m at dt 0.02
            // asks B to move back relative to A at 0.5 m/s times Baumgarte.
            j.pointBias = -(ContactSolver.Baumgarte / dt) * (pB - pA);

            Vector3 aW = Vector3.Normalize(Vector3.Transform(j.Axis, a.rotation));
            Vector3 bW = b != null ? Vector3.Normalize(Vector3.Transform(j.localAxisB, b.rotation)) : j.localAxisB;
            j.axisW = aW;
            ContactSolver.Tangents(aW, out j.t1, out j.t2);
            // The cross product is zero when the axes line up and grows with the sine of the angle
            // between them; its direction is the axis of the needed correction.
            Vector3 err = Vector3.Cross(aW, bW);
            j.k1 = AngularMass(ref A, ref B, j.t1);
            j.k2 = AngularMass(ref A, ref B, j.t2);
            j.km = AngularMass(ref A, ref B, aW);
            j.bias1 = -(ContactSolver.Baumgarte / dt) * Vector3.Dot(err, j.t1);
            j.bias2 = -(ContactSolver.Baumgarte / dt) * Vector3.Dot(err, j.t2);

            // Angle about the axis since set-up, in B's frame.
            Quaternion qB = b?.rotation ?? Quaternion.Identity;
            // Equals identity at the set-up pose, so the angle starts at zero. If A then turns 90
            // degrees about the axis, both the vector part and W are 0.707, Atan2 gives 45
            // degrees, and doubling gives 90.
            Quaternion delta = Quaternion.Normalize(Quaternion.Inverse(qB) * a.rotation * Quaternion.Inverse(j.relRotation0));
            Vector3 refAxis = b != null ? j.localAxisB : j.localAxisB;
            float ang = 2f * MathF.Atan2(Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), refAxis), delta.W);
            // Doubling can reach a full turn either way, so the result is wrapped into half a
            // turn: 270 degrees becomes -90.
            if (ang > MathF.PI) ang -= 2f * MathF.PI;
            if (ang < -MathF.PI) ang += 2f * MathF.PI;
            j.angle = ang;
            j.limitState = 0;
            if (j.UseLimits)
            {
                float lo = j.Limits.Min * Mathf.Deg2Rad, hi = j.Limits.Max * Mathf.Deg2Rad;
                // The bias speed points back into the range: positive below the lower limit,
                // negative above the upper one, zero exactly on it.
                if (ang <= lo) { j.limitState = -1; j.limitBias = ContactSolver.Baumgarte * (lo - ang) / dt; }
                else if (ang >= hi) { j.limitState = 1; j.limitBias = ContactSolver.Baumgarte * (hi - ang) / dt; }
            }
            j.motorImpulse = j.limitImpulse = 0f;
        }
    }

    /// <summary>
    /// Takes the current pose as the rest pose, with anchor and axis stored in B's frame, or in
    /// world space without B. Changing the joint's anchor, axis or connected body therefore makes
    /// the pose at the next Prepare the new zero angle.
    /// </summary>
    private static void SetUpJoint(HingeJoint j, Rigidbody a)
    {
        j.bodyA = a;
        j.needsSetup = false;
        var b = j.ConnectedBody is { index: >= 0 } cb ? cb : null;
        Vector3 anchorW = a.position + Vector3.Transform(j.Anchor, a.rotation);
        Vector3 axisW = Vector3.Normalize(Vector3.Transform(j.Axis, a.rotation));
        if (b != null)
        {
            var inv = Quaternion.Inverse(b.rotation);
            j.localAnchorB = Vector3.Transform(anchorW - b.position, inv);
            j.localAxisB = Vector3.Normalize(Vector3.Transform(axisW, inv));
            j.relRotation0 = Quaternion.Normalize(inv * a.rotation);
        }
        else
        {
            j.localAnchorB = anchorW;
            j.localAxisB = axisW;
            j.relRotation0 = a.rotation;
        }
    }

    /// <summary>
    /// Velocity change between the two anchor points for an impulse e: both inverse masses plus the
    /// turning each body gains through its arm.
    /// </summary>
    private static Vector3 Column(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 e)
        => a.InvMass * e + b.InvMass * e + Vector3.Cross(a.InvI.Transform(Vector3.Cross(ra, e)), ra) + Vector3.Cross(b.InvI.Transform(Vector3.Cross(rb, e)), rb);

    /// <summary>
    /// Spin impulse needed per unit of relative spin about t; zero when neither body can turn about
    /// it, which switches that correction off.
    /// </summary>
    private static float AngularMass(ref SolverBody a, ref SolverBody b, Vector3 t)
    {
        float k = Vector3.Dot(t, a.InvI.Transform(t)) + Vector3.Dot(t, b.InvI.Transform(t));
        return k > 1e-12f ? 1f / k : 0f;
    }

    internal void Solve(SolverBody[] sbodies, float dt)
    {
        for (int i = 0; i < reg.joints.Count; i++)
        {
            var j = reg.joints[i];
            if (!j.active) continue;
            ref var A = ref sbodies[j.ia];
            ref var B = ref sbodies[j.ib];

            // Motor and limits about the axis: relative spin of A against B.
            if (j.UseMotor && j.km > 0f)
            {
                float spin = Vector3.Dot(A.W - B.W, j.axisW);
                float l = (j.Motor.TargetVelocity * Mathf.Deg2Rad - spin) * j.km;
                // The limit holds for the summed impulse of the step, not for one pass. Force 10
                // at dt 0.02 allows 0.2; with 0.15 already used and 0.1 wanted, only 0.05 is
                // applied.
                float max = MathF.Max(0f, j.Motor.Force) * dt;
                float lo = -max, hi = max;
                // Closing the side against the target means a body already spinning faster gets no
                // braking: the wanted impulse is negative and the sum stops at zero.
                if (j.Motor.FreeSpin) { if (j.Motor.TargetVelocity >= 0f) lo = 0f; else hi = 0f; }
                float acc = Math.Clamp(j.motorImpulse + l, lo, hi);
                l = acc - j.motorImpulse;
                j.motorImpulse = acc;
                SpinImpulse(ref A, ref B, j.axisW * l);
            }
            if (j.limitState != 0 && j.km > 0f)
            {
                float spin = Vector3.Dot(A.W - B.W, j.axisW);
                float l = (j.limitBias - spin) * j.km;
                // A limit may only push back into the range. Clamping the sum lets a later pass
                // take back part of an earlier push without ever pulling toward the limit.
                float acc = j.limitState < 0 ? MathF.Max(j.limitImpulse + l, 0f) : MathF.Min(j.limitImpulse + l, 0f);
                l = acc - j.limitImpulse;
                j.limitImpulse = acc;
                SpinImpulse(ref A, ref B, j.axisW * l);
            }

            // Keep the axes lined up.
            {
                // Spin is measured here as B against A, the reverse of the motor and limit, so B
                // gains the impulse and A loses it.
                float c1 = Vector3.Dot(B.W - A.W, j.t1);
                float l1 = (j.bias1 - c1) * j.k1;
                float c2 = Vector3.Dot(B.W - A.W, j.t2);
                float l2 = (j.bias2 - c2) * j.k2;
                Vector3 L = j.t1 * l1 + j.t2 * l2;
                A.W -= A.InvI.Transform(L);
                B.W += B.InvI.Transform(L);
            }

            // Keep the anchors together.
            {
                // Relative velocity of the two anchor points, spin included; solved last, so it
                // sees the spins the steps above have just changed.
                Vector3 cdot = B.V + Vector3.Cross(B.W, j.rB) - A.V - Vector3.Cross(A.W, j.rA);
                Vector3 p = j.pointMass.Transform(j.pointBias - cdot);
                ContactSolver.ApplyImpulse(ref A, ref B, j.rA, j.rB, p);
            }
        }
    }

    /// <summary>
    /// Gives A the impulse and B its opposite, which raises the spin of A against B.
    /// </summary>
    private static void SpinImpulse(ref SolverBody a, ref SolverBody b, Vector3 l)
    {
        a.W += a.InvI.Transform(l);
        b.W -= b.InvI.Transform(l);
    }
}
