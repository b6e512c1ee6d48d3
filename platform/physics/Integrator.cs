/*
 * Advances the registry's bodies in two halves of one step. IntegrateVelocities comes first: it
 * stores the previous pose and turns gathered forces, torques and kinematic targets into
 * velocities. IntegratePositions then turns velocities, with whatever changed them between the two
 * calls, into poses, writes these to the transforms and refreshes the colliders. The first half
 * only reads the targets and the second consumes them, so swapping the calls would lose a
 * kinematic body's velocity. A sleeping dynamic body is skipped by the second half, and by the
 * first too unless a force or velocity change is waiting.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>Moves bodies through a step: forces and gravity into velocities, then velocities into poses written back to
/// the transforms, with the colliders following; bodies that stay still fall asleep.</summary>
internal sealed class Integrator(ColliderRegistry reg)
{
    /// <summary>
    /// Both limits are compared with squared lengths: 0.01 means 0.1 m/s, and 0.02 about 0.14
    /// rad/s.
    /// </summary>
    private const float SleepLinear = 0.01f;  // squared m/s
    private const float SleepAngular = 0.02f; // squared rad/s
    private const float TimeToSleep = 0.5f;

    internal void IntegrateVelocities(float dt, Vector3 g)
    {
        var bodies = reg.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.prevPosition = b.position;
            b.prevRotation = b.rotation;
            if (b.IsKinematic)
            {
                // A kinematic body is placed by its target, so its velocity is only what that move
                // implies: 0.1 m in a step of 0.02 s gives 5 m/s. Needs dt above zero.
                b.velocity = b.hasMoveTarget ? (b.moveTarget - b.position) / dt : Vector3.Zero;
                b.angularVelocity = b.hasRotationTarget ? AngularVelocityBetween(b.rotation, b.rotationTarget, dt) : Vector3.Zero;
                ClearAccumulators(b);
                continue;
            }
            // Gravity is left out of this test, so a resting body stays asleep; a waiting force,
            // torque or velocity change wakes it.
            if (b.sleeping && b.force == Vector3.Zero && b.deltaV == Vector3.Zero && b.torque == Vector3.Zero && b.deltaW == Vector3.Zero && b.angularAcceleration == Vector3.Zero)
                continue;
            b.sleeping = false;
            if (b.inertiaDirty) ComputeInertia(b);
            b.invInertiaWorld = WorldInvInertia(b);
            float invMass = 1f / b.Mass;
            // Forces and gravity scale with dt while deltaV goes in whole: 10 N on 2 kg for 0.02 s
            // adds 0.1 m/s, a deltaV of 1 adds 1 m/s.
            Vector3 v = b.velocity + b.deltaV + (b.force * invMass + (b.UseGravity ? g : Vector3.Zero)) * dt;
            Vector3 w = b.angularVelocity + b.deltaW + (b.invInertiaWorld.Transform(b.torque) + b.angularAcceleration) * dt;
            // Dividing by 1 + drag * dt keeps a large drag from reversing the motion; drag 1 at
            // 0.02 s leaves about 0.98 of the speed.
            v *= 1f / (1f + b.Drag * dt);
            w *= 1f / (1f + b.AngularDrag * dt);
            // Cleared before the finite check, so a bad force is not added again next step.
            ClearAccumulators(b);
            if (!Mathf.IsFinite(v) || !Mathf.IsFinite(w))
            {
                PhysicsWorld.ReportBad(b, "velocity");
                v = Vector3.Zero;
                w = Vector3.Zero;
            }
            b.velocity = Freeze(v, b.Constraints, linear: true);
            b.angularVelocity = ClampSpin(Freeze(w, b.Constraints, linear: false), b.MaxAngularVelocity);
        }
    }

    private static void ClearAccumulators(Rigidbody b)
    {
        b.force = b.torque = b.angularAcceleration = b.deltaV = b.deltaW = Vector3.Zero;
    }

    /// <summary>
    /// Gives the turn between two rotations as a steady world-space spin over dt. W is the cosine
    /// of half the angle and s its sine: a quarter turn has W 0.707, so angle is 1.571 and a dt of
    /// 0.02 gives 78.5 rad/s.
    /// </summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; a positive W picks the way round of
        // at most half a turn.
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    /// <summary>
    /// Zeroes the world components whose bits are set: bits 1 to 3 for X, Y, Z of movement, bits 4
    /// to 6 for turning.
    /// </summary>
    internal static Vector3 Freeze(Vector3 v, RigidbodyConstraints c, bool linear)
    {
        if (c == RigidbodyConstraints.None) return v;
        int shift = linear ? 1 : 4;
        if (((int)c >> shift & 1) != 0) v.X = 0f;
        if (((int)c >> (shift + 1) & 1) != 0) v.Y = 0f;
        if (((int)c >> (shift + 2) & 1) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>
    /// Shortens the spin to max and keeps its direction; a negative max turns the limit off.
    /// </summary>
    internal static Vector3 ClampSpin(Vector3 w, float max)
    {
        float l2 = w.LengthSquared();
        return l2 > max * max && max >= 0f ? w * (max / MathF.Sqrt(l2)) : w;
    }

    /// <summary>
    /// Finds the inertia on the body's own axes from its mass and one collider's shape, and stores
    /// the inverse. A 1 m cube of 6 kg gets 2 * 6 / 12 = 1 on each axis.
    /// </summary>
    internal static void ComputeInertia(Rigidbody b)
    {
        b.inertiaDirty = false;
        float m = b.Mass;
        Vector3 inertia = new(0.4f * m * 0.25f); // a 0.5 m ball when the body has no collider
        bool anySolid = false;
        foreach (var c in b.colliders) anySolid |= !c.IsTrigger;
        foreach (var c in b.colliders)
        {
            // The first solid collider sets the shape of the mass; triggers only when there is nothing else.
            if (c.IsTrigger && anySolid) continue;
            var s = c.shape;
            switch (s.Kind)
            {
                case ShapeKind.Sphere: inertia = new Vector3(0.4f * m * s.Radius * s.Radius); break;
                case ShapeKind.Box:
                    {
                        Vector3 size = s.Half * 2f, sq = size * size;
                        inertia = new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (m / 12f);
                        break;
                    }
                default:
                    {
                        // Treated as a solid cylinder with the caps counted in its length: radius
                        // 0.5 and end points 1 m apart give h = 2.
                        float r = s.Radius, h = Vector3.Distance(s.P0, s.P1) + 2f * r;
                        float axial = 0.5f * m * r * r, side = m * (3f * r * r + h * h) / 12f;
                        // The axis in the body's frame.
                        Vector3 ax = Vector3.Abs(Vector3.Transform(Vector3.Normalize(s.P1 - s.P0 + new Vector3(0, 1e-9f, 0)), Quaternion.Inverse(b.rotation)));
                        // The long axis counts as X or Z only within about 26 degrees of it;
                        // otherwise Y is taken.
                        inertia = ax.X > 0.9f ? new Vector3(axial, side, side) : ax.Z > 0.9f ? new Vector3(side, side, axial) : new Vector3(side, axial, side);
                        break;
                    }
            }
            break;
        }
        b.invInertiaLocal = new Vector3(1f / MathF.Max(inertia.X, 1e-9f), 1f / MathF.Max(inertia.Y, 1e-9f), 1f / MathF.Max(inertia.Z, 1e-9f));
    }

    internal static Mat3 WorldInvInertia(Rigidbody b)
    {
        var m = Mat3.RotatedDiagonal(b.rotation, b.invInertiaLocal);
        var c = b.Constraints;
        if ((c & RigidbodyConstraints.FreezeRotation) == 0) return m;
        // A frozen world axis loses its row and its column, so torque about it does nothing and
        // torque about the other axes cannot turn the body around it.
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) { m.R0 = Vector3.Zero; m.R1.X = 0f; m.R2.X = 0f; }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) { m.R1 = Vector3.Zero; m.R0.Y = 0f; m.R2.Y = 0f; }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) { m.R2 = Vector3.Zero; m.R0.Z = 0f; m.R1.Z = 0f; }
        return m;
    }

    internal void IntegratePositions(float dt)
    {
        var bodies = reg.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.sleeping && !b.IsKinematic) continue;
            Vector3 p = b.position;
            Quaternion q = b.rotation;
            if (b.IsKinematic)
            {
                if (!b.hasMoveTarget && !b.hasRotationTarget) continue;
                if (b.hasMoveTarget) p = b.moveTarget;
                if (b.hasRotationTarget) q = b.rotationTarget;
                b.hasMoveTarget = b.hasRotationTarget = false;
            }
            else
            {
                // A target replaces the velocity's move for one step only.
                if (b.hasMoveTarget) { p = b.moveTarget; b.hasMoveTarget = false; }
                else p += (b.velocity * b.sweepScale + b.pushVelocity) * dt;
                if (b.hasRotationTarget) { q = b.rotationTarget; b.hasRotationTarget = false; }
                else q = Integrate(q, b.angularVelocity + b.pushSpin, dt);
                // Pushes shift the pose without entering the velocity, so they must not last into
                // the next step.
                b.pushVelocity = b.pushSpin = Vector3.Zero;
                // Falling asleep.
                if (b.velocity.LengthSquared() < SleepLinear && b.angularVelocity.LengthSquared() < SleepAngular && !HasMotor(b))
                {
                    // Quiet time has to be unbroken: with 0.02 s steps that is about 25 in a row,
                    // as one faster step resets it.
                    b.sleepTime += dt;
                    if (b.sleepTime >= TimeToSleep) { b.sleeping = true; b.velocity = Vector3.Zero; b.angularVelocity = Vector3.Zero; }
                }
                else b.sleepTime = 0f;
            }
            if (!Mathf.IsFinite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
            {
                PhysicsWorld.ReportBad(b, "position");
                // Falls back to the pose IntegrateVelocities stored at the start of the step.
                p = b.prevPosition;
                q = b.prevRotation;
                b.velocity = b.angularVelocity = Vector3.Zero;
            }
            b.position = p;
            b.rotation = q;
            WriteBack(b);
            // Colliders follow and are marked for swept trigger tests when they moved far.
            for (int k = 0; k < b.colliders.Count; k++)
            {
                var c = b.colliders[k];
                if (c.Transform == b.Transform)
                {
                    var shape = c.BuildShape(p, q, c.cachedScale);
                    // A non-finite shape is dropped and the last one kept; reg.shapes has to
                    // change together with c.shape.
                    if (shape.IsFinite) { c.shape = shape; c.aabb = shape.ComputeAabb(); reg.shapes[c.slot] = shape; }
                    c.seenVersion = c.Transform.Version;
                }
                else reg.RefreshShape(c);
                float moved = Vector3.Distance(c.prevCenter, c.shape.Center);
                c.swept = moved > 0.5f * MathF.Max(c.shape.InnerRadius, 1e-4f);
                reg.UpdateProxy(c);
            }
        }
    }

    /// <summary>
    /// JointSolver.Prepare stamps motor-driven bodies; the mark counts only while reg.stamp keeps
    /// that value.
    /// </summary>
    private bool HasMotor(Rigidbody b) => b.motorStamp == reg.stamp;

    /// <summary>
    /// First-order step, q + dt/2 * w * q, normalised to undo the length it adds. From identity, 1
    /// rad/s about Y for 0.02 s gives Y about 0.01.
    /// </summary>
    private static Quaternion Integrate(Quaternion q, Vector3 w, float dt)
    {
        if (w == Vector3.Zero) return q;
        var dq = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
        q = new Quaternion(q.X + 0.5f * dt * dq.X, q.Y + 0.5f * dt * dq.Y, q.Z + 0.5f * dt * dq.Z, q.W + 0.5f * dt * dq.W);
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// The version is read after the write, so seenVersion matches the transform as this step left
    /// it.
    /// </summary>
    internal static void WriteBack(Rigidbody b)
    {
        var t = b.Transform;
        if (t.Parent == null) t.SetLocalPoseRaw(b.position, b.rotation, t.LocalScale);
        else t.SetPositionAndRotation(b.position, b.rotation);
        b.seenVersion = t.Version;
    }
}
