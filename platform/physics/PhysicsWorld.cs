using System.Numerics;
using Platform.Core;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>The 3D and 2D physics of one host, stepped by the frame at the fixed step.</summary>
/// <remarks>
/// Step order: pick up what scripts moved, integrate velocities, find pairs around each moving collider, solve contacts
/// and joints, sweep fast bodies, move bodies and write them back to their transforms, then report triggers and
/// collisions. Only pairs with a moving side are looked at: a collider on a body (kinematic or not, not asleep) or on a
/// character controller. Trigger callbacks go to every behaviour that overrides them on the collider's object (and on the
/// body's object when the collider sits on a child), enabled or not, so a script can switch itself on when something
/// enters. A collider that is disabled, hidden or destroyed while inside a trigger (or while a trigger is inside it) ends
/// the pair with one exit at the next step (ahead of that step's enters), sent to each side whose object is still
/// active. Bodies that stay still long enough fall asleep; a sleeping body is woken by forces, velocity or position
/// changes, a moving body touching it, or a change of the colliders around it.
/// </remarks>
public sealed class PhysicsWorld : HostModule
{
    private readonly ColliderRegistry registry;
    private readonly Integrator integrator;
    private readonly BroadPhase pairs;
    private readonly ContactEvents events;
    private readonly ContactSolver solver;
    private readonly JointSolver jointSolver;
    private readonly FastBodySweeps sweeps;
    private readonly PhysicsQueries queries;
    private readonly CharacterMover characters;

    internal PhysicsWorld(GameHost host)
    {
        World2D = new World2D(host);
        registry = new ColliderRegistry(this);
        integrator = new Integrator(registry);
        pairs = new BroadPhase(registry);
        events = new ContactEvents(host, registry);
        jointSolver = new JointSolver(registry);
        solver = new ContactSolver(registry, events, jointSolver);
        sweeps = new FastBodySweeps(registry);
        queries = new PhysicsQueries(this, registry);
        characters = new CharacterMover(registry);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of colliders in the world (static and moving), for tools and tests.</summary>
    public int ColliderCount => registry.statics.Count + registry.movers.Count;
    public int BodyCount => registry.bodies.Count;

    internal World2D World2D { get; }

    protected internal override void FixedStep(float dt) => Step(dt);

    // The last query's results would keep a collider of the ended scene, and through it that whole scene, alive.
    protected internal override void SceneStarting()
    {
        queries.ForgetResults();
        characters.ForgetResults();
    }

    /// <summary>One physics step: integrate bodies, resolve contacts, then trigger enter, stay and exit callbacks.</summary>
    internal void Step(float dt)
    {
        if (dt > 0f && (registry.HasColliders || registry.bodies.Count > 0 || events.HasOpenPairs))
            Step3D(dt);
        World2D.Step(dt);
    }

    private void Step3D(float dt)
    {
        var none = new NoClock();
        Step3D(dt, ref none);
    }

    /// <summary>The phases of a step, in order, for tools that time them.</summary>
    internal enum StepPhase { Sync, Velocities, UpdateMovers, FindPairs, BuildContacts, Solve, Sweeps, Positions, Triggers, Touches, Dispatch }

    /// <summary>Told when each phase of a step ends; the default does nothing and compiles away.</summary>
    internal interface IStepClock
    {
        void PhaseEnded(StepPhase phase);
    }

    private struct NoClock : IStepClock
    {
        public readonly void PhaseEnded(StepPhase phase) { }
    }

    /// <summary>One 3D step with each phase's end reported to a clock (profiling tools; the game steps through <see cref="Step"/>).</summary>
    internal void StepTimed<TClock>(float dt, ref TClock clock) where TClock : struct, IStepClock => Step3D(dt, ref clock);

    /// <summary>What the last step's pair finding did, for tools: grid hits tested, trigger pairs and contact pairs found.</summary>
    internal (int Tested, int Triggers, int Contacts) LastPairs => (pairs.PairsTested, pairs.triggerCandidates.Count, pairs.contactCandidates.Count);

    private int reservedFor;
    private int reserveColliders, reserveMovers, reserveBodies;

    protected internal override void ReserveFor(Component c)
    {
        if (c is Rigidbody) reserveBodies++;
        if (c is not Collider col) return;
        reserveColliders++;
        if (MovesWithBody(col)) reserveMovers++;
    }

    // Whether the collider moves with a body or a controller once shown (it may not be registered yet).
    private static bool MovesWithBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody or CharacterController) return true;
        }
        return false;
    }

    protected internal override void EndReserve()
    {
        registry.Reserve(reserveColliders, reserveMovers, reserveBodies);
        ReserveMovers(reserveMovers);
        reserveColliders = reserveMovers = reserveBodies = 0;
    }

    // Room for this many movers' pairs, with headroom, so play never rehashes one at a time.
    private void ReserveMovers(int movers)
    {
        if (movers <= reservedFor) return;
        reservedFor = movers * 3 / 2;
        pairs.Reserve(reservedFor);
        solver.Reserve(reservedFor);
        events.Reserve(reservedFor);
    }

    private void Step3D<TClock>(float dt, ref TClock clock) where TClock : struct, IStepClock
    {
        registry.stamp++;
        ReserveMovers(registry.movers.Count); // more movers than ever: room now, not in the middle of the step
        registry.SyncFromTransforms();
        clock.PhaseEnded(StepPhase.Sync);
        integrator.IntegrateVelocities(dt, Gravity);
        clock.PhaseEnded(StepPhase.Velocities);
        pairs.UpdateMovers(dt);
        clock.PhaseEnded(StepPhase.UpdateMovers);
        pairs.FindPairs();
        clock.PhaseEnded(StepPhase.FindPairs);
        solver.BuildContacts(dt, pairs.contactCandidates);
        clock.PhaseEnded(StepPhase.BuildContacts);
        jointSolver.Prepare(solver.sbodies, dt);
        solver.Solve(dt);
        clock.PhaseEnded(StepPhase.Solve);
        sweeps.SweepFastBodies(dt);
        clock.PhaseEnded(StepPhase.Sweeps);
        integrator.IntegratePositions(dt);
        clock.PhaseEnded(StepPhase.Positions);
        events.UpdateTriggers(pairs.triggerCandidates);
        clock.PhaseEnded(StepPhase.Triggers);
        events.UpdateTouches();
        clock.PhaseEnded(StepPhase.Touches);
        events.Dispatch();
        clock.PhaseEnded(StepPhase.Dispatch);
    }

    // ---- registration ----

    internal void AddBody(Rigidbody b) => registry.AddBody(b);
    internal void RemoveBody(Rigidbody b) => registry.RemoveBody(b);
    internal void AddCollider(Collider c) => registry.AddCollider(c);

    internal void RemoveCollider(Collider c)
    {
        if (c.slot < 0) return;
        registry.Unregister(c, keepPairs: false);
        // Pairs of this collider end: one exit for touching trigger pairs, at the next step.
        events.EndPairsOf(c);
        if (c is CharacterController && c.HasObject) registry.Reattach(c.GameObject);
    }

    internal void ColliderChanged(Collider c) => registry.ColliderChanged(c);
    internal void AddJoint(HingeJoint j) => registry.AddJoint(j);
    internal void RemoveJoint(HingeJoint j) => registry.RemoveJoint(j);
    internal void IgnoreCollision(Collider a, Collider b, bool ignore) => registry.IgnoreCollision(a, b, ignore);
    internal bool GetIgnoreCollision(Collider a, Collider b) => registry.GetIgnoreCollision(a, b);
    internal void IgnoreLayerCollision(int a, int b, bool ignore) => registry.IgnoreLayerCollision(a, b, ignore);
    internal bool GetIgnoreLayerCollision(int a, int b) => registry.GetIgnoreLayerCollision(a, b);
    internal void SyncTransforms() => registry.SyncTransforms();

    // ---- queries and characters ----

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
        => queries.Raycast(origin, direction, out hit, maxDistance, layerMask, q);

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
        => queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, q);

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
        => queries.RaycastAll(origin, direction, maxDistance, layerMask, q);

    internal void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction q)
        => queries.RaycastAll(origin, direction, results, maxDistance, layerMask, q);

    internal Collider[] OverlapSphere(Vector3 p, float r, int layerMask, QueryTriggerInteraction q) => queries.OverlapSphere(p, r, layerMask, q);

    internal int OverlapSphere(Vector3 p, float r, Collider[] results, int layerMask, QueryTriggerInteraction q)
        => queries.OverlapSphere(p, r, results, layerMask, q);

    internal bool CheckSphere(Vector3 p, float r, int layerMask, QueryTriggerInteraction q) => queries.CheckSphere(p, r, layerMask, q);

    internal int CollidersInside(Collider trigger, List<Collider> results) => events.CollidersInside(trigger, results);

    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion) => characters.MoveCharacter(cc, motion);

    // ---- bad values ----

    /// <summary>Logs one line naming the object the first time a non-finite value reaches it; the value itself is dropped.</summary>
    internal static void ReportBad(Component c, string what)
    {
        ref bool logged = ref BadFlag(c, out bool has);
        if (has && logged) return;
        if (has) logged = true;
        string name = c.HasObject ? c.GameObject.Name : c.GetType().Name;
        var host = c.HasObject ? c.GameObject.Host : GameHost.CurrentOrNull;
        host?.Log.Warning($"Physics: ignored a non-finite {what} on '{name}'; it keeps its last finite state");
    }

    private static bool dummyFlag;

    private static ref bool BadFlag(Component c, out bool has)
    {
        has = true;
        switch (c)
        {
            case Rigidbody b: return ref b.badLogged;
            case Collider col: return ref col.badLogged;
            case Rigidbody2D b2: return ref b2.badLogged;
            default: has = false; return ref dummyFlag;
        }
    }
}
