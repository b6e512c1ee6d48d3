/*
 * Works in two calls per step that share sbodies, scontacts and the impulse cache. BuildContacts
 * copies every body into sbodies, with slot 0 as the immovable world, and turns each colliding
 * candidate pair into contacts seeded from the cache. Solve then applies those seeds, iterates
 * joints and contacts, saves the impulses, reports them to the contact events, works out the
 * separating push and writes the results back to the bodies. Solve must follow BuildContacts under
 * the same reg.stamp and with the same body list, because contacts refer to bodies and cache
 * entries by index.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>Solves a step's contacts: builds contact points for the touching pairs (warm-started from the last step),
/// runs the velocity iterations with the hinge joints, then pushes overlapping bodies apart without adding speed.</summary>
internal sealed class ContactSolver(ColliderRegistry reg, ContactEvents events, JointSolver jointSolver)
{
    /// <summary>
    /// Overlap up to this depth is left alone, so a resting contact persists instead of being
    /// pushed open and found again.
    /// </summary>
    private const float Slop = 0.005f;
    internal const float Baumgarte = 0.2f;
    private const float MaxPush = 3f;
    private const float BounceThreshold = 1f;
    private const int VelocityIterations = 8;
    private const int PushIterations = 4;

    private struct SolverContact
    {
        /// <summary>
        /// Slots in sbodies; 0 stands for whatever cannot be moved.
        /// </summary>
        public int A, B;
        public Vector3 RA, RB, N, T1, T2;
        /// <summary>
        /// The Mass values turn a velocity error along one axis into an impulse. Target is the
        /// normal velocity the contact must at least reach, BiasTarget the same for the push
        /// passes.
        /// </summary>
        public float MassN, MassT1, MassT2, Target, Friction, BiasTarget;
        /// <summary>
        /// Running totals over the passes. The limits apply to these totals, not to single
        /// increments, so a later pass can take back what an earlier one gave.
        /// </summary>
        public float AccN, AccT1, AccT2, AccBias;
        public int Event; // index into collisionEvents, or -1
        public int Cache, CachePoint; // where its impulses are kept for the next step
    }

    // Impulses of last step's contact points, per pair: a resting stack starts each step where the last ended.
    private struct CachedPoint
    {
        public Vector3 Point;
        public float N, T1, T2;
    }

    /// <summary>
    /// Four points stored inside the struct, so assigning it copies them all; a manifold may not
    /// hold more.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct CachedPoints
    {
        private CachedPoint first;
    }

    private struct CachedManifold
    {
        /// <summary>
        /// Kept beside the data so that removing or moving an entry can also correct cacheIndex.
        /// </summary>
        public long Key;
        public CachedPoints Points;
        public int Count, Stamp;
    }

    private CachedManifold[] cache = new CachedManifold[256];
    /// <summary>
    /// Live entries fill cache[0..cacheCount) without holes, and cacheIndex maps each pair key to
    /// its slot.
    /// </summary>
    private int cacheCount;
    private readonly Dictionary<long, int> cacheIndex = new();
    private const float WarmMatch = 0.05f; // a point that moved less than this keeps its impulses

    internal SolverBody[] sbodies = new SolverBody[64];
    private SolverContact[] scontacts = new SolverContact[256];
    private int contactCount;

    /// <summary>Room for the contacts of this many movers (see <see cref="ContactEvents.Reserve"/>).</summary>
    internal void Reserve(int movers)
    {
        // Two pairs per mover and four contacts per pair: 100 movers ask for 200 cache entries and
        // 800 contacts. Arrays only grow here, and cached impulses survive.
        int pairs = 2 * movers;
        if (cache.Length < pairs) Array.Resize(ref cache, pairs);
        cacheIndex.EnsureCapacity(pairs);
        if (scontacts.Length < 4 * pairs) Array.Resize(ref scontacts, 4 * pairs);
    }

    /// <summary>
    /// A collider with no body, or with a sleeping one, counts as the fixed world. Others use
    /// body.index + 1, which relies on index being the body's position in reg.bodies.
    /// </summary>
    private int SolverIndex(Collider c) => c.body != null && !c.body.sleeping ? c.body.index + 1 : 0;

    internal void BuildContacts(float dt, List<(Collider A, Collider B)> contactCandidates)
    {
        int nb = reg.bodies.Count + 1;
        if (sbodies.Length < nb) sbodies = new SolverBody[Math.Max(nb, sbodies.Length * 2)];
        // With zero inverse mass and inertia, impulses on this slot change nothing, so the solver
        // needs no special case for static colliders.
        sbodies[0] = new SolverBody { InvI = Mat3.Zero };
        var bodies = reg.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            ref var s = ref sbodies[i + 1];
            s.Position = b.position;
            s.BiasV = s.BiasW = Vector3.Zero;
            // These bodies take no impulses, but a kinematic one keeps its velocity so that
            // contacts feel it moving.
            if (b.IsKinematic || b.sleeping)
            {
                s.V = b.sleeping ? Vector3.Zero : b.velocity;
                s.W = b.sleeping ? Vector3.Zero : b.angularVelocity;
                s.InvMass = Vector3.Zero;
                s.InvI = Mat3.Zero;
                continue;
            }
            // Must come before InvI is read below, or the step would solve with the old inertia.
            if (b.inertiaDirty) { Integrator.ComputeInertia(b); b.invInertiaWorld = Integrator.WorldInvInertia(b); }
            s.V = b.velocity;
            s.W = b.angularVelocity;
            s.InvMass = Integrator.Freeze(new Vector3(1f / b.Mass), b.Constraints, linear: true);
            s.InvI = b.invInertiaWorld;
        }
        contactCount = 0;
        events.BeginContacts();
        for (int i = 0; i < contactCandidates.Count; i++)
        {
            var (a, b) = contactCandidates[i];
            int ia = SolverIndex(a), ib = SolverIndex(b);
            ref var A = ref sbodies[ia];
            ref var B = ref sbodies[ib];
            Vector3 rel = B.V - A.V;
            // Pairs are picked up before they meet, within the distance they could cover this
            // step: at a relative speed of 10 and dt 0.02 the margin is 0.22. The travel part is
            // capped at 2.
            float margin = 0.02f + MathF.Min(rel.Length() * dt, 2f);
            Manifold m = default;
            if (!Narrow.Collide(a.shape, b.shape, margin, ref m)) continue;
            // Plain average of both sides; a missing material counts as no bounce and 0.6
            // friction. Bounciness 0.8 against no material gives 0.4.
            float e = 0.5f * ((a.Material?.Bounciness ?? 0f) + (b.Material?.Bounciness ?? 0f));
            float mu = 0.5f * ((a.Material?.DynamicFriction ?? 0.6f) + (b.Material?.DynamicFriction ?? 0.6f));
            // A pair merely near enough for the margin is solved but raises no event.
            bool touching = m.MinSeparation <= 0.01f;
            int evt = touching ? events.Touching(a, b, rel, in m) : -1;
            long pairKey = ColliderRegistry.Key(a, b);
            if (!cacheIndex.TryGetValue(pairKey, out int ci))
            {
                if (cacheCount == cache.Length) Array.Resize(ref cache, cache.Length * 2);
                ci = cacheCount++;
                cache[ci] = new CachedManifold { Key = pairKey };
                cacheIndex[pairKey] = ci;
            }
            // Taken only after the possible resize above; an earlier reference would point into
            // the discarded array.
            ref var cm = ref cache[ci];
            // A copy, because the loop below overwrites cm.Points while still searching the old
            // ones.
            CachedPoints old = cm.Points;
            // Only impulses from the step just before are reused; a new entry has a count of zero.
            int oldCount = cm.Stamp == reg.stamp - 1 ? cm.Count : 0;
            cm.Stamp = reg.stamp;
            cm.Count = m.Count;
            for (int k = 0; k < m.Count; k++)
            {
                ref readonly Contact3 p = ref m.Points[k];
                // Warm start from the nearest point of the last step.
                float bestD = WarmMatch * WarmMatch;
                CachedPoint warm = default;
                for (int o = 0; o < oldCount; o++)
                {
                    float d2 = Vector3.DistanceSquared(old[o].Point, p.Point);
                    if (d2 < bestD) { bestD = d2; warm = old[o]; }
                }
                cm.Points[k] = new CachedPoint { Point = p.Point };
                if (contactCount == scontacts.Length) Array.Resize(ref scontacts, scontacts.Length * 2);
                ref var sc = ref scontacts[contactCount++];
                sc.A = ia; sc.B = ib;
                sc.N = p.Normal;
                sc.RA = ia == 0 ? Vector3.Zero : p.Point - A.Position;
                sc.RB = ib == 0 ? Vector3.Zero : p.Point - B.Position;
                Tangents(p.Normal, out sc.T1, out sc.T2);
                sc.MassN = InvEffective(ref A, ref B, sc.RA, sc.RB, sc.N);
                sc.MassT1 = InvEffective(ref A, ref B, sc.RA, sc.RB, sc.T1);
                sc.MassT2 = InvEffective(ref A, ref B, sc.RA, sc.RB, sc.T2);
                sc.Friction = mu;
                sc.AccN = warm.N;
                sc.AccT1 = warm.T1;
                sc.AccT2 = warm.T2;
                sc.Cache = ci;
                sc.CachePoint = k;
                sc.Event = evt;
                // Velocity of B relative to A at the contact point, spin included. The normal runs
                // from A to B, so a negative vn means closing.
                Vector3 dv = B.V + Vector3.Cross(B.W, sc.RB) - A.V - Vector3.Cross(A.W, sc.RA);
                float vn = Vector3.Dot(dv, sc.N);
                float s = p.Separation;
                // An overlap is undone by a separate push that moves the body but leaves its velocity alone,
                // so resting stacks do not gain energy and hop.
                float target = s > 0f ? -s / dt : 0f;               // a gap may close, no more
                // Bounces only when closing faster than the threshold and arriving within this
                // step. With e 0.5 and vn -4 the target becomes 2, away from A.
                if (e > 0f && vn < -BounceThreshold && s + vn * dt <= Slop) target = MathF.Max(target, -e * vn);
                sc.Target = target;
                // Only part of the excess overlap is undone per step: s -0.025 and dt 0.02 give
                // 0.2 * 0.02 / 0.02 = 0.2. MaxPush keeps deep overlaps from flying apart.
                sc.BiasTarget = s < -Slop ? MathF.Min(Baumgarte * (-s - Slop) / dt, MaxPush) : 0f;
                sc.AccBias = 0f;
            }
        }
    }

    internal static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // Expects a unit normal. The test picks a perpendicular that cannot have near-zero length,
        // which Normalize could not handle. For (0, 1, 0) it gives t1 (0, 0, -1) and t2 (-1, 0,
        // 0).
        t1 = MathF.Abs(n.X) < 0.57f ? Vector3.Normalize(new Vector3(0f, n.Z, -n.Y)) : Vector3.Normalize(new Vector3(n.Y, -n.X, 0f));
        t2 = Vector3.Cross(n, t1);
    }

    internal static float InvEffective(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 n)
    {
        Vector3 ca = Vector3.Cross(ra, n), cb = Vector3.Cross(rb, n);
        float k = Vector3.Dot(n, a.InvMass * n) + Vector3.Dot(n, b.InvMass * n)
                + Vector3.Dot(ca, a.InvI.Transform(ca)) + Vector3.Dot(cb, b.InvI.Transform(cb));
        // Zero when neither side can move along n, which makes every impulse computed from it zero
        // instead of dividing by zero.
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// The impulse p acts on B and its opposite on A, so momentum passes between them.
    /// </summary>
    internal static void ApplyImpulse(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 p)
    {
        a.V -= a.InvMass * p;
        a.W -= a.InvI.Transform(Vector3.Cross(ra, p));
        b.V += b.InvMass * p;
        b.W += b.InvI.Transform(Vector3.Cross(rb, p));
    }

    internal void Solve(float dt)
    {
        var sb = sbodies;
        // Last step's impulses must be in the velocities before iterating, since the totals
        // already count them.
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref scontacts[i];
            if (c.AccN == 0f && c.AccT1 == 0f && c.AccT2 == 0f) continue;
            ApplyImpulse(ref sb[c.A], ref sb[c.B], c.RA, c.RB, c.N * c.AccN + c.T1 * c.AccT1 + c.T2 * c.AccT2);
        }
        for (int it = 0; it < VelocityIterations; it++)
        {
            // Joints go first in each pass, so contacts correct whatever penetration speed the
            // joints introduce.
            jointSolver.Solve(sbodies, dt);
            for (int i = 0; i < contactCount; i++)
            {
                ref var c = ref scontacts[i];
                ref var A = ref sb[c.A];
                ref var B = ref sb[c.B];
                Vector3 dv = B.V + Vector3.Cross(B.W, c.RB) - A.V - Vector3.Cross(A.W, c.RA);
                // Friction, bounded by the normal push of the last pass.
                float maxF = c.Friction * c.AccN;
                float l1 = -Vector3.Dot(dv, c.T1) * c.MassT1;
                // With friction 0.5 and AccN 4 the limit is 2: a total of 1.5 plus 1 is cut to 2,
                // and only 0.5 is applied.
                float n1 = Math.Clamp(c.AccT1 + l1, -maxF, maxF);
                l1 = n1 - c.AccT1; c.AccT1 = n1;
                float l2 = -Vector3.Dot(dv, c.T2) * c.MassT2;
                float n2 = Math.Clamp(c.AccT2 + l2, -maxF, maxF);
                l2 = n2 - c.AccT2; c.AccT2 = n2;
                ApplyImpulse(ref A, ref B, c.RA, c.RB, c.T1 * l1 + c.T2 * l2);
                // Measured again because the friction impulse has just changed both velocities.
                dv = B.V + Vector3.Cross(B.W, c.RB) - A.V - Vector3.Cross(A.W, c.RA);
                float vn = Vector3.Dot(dv, c.N);
                float l = (c.Target - vn) * c.MassN;
                // A contact may push but never pull. A total of 3 with a correction of -5 stops at
                // 0, so -3 is applied.
                float acc = MathF.Max(c.AccN + l, 0f);
                l = acc - c.AccN;
                c.AccN = acc;
                ApplyImpulse(ref A, ref B, c.RA, c.RB, c.N * l);
            }
        }
        // Has to run before stale pairs are removed, as that moves cache entries and would
        // invalidate c.Cache.
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref scontacts[i];
            ref var kept = ref cache[c.Cache].Points[c.CachePoint];
            kept.N = c.AccN;
            kept.T1 = c.AccT1;
            kept.T2 = c.AccT2;
        }
        // Pairs not in contact this step forget their impulses.
        for (int i = cacheCount - 1; i >= 0; i--)
        {
            // Going backwards, the entry swapped into a gap has already been checked, so none is
            // skipped.
            if (cache[i].Stamp == reg.stamp) continue;
            cacheIndex.Remove(cache[i].Key);
            int last = --cacheCount;
            if (i != last)
            {
                cache[i] = cache[last];
                cacheIndex[cache[i].Key] = i;
            }
        }
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref scontacts[i];
            if (c.Event < 0) continue;
            // Friction is left out; the points of one pair add up in the same event.
            events.AddImpulse(c.Event, c.N * c.AccN);
        }
        for (int it = 0; it < PushIterations; it++)
        {
            for (int i = 0; i < contactCount; i++)
            {
                ref var c = ref scontacts[i];
                if (c.BiasTarget <= 0f && c.AccBias <= 0f) continue;
                ref var A = ref sb[c.A];
                ref var B = ref sb[c.B];
                Vector3 dv = B.BiasV + Vector3.Cross(B.BiasW, c.RB) - A.BiasV - Vector3.Cross(A.BiasW, c.RA);
                // Same scheme as the normal pass, but on the bias velocities, which began at zero
                // in BuildContacts. V and W stay untouched.
                float l = (c.BiasTarget - Vector3.Dot(dv, c.N)) * c.MassN;
                float acc = MathF.Max(c.AccBias + l, 0f);
                l = acc - c.AccBias;
                c.AccBias = acc;
                Vector3 p = c.N * l;
                A.BiasV -= A.InvMass * p;
                A.BiasW -= A.InvI.Transform(Vector3.Cross(c.RA, p));
                B.BiasV += B.InvMass * p;
                B.BiasW += B.InvI.Transform(Vector3.Cross(c.RB, p));
            }
        }
        var bodies = reg.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Their slots could not change, so their own velocities stand.
            if (b.IsKinematic || b.sleeping) continue;
            ref var s = ref sb[i + 1];
            b.velocity = Integrator.Freeze(s.V, b.Constraints, linear: true);
            b.angularVelocity = Integrator.ClampSpin(Integrator.Freeze(s.W, b.Constraints, linear: false), b.MaxAngularVelocity);
            // Handed over apart from velocity, so the separating motion does not become lasting
            // speed.
            b.pushVelocity = Integrator.Freeze(s.BiasV, b.Constraints, linear: true);
            b.pushSpin = Integrator.Freeze(s.BiasW, b.Constraints, linear: false);
        }
    }
}
