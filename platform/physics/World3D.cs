/*
 * Advances rigid bodies, colliders and joints by one time step and tells scripts about overlaps
 * and impacts. A registered collider owns a slot, the number that ties together the grid, the
 * shape arrays and the collider object; having a body or controller puts it among the movers,
 * otherwise among the statics. Step3D raises stamp and runs the phases in a fixed order, handing
 * data on through shared lists: FindPairs fills the candidate lists, BuildContacts turns them into
 * solver rows, Solve produces velocities and IntegratePositions applies them. Records are current
 * when their stored stamp equals the world's. Dispatch runs last because callbacks may change the
 * world.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>The 3D world: colliders in one grid over the ground plane, bodies, joints, contact and trigger pairs.</summary>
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
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Overlap up to this depth is left alone, so a resting contact stays in touch instead of being
    /// pushed apart and falling back.
    /// </summary>
    private const float Slop = 0.005f;
    /// <summary>
    /// Share of the overlap beyond Slop that one step tries to undo.
    /// </summary>
    private const float Baumgarte = 0.2f;
    /// <summary>
    /// Upper limit in m/s for the push out of an overlap, so deeply sunk bodies come out gradually
    /// rather than being flung.
    /// </summary>
    private const float MaxPush = 3f;
    /// <summary>
    /// Approaches slower than this (m/s) do not bounce, which lets a bouncing body come to rest.
    /// </summary>
    private const float BounceThreshold = 1f;
    /// <summary>
    /// Extra room around a mover's grid box; small moves stay inside it and cost no grid update.
    /// </summary>
    private const float MoverMargin = 0.1f;
    private const int VelocityIterations = 8;
    private const int PushIterations = 4;
    /// <summary>
    /// Compared with a squared length, so the limit on speed itself is 0.1 m/s.
    /// </summary>
    private const float SleepLinear = 0.01f;  // squared m/s
    private const float SleepAngular = 0.02f; // squared rad/s
    private const float TimeToSleep = 0.5f;
    private const float MaxSweptJump = 30f;    // metres a script may move a body between steps and still be swept

    /// <summary>
    /// Indexed by slot, which is also the item number in the grid; a null entry is a free slot.
    /// </summary>
    private Collider?[] slots = new Collider?[256];
    // Shapes and trigger flags by slot, side by side, so queries test shapes without visiting the collider objects.
    private WorldShape[] shapes = new WorldShape[256];
    private bool[] triggers = new bool[256];
    private int slotCount;
    /// <summary>
    /// Stack of slots given back by Unregister; the first freeCount entries are valid and Register
    /// takes from the top.
    /// </summary>
    private int[] freeSlots = new int[64];
    private int freeCount;
    /// <summary>
    /// Last serial handed out. Serials start at 1, with 0 meaning none yet, and stay with the
    /// collider when its slot changes, so pair keys outlive a re-registration.
    /// </summary>
    private int serials;
    private readonly SpatialGrid grid = new(8f);
    private readonly List<Collider> statics = new();
    private readonly List<Collider> movers = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<HingeJoint> joints = new();
    private readonly List<Transform> movedStatics = new();
    /// <summary>
    /// A transform whose PhysicsMovedStamp equals this is already in movedStatics. Raising it
    /// clears all those marks at once.
    /// </summary>
    private int syncRound = 1;
    private readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// Bit b of row a is set when layers a and b may interact. Both mirrored bits are kept equal,
    /// so a lookup may start from either layer.
    /// </summary>
    private readonly uint[] layerMatrix = CreateLayerMatrix();
    /// <summary>
    /// Number of the current step, compared with the stamps stored on colliders, pairs and cached
    /// contacts.
    /// </summary>
    private int stamp;

    private struct Pair
    {
        public Collider A, B;
        /// <summary>
        /// Step in which the pair was last found; an older value lets the update passes end the
        /// pair.
        /// </summary>
        public int Stamp;
    }

    private readonly List<Pair> triggerPairs = new();
    /// <summary>
    /// Position in triggerPairs by pair key. List and index must change together, which is why
    /// removals go through RemovePairAt.
    /// </summary>
    private readonly Dictionary<long, int> triggerIndex = new();
    private readonly List<Pair> touchPairs = new();
    private readonly Dictionary<long, int> touchIndex = new();
    private readonly List<(Collider A, Collider B)> pendingExits = new();

    // LeftEarlier: pairs ended by a collider leaving the world since the last step; they go out first.
    private enum EventKind : byte { Enter, Stay, Exit, LeftEarlier }

    private struct TriggerEvent
    {
        public Collider A, B;
        public EventKind Kind;
    }

    private struct CollisionEvent
    {
        public Collider A, B;
        public Vector3 RelativeVelocity; // of B relative to A
        public Vector3 Impulse;
        public int First, Count;          // contacts in eventContacts, normals from A to B
    }

    private readonly List<TriggerEvent> triggerEvents = new();
    private readonly List<CollisionEvent> collisionEvents = new();
    private readonly List<Contact3> eventContacts = new();
    /// <summary>
    /// Filled before the bodies move but tested after it, so overlaps are judged at the new
    /// positions.
    /// </summary>
    private readonly List<(Collider A, Collider B)> triggerCandidates = new();
    private readonly List<(Collider A, Collider B)> contactCandidates = new();
    private readonly List<Collider> queryList = new();
    private TriggerEvent[] dispatchBuffer = new TriggerEvent[64];

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of colliders in the world (static and moving), for tools and tests.</summary>
    public int ColliderCount => statics.Count + movers.Count;
    public int BodyCount => bodies.Count;

    private static uint[] CreateLayerMatrix()
    {
        var m = new uint[32];
        // All bits set: each layer meets each other layer until IgnoreLayerCollision clears a bit.
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>
    /// Gives the same key whichever collider comes first: serials 7 and 3 both ways give 3 in the
    /// high half and 7 in the low half. Both colliders need a serial already, or different pairs
    /// could share a key.
    /// </summary>
    private static long Key(Collider a, Collider b)
    {
        int x = Math.Min(a.serial, b.serial), y = Math.Max(a.serial, b.serial);
        return ((long)x << 32) | (uint)y;
    }

    // ---- registration ----

    internal void AddBody(Rigidbody b)
    {
        if (b.index >= 0) return;
        b.index = bodies.Count;
        bodies.Add(b);
        b.world = this;
        var t = b.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        // A position that is not finite is not taken over; the body keeps the one it had.
        if (Mathf.IsFinite(p)) b.position = p;
        b.rotation = q;
        b.prevPosition = b.position;
        // Marks the pose as known, so the next step does not mistake it for a move made by a
        // script.
        b.seenVersion = t.Version;
        b.sleeping = false;
        b.sleepTime = 0f;
        b.inertiaDirty = true;
        Reattach(b.GameObject);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.index < 0) return;
        // The body that fills the gap gets its new index here; b's own index is cleared only
        // afterwards because this line still reads it.
        bodies.SwapRemoveAt(b.index).index = b.index;
        b.index = -1;
        b.world = null;
        // Copied because the body's list is emptied before the colliders are registered again.
        var cols = b.colliders.ToArray();
        b.colliders.Clear();
        foreach (var c in cols)
        {
            // Cleared first so Unregister leaves the emptied list alone. With b's index now
            // negative, Register finds the next owner up the hierarchy or makes the collider
            // static. Keeping the pairs spares scripts a false exit and enter.
            c.body = null;
            if (c.slot >= 0 && c.HasObject && !c.IsDestroyed) { Unregister(c, keepPairs: true); Register(c); }
        }
    }

    /// <summary>Colliders under an object find their owner again (a body or controller joined or left).</summary>
    private void Reattach(GameObject root)
    {
        var found = root.GetComponentsInChildren<Collider>();
        foreach (var c in found)
        {
            if (c.slot < 0) continue;
            var owner = FindBody(c);
            var cc = owner == null ? FindController(c) : null;
            // Nothing changed for this collider, so it keeps its slot and grid entry.
            if (owner == c.body && cc == c.controller) continue;
            // The owner decides between movers and statics, so a change of owner means a full
            // re-registration. Pairs are kept, since the collider itself has not left the world.
            Unregister(c, keepPairs: true);
            Register(c);
        }
    }

    /// <summary>
    /// Walks up from the collider's own object and returns the nearest registered body, so a body
    /// on a child wins over one on its parent.
    /// </summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.index >= 0) return rb;
        }
        return null;
    }

    /// <summary>
    /// A controller is its own controller; other colliders take the nearest registered one at or
    /// above their object.
    /// </summary>
    private static CharacterController? FindController(Collider c)
    {
        if (c is CharacterController self) return self;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CharacterController cc && cc.slot >= 0) return cc;
        }
        return null;
    }

    /// <summary>
    /// Does nothing for a collider that already has a slot. The serial is given once and survives
    /// removal, so ignored pairs still match when the collider comes back.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (c.slot >= 0) return;
        if (c.serial == 0) c.serial = ++serials;
        Register(c);
        // Only now does the controller have a slot, which FindController requires, so colliders
        // beneath it can be handed over to it.
        if (c is CharacterController) Reattach(c.GameObject);
    }

    /// <summary>
    /// Gives the collider a slot, an owner, a shape and a grid entry. The steps depend on each
    /// other: the shape refresh writes to the slot's entries, and the grid insert needs the box
    /// computed from that shape.
    /// </summary>
    private void Register(Collider c)
    {
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (slotCount == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
                // slots has already grown, so its new length is used here as is; the three arrays
                // must keep equal lengths.
                Array.Resize(ref shapes, slots.Length);
                Array.Resize(ref triggers, slots.Length);
            }
            slot = slotCount++;
        }
        slots[slot] = c;
        c.slot = slot;
        c.world = this;
        c.body = FindBody(c);
        // A body takes precedence; a controller is only looked for when there is none, so at most
        // one of the two is set.
        c.controller = c.body == null ? FindController(c) : null;
        c.body?.colliders.Add(c);
        if (c.body != null) c.body.inertiaDirty = true;
        RefreshShape(c);
        c.prevCenter = c.shape.Center;
        c.swept = false;
        c.jumped = false;
        // Lets SyncFromTransforms tell placing from moving. A collider registered after step 10
        // stores 10: at step 11 the test 10 < 10 fails and its move is not swept, at step 12 the
        // test 10 < 11 passes.
        c.joinedStamp = stamp;
        c.isMover = c.body != null || c.controller != null;
        if (c.isMover)
        {
            grid.Insert(slot, c.aabb.Inflated(MoverMargin));
            c.listIndex = movers.Count;
            movers.Add(c);
        }
        else
        {
            grid.Insert(slot, c.aabb);
            c.listIndex = statics.Count;
            statics.Add(c);
            var t = c.Transform;
            // Several static colliders can share one transform, so the watch is counted: the first
            // sets it and the last one to leave clears it.
            if (t.PhysicsWatchCount++ == 0) t.PhysicsWatch = this;
        }
        // Sleepers nearby must react to the new collider, for example when it appears inside them.
        WakeAround(c.aabb);
    }

    /// <summary>
    /// The controller is unregistered first, so that FindController no longer returns it when the
    /// colliders beneath it look for a new owner.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        if (c.slot < 0) return;
        Unregister(c, keepPairs: false);
        if (c is CharacterController && c.HasObject) Reattach(c.GameObject);
    }

    /// <summary>
    /// Undoes Register. isMover still tells which list the collider is in, even when its body
    /// reference has already been cleared. With keepPairs the collider is about to be registered
    /// again, and its pairs survive because they are keyed by serial rather than slot.
    /// </summary>
    private void Unregister(Collider c, bool keepPairs)
    {
        grid.Remove(c.slot);
        if (!c.isMover)
        {
            var t = c.Transform;
            if (--t.PhysicsWatchCount <= 0) { t.PhysicsWatchCount = 0; t.PhysicsWatch = null; }
        }
        var list = c.isMover ? movers : statics;
        // The swap moves another collider into the gap and corrects its listIndex; c's own index
        // is reset only after it has been read here.
        list.SwapRemoveAt(c.listIndex).listIndex = c.listIndex;
        c.listIndex = -1;
        slots[c.slot] = null;
        if (freeCount == freeSlots.Length) Array.Resize(ref freeSlots, freeSlots.Length * 2);
        freeSlots[freeCount++] = c.slot;
        c.slot = -1;
        if (c.body != null)
        {
            c.body.colliders.Remove(c);
            c.body.inertiaDirty = true;
        }
        // Bodies resting on this collider would otherwise stay asleep in mid-air.
        WakeAround(c.aabb);
        c.body = null;
        c.controller = null;
        if (keepPairs) return;
        // Pairs of this collider end: one exit for touching trigger pairs, at the next step.
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = triggerPairs[i];
            if (p.A != c && p.B != c) continue;
            pendingExits.Add((p.A, p.B));
            // The loop runs downwards, so the entry swapped into i from the end has already been
            // looked at.
            RemovePairAt(triggerPairs, triggerIndex, i);
        }
        // Touching pairs end silently; collisions have no exit callback here.
        for (int i = touchPairs.Count - 1; i >= 0; i--)
            if (touchPairs[i].A == c || touchPairs[i].B == c) RemovePairAt(touchPairs, touchIndex, i);
        // A collider on its way out of the scene takes its ignored pairs with it.
        if (ignoredPairs.Count > 0 && c.HasObject && (c.IsBeingDestroyed || c.GameObject.IsBeingDestroyed || c.IsDestroyed))
        {
            int serial = c.serial;
            // Takes the key apart as Key built it: the high half holds the smaller serial, the low
            // half the larger. Colliders that are only switched off do not get here, so their
            // ignored pairs remain.
            ignoredPairs.RemoveWhere(k => (int)(k >> 32) == serial || (int)k == serial);
        }
    }

    /// <summary>
    /// For changes to the collider's own settings, which do not show in the transform's version.
    /// Its mass distribution may have changed too, hence the dirty inertia.
    /// </summary>
    internal void ColliderChanged(Collider c)
    {
        if (c.slot < 0) return;
        RefreshShape(c);
        UpdateProxy(c);
        if (c.body != null) c.body.inertiaDirty = true;
        WakeAround(c.aabb);
    }

    internal void AddJoint(HingeJoint j)
    {
        // A joint's index doubles as its registered mark: negative means it is not in the list, so
        // adding or removing twice does nothing.
        if (j.index >= 0) return;
        j.index = joints.Count;
        joints.Add(j);
        j.needsSetup = true;
    }

    internal void RemoveJoint(HingeJoint j)
    {
        if (j.index < 0) return;
        joints.SwapRemoveAt(j.index).index = j.index;
        j.index = -1;
    }

    private void RefreshShape(Collider c)
    {
        var t = c.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        // Mirrored scales count by size only, so shapes do not get negative extents.
        Vector3 s = Vector3.Abs(t.LossyScale);
        // Noted before the finite test, so a bad transform is reported once per change and not
        // again at each step.
        c.seenVersion = t.Version;
        c.cachedScale = s;
        var shape = c.BuildShape(p, q, s);
        if (!shape.IsFinite)
        {
            ReportBad(c, "position");
            return; // keeps its last finite shape
        }
        c.shape = shape;
        c.aabb = shape.ComputeAabb();
        // The arrays that queries read must follow the collider's own copy, or a query would test
        // an outdated shape.
        if (c.slot >= 0) { shapes[c.slot] = shape; triggers[c.slot] = c.IsTrigger; }
    }

    /// <summary>The collider's box in the grid: exact for static colliders, with a margin for movers.</summary>
    private void UpdateProxy(Collider c)
    {
        if (c.slot < 0) return;
        if (!c.isMover) { grid.Update(c.slot, c.aabb); return; }
        // A mover's box is replaced only once the collider has left it; until then the old, larger
        // box still finds it.
        if (!grid.Box(c.slot).Contains(c.aabb)) grid.Update(c.slot, c.aabb.Inflated(MoverMargin));
    }

    /// <summary>Wakes sleeping bodies whose colliders touch a box: something under or beside them changed.</summary>
    private void WakeAround(in Aabb box)
    {
        // Without movers no collider has a body, so there is nothing to wake.
        if (movers.Count == 0) return;
        var v = new WakeVisitor { World = this };
        // The 5 cm margin reaches bodies that rest beside the box with a small gap.
        grid.Query(box.Inflated(0.05f), ref v);
    }

    /// <summary>
    /// Works on grid boxes alone, without testing shapes, so a body that is merely close may wake
    /// as well; it falls asleep again if nothing disturbs it.
    /// </summary>
    private struct WakeVisitor : IGridVisitor
    {
        public PhysicsWorld World;
        public bool Visit(int item)
        {
            var b = World.slots[item]?.body;
            if (b != null && b.sleeping) b.WakeUp();
            return true;
        }
    }

    // ---- ignoring ----

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == null || b == null || a == b) return;
        if (a.serial == 0) a.serial = ++serials;
        if (b.serial == 0) b.serial = ++serials;
        if (ignore) ignoredPairs.Add(Key(a, b));
        else ignoredPairs.Remove(Key(a, b));
        // A body asleep on the other collider has to notice that its support is gone, or is back.
        a.body?.WakeUp();
        b.body?.WakeUp();
    }

    internal bool GetIgnoreCollision(Collider a, Collider b)
        => a != null && b != null && a.serial != 0 && b.serial != 0 && ignoredPairs.Contains(Key(a, b));

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // The cast turns negative numbers into huge ones, so one comparison rejects both ends of
        // the range.
        if ((uint)a >= 32u || (uint)b >= 32u) return;
        // Both mirrored bits change together: ignoring 3 and 5 clears bit 5 in row 3 and bit 3 in
        // row 5.
        if (ignore) { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
        else { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
    }

    /// <summary>
    /// Layers outside 0 to 31 count as not ignored.
    /// </summary>
    internal bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a < 32u && (uint)b < 32u && (layerMatrix[a] & (1u << b)) == 0;

    /// <summary>
    /// The common filter for contacts, triggers and sweeps. It must give the same answer for (a, b)
    /// and (b, a), since which side asks depends on slot order.
    /// </summary>
    private bool MayInteract(Collider a, Collider b)
    {
        if (a == b) return false;
        // Parts of one body, or of one controller, never meet each other. A collider with a body
        // has no controller, so one comparison is enough.
        if (a.body != null ? a.body == b.body : (a.controller != null && a.controller == b.controller)) return false;
        if (a.body != null && !a.body.DetectCollisions) return false;
        if (b.body != null && !b.body.DetectCollisions) return false;
        // The mask keeps the row index within the 32 entries.
        int la = a.GameObject.Layer & 31, lb = b.GameObject.Layer & 31;
        if ((layerMatrix[la] & (1u << lb)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(Key(a, b));
    }

    // ---- step ----

    partial void StepCore(float dt)
    {
        // slotCount exceeds freeCount exactly when a slot is in use. Pending exits count as well:
        // after the last collider is gone, its exits still have to be delivered. Several formulas
        // below divide by dt, hence the test for a positive value.
        if (dt > 0f && (slotCount > freeCount || bodies.Count > 0 || pendingExits.Count > 0 || triggerPairs.Count > 0))
            Step3D(dt);
        World2D.Step(dt);
    }

    /// <summary>
    /// stamp goes up first because the phases mark and compare with it. Boxes are grown before
    /// pairs are searched, contacts are built before the solver needs them, and triggers are tested
    /// once the bodies have moved.
    /// </summary>
    private void Step3D(float dt)
    {
        stamp++;
        SyncFromTransforms();
        IntegrateVelocities(dt);
        UpdateMovers(dt);
        FindPairs();
        BuildContacts(dt);
        PrepareJoints(dt);
        Solve(dt);
        SweepFastBodies(dt);
        IntegratePositions(dt);
        UpdateTriggers();
        UpdateTouches();
        Dispatch();
    }

    /// <summary>Transforms moved by scripts since the last step: bodies jump there, static colliders move in the grid.</summary>
    private void SyncFromTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            if (t.Version == b.seenVersion) continue;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            if (Mathf.IsFinite(p) && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W))
            {
                b.position = p;
                b.rotation = q;
            }
            else
            {
                ReportBad(b, "position");
                // The transform gets the last simulated pose back. This happens before the movers
                // are looked at, so their shapes are built from the repaired transform.
                WriteBack(b);
            }
            b.seenVersion = t.Version;
            // A body moved by a script may have lost its support, so it cannot go on sleeping.
            b.WakeUp();
        }
        for (int i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            var t = c.Transform;
            if (t.Version == c.seenVersion) continue;
            var before = c.aabb;
            // Must be read before RefreshShape replaces the shape; it is the start of the path to
            // be tested.
            Vector3 from = c.shape.Center;
            RefreshShape(c);
            // A body's collider that a script moves by its transform each frame (shots, enemies) is tested along the
            // way it went, as fast bodies are. Not when it was only put in place after appearing, nor after a jump
            // longer than MaxSweptJump, which is taken for a teleport.
            if (c.body != null && c.joinedStamp < stamp - 1 && Vector3.DistanceSquared(from, c.shape.Center) <= MaxSweptJump * MaxSweptJump)
            {
                c.jumped = true;
                c.jumpFrom = from;
            }
            // RefreshShape kept the last finite shape, so the position is worked back from its
            // centre by taking off the scaled offset.
            if (!Mathf.IsFinite(t.Position) && c.controller != null && c.controller == c && c.body == null)
            {
                // A controller put at a bad place goes back to where its shape still is.
                t.Position = c.shape.Center - c.Center * c.cachedScale;
                c.seenVersion = t.Version;
            }
            // The jump's start lives on in jumpFrom; UpdateMovers puts it back into prevCenter for
            // colliders that are swept.
            c.prevCenter = c.shape.Center;
            UpdateProxy(c);
            // Movers without a body belong to controllers. Both places matter: something may have
            // rested at the old one, and the new one may now touch a sleeper.
            if (c.body == null) WakeAround(Aabb.Union(before, c.aabb));
        }
        SyncStatics();
    }

    /// <summary>A transform carrying static colliders changed: noted now, handled at the next step (or query sync).</summary>
    void ITransformWatcher.TransformMoved(Transform t)
    {
        // One entry per transform and round, however often it moves between steps.
        if (t.PhysicsMovedStamp == syncRound) return;
        t.PhysicsMovedStamp = syncRound;
        movedStatics.Add(t);
    }

    /// <summary>Static colliders whose transforms changed move in the grid: the cost follows what moved, not how many there are.</summary>
    private void SyncStatics()
    {
        if (movedStatics.Count == 0) return;
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var t = movedStatics[i];
            // The transform may have lost its last static collider, or gone to another world,
            // after it was noted.
            if (t.PhysicsWatch != this) continue;
            var comps = t.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                // Movers on the same object are handled by their own loop, and a collider already
                // refreshed at this version needs no second visit.
                if (comps[k] is not Collider c || c.slot < 0 || c.isMover || t.Version == c.seenVersion) continue;
                var before = c.aabb;
                RefreshShape(c);
                grid.Update(c.slot, c.aabb);
                WakeAround(Aabb.Union(before, c.aabb));
            }
        }
        movedStatics.Clear();
        // Without this, transforms handled now would still look noted and their next move would be
        // dropped.
        syncRound++;
    }

    internal void SyncTransforms()
    {
        // Queries only: bodies keep their simulated state until the step.
        for (int i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            if (c.Transform.Version == c.seenVersion) continue;
            // Only the collider's seenVersion advances. The body keeps its own, so the next step
            // still sees that the transform moved.
            RefreshShape(c);
            UpdateProxy(c);
        }
        SyncStatics();
    }

    /// <summary>
    /// Active colliders search for pairs; the rest can only be found. A kinematic body counts even
    /// when marked asleep.
    /// </summary>
    private static bool IsActive(Collider c)
        => c.controller != null || (c.body != null && (c.body.IsKinematic || !c.body.sleeping));

    /// <summary>
    /// Turns the forces and velocity changes gathered since the last step into velocities.
    /// Positions stay as they are, so contacts are still built for the old pose.
    /// </summary>
    private void IntegrateVelocities(float dt)
    {
        Vector3 g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // The pose to return to if this step ends in numbers that are not finite.
            b.prevPosition = b.position;
            b.prevRotation = b.rotation;
            if (b.IsKinematic)
            {
                // The velocity that reaches the target in exactly this step, so contacts feel the
                // motion: a target 0.1 m away at dt 0.02 gives 5 m/s. Without a target the body
                // counts as standing still.
                b.velocity = b.hasMoveTarget ? (b.moveTarget - b.position) / dt : Vector3.Zero;
                b.angularVelocity = b.hasRotationTarget ? AngularVelocityBetween(b.rotation, b.rotationTarget, dt) : Vector3.Zero;
                ClearAccumulators(b);
                continue;
            }
            // Gravity alone does not wake a sleeper; any gathered force, torque or velocity change
            // does.
            if (b.sleeping && b.force == Vector3.Zero && b.deltaV == Vector3.Zero && b.torque == Vector3.Zero && b.deltaW == Vector3.Zero && b.angularAcceleration == Vector3.Zero)
                continue;
            b.sleeping = false;
            if (b.inertiaDirty) ComputeInertia(b);
            b.invInertiaWorld = WorldInvInertia(b);
            float invMass = 1f / b.Mass;
            // deltaV is added as it is, whatever the mass, while force is divided by the mass and
            // acts over dt.
            Vector3 v = b.velocity + b.deltaV + (b.force * invMass + (b.UseGravity ? g : Vector3.Zero)) * dt;
            Vector3 w = b.angularVelocity + b.deltaW + (b.invInertiaWorld.Transform(b.torque) + b.angularAcceleration) * dt;
            // Dividing instead of multiplying by 1 - Drag * dt keeps strong drag stable: at Drag
            // 100 and dt 0.02 the velocity drops to a third, where the other form would turn it
            // around.
            v *= 1f / (1f + b.Drag * dt);
            w *= 1f / (1f + b.AngularDrag * dt);
            ClearAccumulators(b);
            if (!Mathf.IsFinite(v) || !Mathf.IsFinite(w))
            {
                ReportBad(b, "velocity");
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
    /// The constant spin that turns one rotation into the other within dt. A quarter turn has W
    /// 0.7071, so the angle is 2 * acos(0.7071) = 1.571 rad, or about 78.5 rad/s at dt 0.02.
    /// </summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way
        // round.
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        // With almost no rotation there is no usable axis, and the division below would blow up.
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    /// <summary>
    /// Zeroes the frozen axes. The code reads bits 1 to 3 of the constraints for X, Y and Z of
    /// linear motion and bits 4 to 6 for rotation.
    /// </summary>
    private static Vector3 Freeze(Vector3 v, RigidbodyConstraints c, bool linear)
    {
        if (c == RigidbodyConstraints.None) return v;
        int shift = linear ? 1 : 4;
        if (((int)c >> shift & 1) != 0) v.X = 0f;
        if (((int)c >> (shift + 1) & 1) != 0) v.Y = 0f;
        if (((int)c >> (shift + 2) & 1) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>
    /// Shortens the spin but keeps its axis: length 10 with a limit of 7 is scaled by 0.7. A
    /// negative limit means no limit.
    /// </summary>
    private static Vector3 ClampSpin(Vector3 w, float max)
    {
        float l2 = w.LengthSquared();
        return l2 > max * max && max >= 0f ? w * (max / MathF.Sqrt(l2)) : w;
    }

    /// <summary>
    /// Derives the inverse inertia along the body's own axes from one collider's shape and clears
    /// the dirty flag. WorldInvInertia must run afterwards to bring the result into world space.
    /// </summary>
    private static void ComputeInertia(Rigidbody b)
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
                        // The usual solid box formula: 12 kg with sides 1, 2 and 3 gives (4 + 9, 1
                        // + 9, 1 + 4) = (13, 10, 5).
                        Vector3 size = s.Half * 2f, sq = size * size;
                        inertia = new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (m / 12f);
                        break;
                    }
                default:
                    {
                        // Treated as a solid cylinder as long as the whole shape, caps included:
                        // radius 0.5 with end points 1 m apart gives h = 2.
                        float r = s.Radius, h = Vector3.Distance(s.P0, s.P1) + 2f * r;
                        float axial = 0.5f * m * r * r, side = m * (3f * r * r + h * h) / 12f;
                        // The axis in the body's frame.
                        Vector3 ax = Vector3.Abs(Vector3.Transform(Vector3.Normalize(s.P1 - s.P0 + new Vector3(0, 1e-9f, 0)), Quaternion.Inverse(b.rotation)));
                        // The long axis is snapped to the nearest body axis; anything not clearly
                        // along X or Z counts as Y. The tiny Y offset above gives a direction even
                        // when both end points coincide.
                        inertia = ax.X > 0.9f ? new Vector3(axial, side, side) : ax.Z > 0.9f ? new Vector3(side, side, axial) : new Vector3(side, axial, side);
                        break;
                    }
            }
            // Reached after the first collider that was not skipped, so the others do not add to
            // the inertia.
            break;
        }
        // The floor keeps a flat or tiny shape from giving an infinite inverse.
        b.invInertiaLocal = new Vector3(1f / MathF.Max(inertia.X, 1e-9f), 1f / MathF.Max(inertia.Y, 1e-9f), 1f / MathF.Max(inertia.Z, 1e-9f));
    }

    /// <summary>
    /// Clearing both the row and the column of a frozen world axis stops torque from turning the
    /// body about it, and stops torque about it from leaking into the other axes.
    /// </summary>
    private static Mat3 WorldInvInertia(Rigidbody b)
    {
        var m = Mat3.RotatedDiagonal(b.rotation, b.invInertiaLocal);
        var c = b.Constraints;
        if ((c & RigidbodyConstraints.FreezeRotation) == 0) return m;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) { m.R0 = Vector3.Zero; m.R1.X = 0f; m.R2.X = 0f; }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) { m.R1 = Vector3.Zero; m.R0.Y = 0f; m.R2.Y = 0f; }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) { m.R2 = Vector3.Zero; m.R0.Z = 0f; m.R1.Z = 0f; }
        return m;
    }

    /// <summary>Active movers: note where they start and grow their grid boxes over the path they are about to take.</summary>
    private void UpdateMovers(float dt)
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            c.swept = false;
            if (!IsActive(c)) { c.jumped = false; continue; }
            // Marks the collider as active in this step; Candidate and the passes that end pairs
            // rely on it.
            c.activeStamp = stamp;
            c.prevCenter = c.shape.Center;
            Vector3 d = c.body != null ? c.body.velocity * dt : Vector3.Zero;
            var tight = c.aabb;
            if (c.jumped)
            {
                c.jumped = false;
                // Leads from the present centre back to where the script's move began, so the box
                // can cover the whole way.
                Vector3 back = c.jumpFrom - c.shape.Center;
                c.prevCenter = c.jumpFrom;
                // Swept when it went further than half its inner radius: a ball of radius 0.2 m
                // after more than 0.1 m. IntegratePositions decides again for bodies it moves; a
                // kinematic body without a target keeps this value.
                c.swept = back.Length() > 0.5f * MathF.Max(c.shape.InnerRadius, 1e-4f);
                tight = Aabb.Union(tight, new Aabb(tight.Min + back, tight.Max + back));
            }
            if (d != Vector3.Zero)
            {
                var moved = new Aabb(tight.Min + d, tight.Max + d);
                tight = Aabb.Union(tight, moved);
            }
            var fat = tight.Inflated(MoverMargin);
            if (d != Vector3.Zero)
            {
                // Lead the box further along the motion so steady movers rarely leave it.
                fat = Aabb.Union(fat, new Aabb(fat.Min + d, fat.Max + d));
            }
            // The same box serves both sides of a mover pair, so either mover finds the other.
            grid.Update(c.slot, fat);
        }
    }

    private struct PairVisitor : IGridVisitor
    {
        public PhysicsWorld World;
        public Collider Self;
        public bool Visit(int item)
        {
            // The grid holds only slots in use, because Unregister takes the entry out before it
            // clears the slot.
            World.Candidate(Self, World.slots[item]!);
            return true;
        }
    }

    /// <summary>
    /// Runs once all movers have their new boxes; searching while boxes still changed could miss a
    /// mover that comes later in the list.
    /// </summary>
    private void FindPairs()
    {
        triggerCandidates.Clear();
        contactCandidates.Clear();
        for (int i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            if (c.activeStamp != stamp) continue;
            var v = new PairVisitor { World = this, Self = c };
            grid.Query(grid.Box(c.slot), ref v);
        }
    }

    private void Candidate(Collider self, Collider other)
    {
        // A collider's own box lies inside the area it searches, so it finds itself too.
        if (other == self) return;
        // A pair of two active movers is taken once, by the one in the lower slot.
        if (other.activeStamp == stamp && other.slot < self.slot) return;
        if (!MayInteract(self, other)) return;
        // Sorted out before the test for dynamic bodies, so kinematic bodies and controllers set
        // off triggers as well.
        if (self.IsTrigger || other.IsTrigger)
        {
            triggerCandidates.Add((self, other));
            return;
        }
        var ba = self.body;
        var bb = other.body;
        bool dynA = ba != null && !ba.IsKinematic, dynB = bb != null && !bb.IsKinematic;
        // With neither side free to move there is nothing for the solver to do.
        if (!dynA && !dynB) return;
        // A sleeping body touched by an active one wakes and takes part from now on.
        if (dynB && bb!.sleeping)
        {
            bb.WakeUp();
            // A kinematic body or controller only wakes the sleeper here; the contact begins with
            // the next step, when the woken body is active itself.
            if (!dynA) return;
        }
        contactCandidates.Add((self, other));
    }

    // ---- contacts and solver ----

    private struct SolverBody
    {
        public Vector3 V, W;
        public Vector3 BiasV, BiasW; // pushes out of overlaps: move the body this step, then are dropped
        public Vector3 InvMass; // per axis, zero on frozen axes
        public Mat3 InvI;
        public Vector3 Position;
    }

    private struct SolverContact
    {
        /// <summary>
        /// Indices into sbodies, with 0 for the immovable world. RA and RB run from each body's
        /// position to the contact point.
        /// </summary>
        public int A, B;
        public Vector3 RA, RB, N, T1, T2;
        public float MassN, MassT1, MassT2, Target, Friction, BiasTarget;
        /// <summary>
        /// Totals over the passes. The limits apply to these totals, not to single corrections, so
        /// a later pass can take back what an earlier one gave too much.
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
    /// Room for four points stored inside the struct, so assigning it copies them all;
    /// BuildContacts counts on that.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct CachedPoints
    {
        private CachedPoint first;
    }

    private struct CachedManifold
    {
        /// <summary>
        /// Lets Solve mend cacheIndex when it moves an entry to another place.
        /// </summary>
        public long Key;
        public CachedPoints Points;
        public int Count, Stamp;
    }

    private CachedManifold[] cache = new CachedManifold[256];
    private int cacheCount;
    private readonly Dictionary<long, int> cacheIndex = new();
    private const float WarmMatch = 0.05f; // a point that moved less than this keeps its impulses

    private SolverBody[] sbodies = new SolverBody[64];
    private SolverContact[] scontacts = new SolverContact[256];
    private int contactCount;

    /// <summary>
    /// Static colliders, controllers and sleeping bodies share entry 0. An awake kinematic body has
    /// its own entry, with no inverse mass but with its velocity, so it can push others.
    /// </summary>
    private int SolverIndex(Collider c) => c.body != null && !c.body.sleeping ? c.body.index + 1 : 0;

    /// <summary>
    /// Loads the bodies into the solver, finds the contact points of each candidate pair and
    /// prepares one solver row per point. It also records a collision event when a pair starts
    /// touching.
    /// </summary>
    private void BuildContacts(float dt)
    {
        int nb = bodies.Count + 1;
        if (sbodies.Length < nb) sbodies = new SolverBody[Math.Max(nb, sbodies.Length * 2)];
        sbodies[0] = new SolverBody { InvI = Mat3.Zero };
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            ref var s = ref sbodies[i + 1];
            s.Position = b.position;
            s.BiasV = s.BiasW = Vector3.Zero;
            if (b.IsKinematic || b.sleeping)
            {
                // Zero inverse mass means impulses leave the velocity unchanged; a kinematic body
                // still passes its own velocity on to what it touches.
                s.V = b.sleeping ? Vector3.Zero : b.velocity;
                s.W = b.sleeping ? Vector3.Zero : b.angularVelocity;
                s.InvMass = Vector3.Zero;
                s.InvI = Mat3.Zero;
                continue;
            }
            // A body woken during the pair search was passed over by IntegrateVelocities, so its
            // inertia may still be out of date.
            if (b.inertiaDirty) { ComputeInertia(b); b.invInertiaWorld = WorldInvInertia(b); }
            s.V = b.velocity;
            s.W = b.angularVelocity;
            s.InvMass = Freeze(new Vector3(1f / b.Mass), b.Constraints, linear: true);
            s.InvI = b.invInertiaWorld;
        }
        contactCount = 0;
        collisionEvents.Clear();
        eventContacts.Clear();
        for (int i = 0; i < contactCandidates.Count; i++)
        {
            var (a, b) = contactCandidates[i];
            int ia = SolverIndex(a), ib = SolverIndex(b);
            ref var A = ref sbodies[ia];
            ref var B = ref sbodies[ib];
            Vector3 rel = B.V - A.V;
            // Looks ahead by the distance the two can close in this step, at most 2 m: 10 m/s at
            // dt 0.02 gives a margin of 0.22 m. Contacts thus exist before the shapes meet.
            float margin = 0.02f + MathF.Min(rel.Length() * dt, 2f);
            Manifold m = default;
            if (!Narrow.Collide(a.shape, b.shape, margin, ref m)) continue;
            // Plain averages, with 0 bounce and 0.6 friction standing in for a missing material:
            // bounciness 0.8 against none gives 0.4.
            float e = 0.5f * ((a.Material?.Bounciness ?? 0f) + (b.Material?.Bounciness ?? 0f));
            float mu = 0.5f * ((a.Material?.DynamicFriction ?? 0.6f) + (b.Material?.DynamicFriction ?? 0.6f));
            // Contacts found ahead of time do not count as a collision until the gap is 1 cm or
            // less.
            bool touching = m.MinSeparation <= 0.01f;
            int evt = -1;
            if (touching)
            {
                long key = Key(a, b);
                // A pair already touching only has its stamp renewed; the event below is made just
                // once, when contact begins.
                if (touchIndex.TryGetValue(key, out int ti))
                {
                    var tp = touchPairs[ti];
                    tp.Stamp = stamp;
                    touchPairs[ti] = tp;
                }
                else
                {
                    touchIndex[key] = touchPairs.Count;
                    touchPairs.Add(new Pair { A = a, B = b, Stamp = stamp });
                    evt = collisionEvents.Count;
                    collisionEvents.Add(new CollisionEvent { A = a, B = b, RelativeVelocity = rel, First = eventContacts.Count, Count = m.Count });
                    for (int k = 0; k < m.Count; k++) eventContacts.Add(m.Points[k]);
                }
            }
            long pairKey = Key(a, b);
            if (!cacheIndex.TryGetValue(pairKey, out int ci))
            {
                // The cache may only grow here, before the ref into it is taken; growing later
                // would leave the ref pointing at the old array.
                if (cacheCount == cache.Length) Array.Resize(ref cache, cache.Length * 2);
                ci = cacheCount++;
                cache[ci] = new CachedManifold { Key = pairKey };
                cacheIndex[pairKey] = ci;
            }
            ref var cm = ref cache[ci];
            // Taken as a copy because the loop below overwrites the points while still searching
            // the old ones.
            CachedPoints old = cm.Points;
            // Impulses count only if the pair was in contact in the step just before.
            int oldCount = cm.Stamp == stamp - 1 ? cm.Count : 0;
            cm.Stamp = stamp;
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
                // The tangents depend on the normal alone, so while it barely changes, the kept
                // friction impulses still point the right way.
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
                // Velocity of B relative to A at the contact point. Normals run from A to B, so a
                // negative vn means the two are closing.
                Vector3 dv = B.V + Vector3.Cross(B.W, sc.RB) - A.V - Vector3.Cross(A.W, sc.RA);
                float vn = Vector3.Dot(dv, sc.N);
                float s = p.Separation;
                // An overlap is undone by a separate push that moves the body but leaves its velocity alone,
                // so resting stacks do not gain energy and hop.
                float target = s > 0f ? -s / dt : 0f;               // a gap may close, no more
                // A bounce needs an approach faster than the threshold that closes the gap within
                // this step. With e = 0.5 and vn = -4 the target becomes 2 m/s apart.
                if (e > 0f && vn < -BounceThreshold && s + vn * dt <= Slop) target = MathF.Max(target, -e * vn);
                sc.Target = target;
                // Overlap 0.055 m at dt 0.02: 0.2 * (0.055 - 0.005) / 0.02 = 0.5 m/s, well below
                // MaxPush.
                sc.BiasTarget = s < -Slop ? MathF.Min(Baumgarte * (-s - Slop) / dt, MaxPush) : 0f;
                sc.AccBias = 0f;
            }
        }
    }

    /// <summary>
    /// Two directions at right angles to a unit normal. The branch leaves out X only when Y and Z
    /// are long enough to normalise: n = (0, 1, 0) gives t1 = (0, 0, -1) and t2 = (-1, 0, 0).
    /// </summary>
    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) < 0.57f ? Vector3.Normalize(new Vector3(0f, n.Z, -n.Y)) : Vector3.Normalize(new Vector3(n.Y, -n.X, 0f));
        t2 = Vector3.Cross(n, t1);
    }

    /// <summary>
    /// Returns the effective mass along n, that is the impulse needed for 1 m/s of change. Two 2 kg
    /// bodies hit through their centres give k = 0.5 + 0.5 and a result of 1. If neither side can
    /// move the result is 0, so the row applies no impulse.
    /// </summary>
    private static float InvEffective(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 n)
    {
        Vector3 ca = Vector3.Cross(ra, n), cb = Vector3.Cross(rb, n);
        float k = Vector3.Dot(n, a.InvMass * n) + Vector3.Dot(n, b.InvMass * n)
                + Vector3.Dot(ca, a.InvI.Transform(ca)) + Vector3.Dot(cb, b.InvI.Transform(cb));
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// Equal and opposite: p pushes B and its reverse pushes A. Multiplying by InvMass per axis
    /// leaves frozen axes untouched.
    /// </summary>
    private static void ApplyImpulse(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 p)
    {
        a.V -= a.InvMass * p;
        a.W -= a.InvI.Transform(Vector3.Cross(ra, p));
        b.V += b.InvMass * p;
        b.W += b.InvI.Transform(Vector3.Cross(rb, p));
    }

    /// <summary>
    /// Works in five parts: apply last step's impulses, iterate on velocities, store the impulses,
    /// push overlaps apart, and write the results back to the bodies.
    /// </summary>
    private void Solve(float dt)
    {
        var sb = sbodies;
        for (int i = 0; i < contactCount; i++)
        {
            ref var c = ref scontacts[i];
            if (c.AccN == 0f && c.AccT1 == 0f && c.AccT2 == 0f) continue;
            ApplyImpulse(ref sb[c.A], ref sb[c.B], c.RA, c.RB, c.N * c.AccN + c.T1 * c.AccT1 + c.T2 * c.AccT2);
        }
        for (int it = 0; it < VelocityIterations; it++)
        {
            // Joints go first in each pass, so contacts have the last word and a joint is less
            // able to press a body through the floor.
            SolveJoints(dt);
            for (int i = 0; i < contactCount; i++)
            {
                ref var c = ref scontacts[i];
                ref var A = ref sb[c.A];
                ref var B = ref sb[c.B];
                Vector3 dv = B.V + Vector3.Cross(B.W, c.RB) - A.V - Vector3.Cross(A.W, c.RA);
                // Friction, bounded by the normal push of the last pass.
                float maxF = c.Friction * c.AccN;
                float l1 = -Vector3.Dot(dv, c.T1) * c.MassT1;
                // Math.Clamp needs maxF at zero or above; AccN never drops below zero, so that
                // rests on the friction value.
                float n1 = Math.Clamp(c.AccT1 + l1, -maxF, maxF);
                l1 = n1 - c.AccT1; c.AccT1 = n1;
                float l2 = -Vector3.Dot(dv, c.T2) * c.MassT2;
                float n2 = Math.Clamp(c.AccT2 + l2, -maxF, maxF);
                l2 = n2 - c.AccT2; c.AccT2 = n2;
                ApplyImpulse(ref A, ref B, c.RA, c.RB, c.T1 * l1 + c.T2 * l2);
                // Friction has just changed the velocities, so the normal part must start from
                // fresh ones.
                dv = B.V + Vector3.Cross(B.W, c.RB) - A.V - Vector3.Cross(A.W, c.RA);
                float vn = Vector3.Dot(dv, c.N);
                float l = (c.Target - vn) * c.MassN;
                // Contacts push but never pull. With AccN at 5 and l at -7 the total stops at 0,
                // and only -5 is applied.
                float acc = MathF.Max(c.AccN + l, 0f);
                l = acc - c.AccN;
                c.AccN = acc;
                ApplyImpulse(ref A, ref B, c.RA, c.RB, c.N * l);
            }
        }
        // Must come before the clean-up below, which moves cache entries and would make the Cache
        // indices wrong.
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
            if (cache[i].Stamp == stamp) continue;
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
            var e = collisionEvents[c.Event];
            // Sums the normal impulses over the pair's points, without friction. The sum points
            // from A to B, so it is the push B received.
            e.Impulse += c.N * c.AccN;
            collisionEvents[c.Event] = e;
        }
        for (int it = 0; it < PushIterations; it++)
        {
            for (int i = 0; i < contactCount; i++)
            {
                ref var c = ref scontacts[i];
                // Only points with an overlap beyond Slop take part.
                if (c.BiasTarget <= 0f && c.AccBias <= 0f) continue;
                ref var A = ref sb[c.A];
                ref var B = ref sb[c.B];
                // The same scheme as above, but on the separate push velocities, so undoing an
                // overlap adds no speed to the body.
                Vector3 dv = B.BiasV + Vector3.Cross(B.BiasW, c.RB) - A.BiasV - Vector3.Cross(A.BiasW, c.RA);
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
        // Entry i + 1 belongs to body i, so the body list must not have changed since
        // BuildContacts.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic || b.sleeping) continue;
            ref var s = ref sb[i + 1];
            b.velocity = Freeze(s.V, b.Constraints, linear: true);
            b.angularVelocity = ClampSpin(Freeze(s.W, b.Constraints, linear: false), b.MaxAngularVelocity);
            b.pushVelocity = Freeze(s.BiasV, b.Constraints, linear: true);
            b.pushSpin = Freeze(s.BiasW, b.Constraints, linear: false);
        }
    }

    // ---- fast bodies ----

    private struct SweepVisitor : IGridVisitor
    {
        public PhysicsWorld World;
        public Rigidbody Body;
        public Collider Self;
        public Vector3 Origin, Dir;
        public float Radius;
        public float BestT;
        public Vector3 Normal;
        public Collider? Hit;

        public bool Visit(int item)
        {
            var c = World.slots[item]!;
            if (c.IsTrigger || c.body == Body || !World.MayInteract(Self, c)) return true;
            if (c.body != null && !c.body.IsKinematic && !c.body.sleeping) return true; // bodies meet through contacts
            if (Geometry.RayShape(Origin, Dir, BestT, Radius, c.shape, out float t, out Vector3 n) && t < BestT)
            {
                BestT = t; Normal = n; Hit = c;
            }
            return true;
        }
    }

    /// <summary>Bodies moving more than their inner radius in a step are swept along their path and stop at the first solid thing.</summary>
    private void SweepFastBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Reset for each body, as IntegratePositions multiplies by it even when nothing is
            // hit.
            b.sweepScale = 1f;
            if (b.IsKinematic || b.sleeping) continue;
            Vector3 d = b.velocity * dt;
            float len = d.Length();
            if (len < 1e-6f) continue;
            Vector3 dir = d / len;
            float best = len;
            Vector3 normal = default;
            Collider? hit = null;
            foreach (var c in b.colliders)
            {
                if (c.IsTrigger) continue;
                float r = c.shape.InnerRadius;
                if (len <= r) continue; // shorter moves are caught by the speculative contacts
                var v = new SweepVisitor { World = this, Body = b, Self = c, Origin = c.shape.Center, Dir = dir, Radius = r, BestT = best };
                Vector3 end = v.Origin + d;
                // The box round the whole path of the ball, from start to end and widened by its
                // radius.
                grid.Query(new Aabb(Vector3.Min(v.Origin, end) - new Vector3(r), Vector3.Max(v.Origin, end) + new Vector3(r)), ref v);
                if (v.Hit != null && v.BestT < best) { best = v.BestT; normal = v.Normal; hit = v.Hit; }
            }
            if (hit == null) continue;
            // The free share of the path, less 1 cm so the body does not end in contact: a hit at
            // 0.5 m on a 2 m path gives 0.49 / 2 = 0.245.
            b.sweepScale = MathF.Max(0f, best - 0.01f) / len;
            float vn = Vector3.Dot(b.velocity, normal);
            if (vn < 0f)
            {
                float e = 0.5f * ((hit.Material?.Bounciness ?? 0f) + (b.colliders[0].Material?.Bounciness ?? 0f));
                // Takes away the speed into the surface and adds the bounce: vn = -10 with e = 0.3
                // adds 13 along the normal, which leaves 3 m/s outwards.
                b.velocity -= normal * ((1f + e) * vn);
            }
        }
    }

    // ---- moving bodies ----

    private void IntegratePositions(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.sleeping && !b.IsKinematic) continue;
            Vector3 p = b.position;
            Quaternion q = b.rotation;
            if (b.IsKinematic)
            {
                // Without a target a kinematic body stays put, and its colliders keep the swept
                // flag UpdateMovers gave them.
                if (!b.hasMoveTarget && !b.hasRotationTarget) continue;
                if (b.hasMoveTarget) p = b.moveTarget;
                if (b.hasRotationTarget) q = b.rotationTarget;
                // A target holds for one step only; to keep moving, it must be set again.
                b.hasMoveTarget = b.hasRotationTarget = false;
            }
            else
            {
                // For a dynamic body too, a target replaces the motion from velocity for this
                // step.
                if (b.hasMoveTarget) { p = b.moveTarget; b.hasMoveTarget = false; }
                else p += (b.velocity * b.sweepScale + b.pushVelocity) * dt;
                if (b.hasRotationTarget) { q = b.rotationTarget; b.hasRotationTarget = false; }
                else q = Integrate(q, b.angularVelocity + b.pushSpin, dt);
                // The push has done its work; leaving it would move the body again at the next
                // step.
                b.pushVelocity = b.pushSpin = Vector3.Zero;
                // Falling asleep.
                if (b.velocity.LengthSquared() < SleepLinear && b.angularVelocity.LengthSquared() < SleepAngular && !HasMotor(b))
                {
                    b.sleepTime += dt;
                    // The body must stay slow for half a second without a break, about 25 steps at
                    // dt 0.02; one faster step sets the time back to zero.
                    if (b.sleepTime >= TimeToSleep) { b.sleeping = true; b.velocity = Vector3.Zero; b.angularVelocity = Vector3.Zero; }
                }
                else b.sleepTime = 0f;
            }
            // One sum checks all four parts, because an infinite or NaN part makes the sum so too.
            if (!Mathf.IsFinite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
            {
                ReportBad(b, "position");
                p = b.prevPosition;
                q = b.prevRotation;
                b.velocity = b.angularVelocity = Vector3.Zero;
            }
            b.position = p;
            b.rotation = q;
            // Comes before the colliders are moved, since those on child objects read their place
            // from the transforms.
            WriteBack(b);
            // Colliders follow and are marked for swept trigger tests when they moved far.
            for (int k = 0; k < b.colliders.Count; k++)
            {
                var c = b.colliders[k];
                if (c.Transform == b.Transform)
                {
                    // On the body's own object the new pose is known, so the shape is built
                    // without reading the transform back.
                    var shape = c.BuildShape(p, q, c.cachedScale);
                    if (shape.IsFinite) { c.shape = shape; c.aabb = shape.ComputeAabb(); shapes[c.slot] = shape; }
                    c.seenVersion = c.Transform.Version;
                }
                else RefreshShape(c);
                // prevCenter was noted in UpdateMovers and is the start of a script's jump if
                // there was one, so this distance covers both moves.
                float moved = Vector3.Distance(c.prevCenter, c.shape.Center);
                c.swept = moved > 0.5f * MathF.Max(c.shape.InnerRadius, 1e-4f);
                UpdateProxy(c);
            }
        }
    }

    /// <summary>
    /// A body whose motor ran in this step must not fall asleep, even while it hardly turns.
    /// </summary>
    private bool HasMotor(Rigidbody b) => b.motorStamp == stamp;

    /// <summary>
    /// Adds half of dt * w * q and brings the length back to 1. From no rotation with w = (0, 2, 0)
    /// and dt 0.02, Y becomes 0.02 and W stays 1: a turn of 0.04 rad, as expected.
    /// </summary>
    private static Quaternion Integrate(Quaternion q, Vector3 w, float dt)
    {
        if (w == Vector3.Zero) return q;
        var dq = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
        q = new Quaternion(q.X + 0.5f * dt * dq.X, q.Y + 0.5f * dt * dq.Y, q.Z + 0.5f * dt * dq.Z, q.W + 0.5f * dt * dq.W);
        return Quaternion.Normalize(q);
    }

    private static void WriteBack(Rigidbody b)
    {
        var t = b.Transform;
        // Without a parent the local pose is the world pose, so it can be set directly.
        if (t.Parent == null) t.SetLocalPoseRaw(b.position, b.rotation, t.LocalScale);
        else t.SetPositionAndRotation(b.position, b.rotation);
        // Read after the write, so the next step does not take the world's own change for a
        // script's.
        b.seenVersion = t.Version;
    }

    // ---- triggers and collisions ----

    private void UpdateTriggers()
    {
        for (int i = 0; i < triggerCandidates.Count; i++)
        {
            var (a, b) = triggerCandidates[i];
            if (a.slot < 0 || b.slot < 0) continue;
            bool hit;
            // A fast collider is tested as a ball along its path, so it cannot skip a thin
            // trigger. Other shapes use their bounding radius and may therefore hit slightly
            // early.
            if (a.swept) hit = Narrow.SweptSphereOverlap(a.prevCenter, a.shape.Center, Math.Max(a.shape.Kind == ShapeKind.Sphere ? a.shape.Radius : a.shape.BoundingRadius, 0f), b.shape);
            else if (b.swept) hit = Narrow.SweptSphereOverlap(b.prevCenter, b.shape.Center, b.shape.Kind == ShapeKind.Sphere ? b.shape.Radius : b.shape.BoundingRadius, a.shape);
            else
            {
                if (!a.aabb.Overlaps(b.aabb)) continue;
                hit = Narrow.Overlap(a.shape, b.shape);
            }
            if (!hit) continue;
            long key = Key(a, b);
            if (triggerIndex.TryGetValue(key, out int idx))
            {
                var p = triggerPairs[idx];
                // Already found in this step; a second stay event would reach scripts twice.
                if (p.Stamp == stamp) continue;
                p.Stamp = stamp;
                triggerPairs[idx] = p;
                triggerEvents.Add(new TriggerEvent { A = p.A, B = p.B, Kind = EventKind.Stay });
            }
            else
            {
                triggerIndex[key] = triggerPairs.Count;
                triggerPairs.Add(new Pair { A = a, B = b, Stamp = stamp });
                triggerEvents.Add(new TriggerEvent { A = a, B = b, Kind = EventKind.Enter });
            }
        }
        // Pairs with a moving side that were not found again have ended.
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = triggerPairs[i];
            if (p.Stamp == stamp) continue;
            // If neither side was active, nobody searched for the pair. A body asleep inside a
            // trigger thus stays inside, without stay events or an exit.
            if (p.A.activeStamp != stamp && p.B.activeStamp != stamp) continue;
            triggerEvents.Add(new TriggerEvent { A = p.A, B = p.B, Kind = EventKind.Exit });
            RemovePairAt(triggerPairs, triggerIndex, i);
        }
        for (int i = 0; i < pendingExits.Count; i++)
            triggerEvents.Add(new TriggerEvent { A = pendingExits[i].A, B = pendingExits[i].B, Kind = EventKind.LeftEarlier });
        pendingExits.Clear();
    }

    private void UpdateTouches()
    {
        for (int i = touchPairs.Count - 1; i >= 0; i--)
        {
            var p = touchPairs[i];
            if (p.Stamp == stamp) continue;
            if (p.A.activeStamp != stamp && p.B.activeStamp != stamp) continue;
            // No event goes out; forgetting the pair makes its next touch count as a new
            // collision. Pairs of sleepers are kept by the test above, so waking up does not
            // report them again.
            RemovePairAt(touchPairs, touchIndex, i);
        }
    }

    /// <summary>
    /// Fills the gap with the last entry and corrects that entry's index. Callers that remove while
    /// looping must go downwards, or they would miss the moved entry.
    /// </summary>
    private static void RemovePairAt(List<Pair> list, Dictionary<long, int> index, int i)
    {
        index.Remove(Key(list[i].A, list[i].B));
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            index[Key(list[i].A, list[i].B)] = i;
        }
        list.RemoveAt(last);
    }

    private void Dispatch()
    {
        int n = triggerEvents.Count;
        if (n > 0)
        {
            // Exits of pairs that ended before this step (a collider switched off and maybe on again) come first, so a
            // script never sees an exit after the enter that followed it; then this step's enters, stays and exits.
            // Callbacks may add or remove colliders, so work from a copy.
            if (dispatchBuffer.Length < n) dispatchBuffer = new TriggerEvent[Math.Max(n, dispatchBuffer.Length * 2)];
            int w = 0;
            for (int i = 0; i < n; i++)
                if (triggerEvents[i].Kind == EventKind.LeftEarlier) dispatchBuffer[w++] = triggerEvents[i];
            // Counts through Enter, Stay and Exit by their enum values, so the order of the first
            // three EventKind members matters here.
            for (int kind = 0; kind < 3; kind++)
                for (int i = 0; i < n; i++)
                    if ((int)triggerEvents[i].Kind == kind) dispatchBuffer[w++] = triggerEvents[i];
            triggerEvents.Clear();
            for (int i = 0; i < w; i++)
            {
                ref var e = ref dispatchBuffer[i];
                SendTrigger(e.A, e.B, e.Kind);
                SendTrigger(e.B, e.A, e.Kind);
                // Drops the references, so the buffer does not keep removed colliders alive.
                e = default;
            }
        }
        if (collisionEvents.Count > 0)
        {
            for (int i = 0; i < collisionEvents.Count; i++)
            {
                var e = collisionEvents[i];
                // Saves building the contact arrays when nobody listens.
                if (!HasCollisionReceiver(e.A) && !HasCollisionReceiver(e.B)) continue;
                var forA = new ContactPoint[e.Count];
                var forB = new ContactPoint[e.Count];
                for (int k = 0; k < e.Count; k++)
                {
                    var c = eventContacts[e.First + k];
                    // Each side sees the collision from its own point of view: normals and impulse
                    // point towards the receiver, and the velocity is the other's relative to it.
                    forA[k] = new ContactPoint(c.Point, -c.Normal, c.Separation, e.A, e.B);
                    forB[k] = new ContactPoint(c.Point, c.Normal, c.Separation, e.B, e.A);
                }
                SendCollision(e.A, new Collision(e.B, e.RelativeVelocity, forA, -e.Impulse));
                SendCollision(e.B, new Collision(e.A, -e.RelativeVelocity, forB, e.Impulse));
            }
            collisionEvents.Clear();
            eventContacts.Clear();
        }
    }

    /// <summary>
    /// Must look at the same objects as SendCollision, or a collision someone waits for would be
    /// dropped before it is sent.
    /// </summary>
    private static bool HasCollisionReceiver(Collider c)
    {
        if (!c.HasObject) return false;
        if (AnyCollisionReceiver(c.GameObject)) return true;
        var bodyObject = c.body?.GameObject;
        return bodyObject != null && bodyObject != c.GameObject && AnyCollisionReceiver(bodyObject);

        static bool AnyCollisionReceiver(GameObject go)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IContactReceiver r && (r.ContactCalls & ContactCalls.CollisionEnter) != 0) return true;
            return false;
        }
    }

    private void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        if (!self.HasObject) return;
        var go = self.GameObject;
        SendTriggerTo(go, other, kind);
        // A collider on a child also reports to the object that holds its body or controller; the
        // test below keeps a script from being called twice when both are the same object.
        var bodyObject = self.body?.GameObject ?? self.controller?.GameObject;
        if (bodyObject != null && bodyObject != go) SendTriggerTo(bodyObject, other, kind);
    }

    private void SendTriggerTo(GameObject go, Collider other, EventKind kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        // The count is read anew on each pass, because a callback may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactReceiver r || comps[i].IsDestroyed) continue;
            var cb = r.ContactCalls;
            // An exception in one script is logged, and the remaining receivers still get their
            // call.
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: if ((cb & ContactCalls.TriggerEnter) != 0) r.TriggerEnter(other); break;
                    case EventKind.Stay: if ((cb & ContactCalls.TriggerStay) != 0) r.TriggerStay(other); break;
                    // Covers both Exit and LeftEarlier; scripts see no difference between them.
                    default: if ((cb & ContactCalls.TriggerExit) != 0) r.TriggerExit(other); break;
                }
            }
            catch (Exception e) { host.Log.Exception(e, $"{r.GetType().Name}.{(kind == EventKind.Enter ? "OnTriggerEnter" : kind == EventKind.Stay ? "OnTriggerStay" : "OnTriggerExit")}"); }
            if (go.IsDestroyed || !go.ActiveInHierarchy) return; // a callback hid the object
        }
    }

    /// <summary>
    /// Like SendTrigger, but controllers are left out: only the collider's own object and its
    /// body's object are told.
    /// </summary>
    private void SendCollision(Collider self, Collision collision)
    {
        if (!self.HasObject) return;
        var go = self.GameObject;
        SendCollisionTo(go, collision);
        var bodyObject = self.body?.GameObject;
        if (bodyObject != null && bodyObject != go) SendCollisionTo(bodyObject, collision);
    }

    private void SendCollisionTo(GameObject go, Collision collision)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactReceiver r || comps[i].IsDestroyed || (r.ContactCalls & ContactCalls.CollisionEnter) == 0) continue;
            try { r.CollisionEnter(collision); }
            catch (Exception e) { host.Log.Exception(e, $"{r.GetType().Name}.OnCollisionEnter"); }
            // A callback may have hidden or destroyed the object, in which case its remaining
            // scripts are no longer called.
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        }
    }
}
