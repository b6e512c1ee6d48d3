using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>The colliders, bodies and joints of the 3D world: their slots and shapes, the grid, and which pairs may touch
/// (layers, ignored pairs). Kept in step with the transforms that scripts move.</summary>
internal sealed class ColliderRegistry(PhysicsWorld world) : ITransformWatcher
{
    // How far a mover's grid box reaches past its shape, so small moves do not touch the grid.
    internal const float MoverMargin = 0.1f;
    private const float MaxSweptJump = 30f;    // metres a script may move a body between steps and still be swept

    internal Collider?[] slots = new Collider?[256];
    // Shapes and trigger flags by slot, side by side, so queries test shapes without visiting the collider objects.
    internal WorldShape[] shapes = new WorldShape[256];
    internal bool[] triggers = new bool[256];
    private int slotCount;
    private int[] freeSlots = new int[64];
    private int freeCount;
    private int serials;
    internal readonly SpatialGrid grid = new(8f);
    internal readonly List<Collider> statics = new();
    internal readonly List<Collider> movers = new();
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<HingeJoint> joints = new();
    private readonly List<Transform> movedStatics = new();
    private int syncRound = 1;
    private readonly HashSet<long> ignoredPairs = new();
    private readonly uint[] layerMatrix = CreateLayerMatrix();

    /// <summary>Counts the steps; a collider or body marked with this step's stamp took part in it.</summary>
    internal int stamp;

    /// <summary>Whether any collider is registered.</summary>
    internal bool HasColliders => slotCount > freeCount;

    internal static uint[] CreateLayerMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    internal static long Key(Collider a, Collider b)
    {
        int x = Math.Min(a.serial, b.serial), y = Math.Max(a.serial, b.serial);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>Room for this many colliders (of which these may move) and bodies, all registered at once.</summary>
    internal void Reserve(int colliders, int moving, int bodyCount)
    {
        if (slots.Length < colliders)
        {
            Array.Resize(ref slots, colliders);
            Array.Resize(ref shapes, colliders);
            Array.Resize(ref triggers, colliders);
        }
        if (freeSlots.Length < colliders) Array.Resize(ref freeSlots, colliders);
        statics.EnsureCapacity(colliders - moving);
        movers.EnsureCapacity(moving);
        bodies.EnsureCapacity(bodyCount);
        grid.Reserve(colliders);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.index >= 0) return;
        b.index = bodies.Count;
        bodies.Add(b);
        b.world = world;
        var t = b.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        if (Mathf.IsFinite(p)) b.position = p;
        b.rotation = q;
        b.prevPosition = b.position;
        b.seenVersion = t.Version;
        b.sleeping = false;
        b.sleepTime = 0f;
        b.inertiaDirty = true;
        Reattach(b.GameObject);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.index < 0) return;
        bodies.SwapRemoveAt(b.index).index = b.index;
        b.index = -1;
        b.world = null;
        var cols = TakeScratch();
        cols.AddRange(b.colliders);
        b.colliders.Clear();
        bool staying = b.GameObject.ActiveInHierarchy && !b.GameObject.IsBeingDestroyed;
        foreach (var c in cols)
        {
            c.body = null;
            // A collider of an object being hidden stays still only until it too leaves, a moment later: the grid need
            // not widen its window for it (a shot going back to its pool far out of town).
            if (c.slot >= 0 && c.HasObject && !c.IsDestroyed) { Unregister(c, keepPairs: true); Register(c, widen: staying); }
        }
        GiveBack(cols);
    }

    // One predicate for the ignored pairs of a leaving collider, made once instead of a closure per removal.
    private int droppingSerial;
    private Predicate<long>? dropPairsOf;

    // Lists for the walks above, kept so a shot joining or leaving the world allocates nothing.
    private readonly Stack<List<Collider>> scratch = new();

    private List<Collider> TakeScratch() => scratch.Count > 0 ? scratch.Pop() : new List<Collider>();

    private void GiveBack(List<Collider> list)
    {
        list.Clear();
        scratch.Push(list);
    }

    /// <summary>Colliders under an object find their owner again (a body or controller joined or left).</summary>
    internal void Reattach(GameObject root)
    {
        var found = TakeScratch();
        root.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (c.slot < 0) continue;
            var owner = FindBody(c);
            var cc = owner == null ? FindController(c) : null;
            if (owner == c.body && cc == c.controller) continue;
            Unregister(c, keepPairs: true);
            Register(c);
        }
        GiveBack(found);
    }

    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.index >= 0) return rb;
        }
        return null;
    }

    internal static CharacterController? FindController(Collider c)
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

    internal void AddCollider(Collider c)
    {
        if (c.slot >= 0) return;
        if (c.serial == 0) c.serial = ++serials;
        Register(c);
        if (c is CharacterController) Reattach(c.GameObject);
    }

    internal void Register(Collider c, bool widen = true)
    {
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (slotCount == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
                Array.Resize(ref shapes, slots.Length);
                Array.Resize(ref triggers, slots.Length);
            }
            slot = slotCount++;
        }
        slots[slot] = c;
        c.slot = slot;
        c.world = world;
        c.body = FindBody(c);
        c.controller = c.body == null ? FindController(c) : null;
        c.body?.colliders.Add(c);
        if (c.body != null) c.body.inertiaDirty = true;
        RefreshShape(c);
        c.prevCenter = c.shape.Center;
        c.swept = false;
        c.jumped = false;
        c.joinedStamp = stamp;
        c.isMover = c.body != null || c.controller != null;
        if (c.isMover)
        {
            grid.Insert(slot, c.aabb.Inflated(MoverMargin), moving: true);
            c.listIndex = movers.Count;
            movers.Add(c);
        }
        else
        {
            grid.Insert(slot, c.aabb, widen: widen);
            c.listIndex = statics.Count;
            statics.Add(c);
            var t = c.Transform;
            if (t.PhysicsWatchCount++ == 0) t.PhysicsWatch = this;
        }
        WakeAround(c.aabb);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.slot < 0) return;
        Unregister(c, keepPairs: false);
        if (c is CharacterController && c.HasObject) Reattach(c.GameObject);
    }

    internal void Unregister(Collider c, bool keepPairs)
    {
        grid.Remove(c.slot);
        if (!c.isMover)
        {
            var t = c.Transform;
            if (--t.PhysicsWatchCount <= 0) { t.PhysicsWatchCount = 0; t.PhysicsWatch = null; }
        }
        var list = c.isMover ? movers : statics;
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
        WakeAround(c.aabb);
        c.body = null;
        c.controller = null;
        if (keepPairs) return;
        // A collider on its way out of the scene takes its ignored pairs with it.
        if (ignoredPairs.Count > 0 && c.HasObject && (c.IsBeingDestroyed || c.GameObject.IsBeingDestroyed || c.IsDestroyed))
        {
            droppingSerial = c.serial;
            ignoredPairs.RemoveWhere(dropPairsOf ??= k => (int)(k >> 32) == droppingSerial || (int)k == droppingSerial);
        }
    }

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

    internal void RefreshShape(Collider c)
    {
        var t = c.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        Vector3 s = Vector3.Abs(t.LossyScale);
        c.seenVersion = t.Version;
        c.cachedScale = s;
        var shape = c.BuildShape(p, q, s);
        if (!shape.IsFinite)
        {
            PhysicsWorld.ReportBad(c, "position");
            return; // keeps its last finite shape
        }
        c.shape = shape;
        c.aabb = shape.ComputeAabb();
        if (c.slot >= 0) { shapes[c.slot] = shape; triggers[c.slot] = c.IsTrigger; }
    }

    /// <summary>The collider's box in the grid: exact for static colliders, with a margin for movers.</summary>
    internal void UpdateProxy(Collider c)
    {
        if (c.slot < 0) return;
        if (!c.isMover) { grid.Update(c.slot, c.aabb); return; }
        if (!grid.Box(c.slot).Contains(c.aabb)) grid.Update(c.slot, c.aabb.Inflated(MoverMargin));
    }

    /// <summary>Wakes sleeping bodies whose colliders touch a box: something under or beside them changed.</summary>
    internal void WakeAround(in Aabb box)
    {
        if (movers.Count == 0) return;
        var v = new WakeVisitor { Registry = this };
        grid.Query(box.Inflated(0.05f), ref v);
    }

    private struct WakeVisitor : IGridVisitor
    {
        public ColliderRegistry Registry;
        public bool Visit(int item)
        {
            var b = Registry.slots[item]?.body;
            if (b != null && b.sleeping) b.WakeUp();
            return true;
        }
    }

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == null || b == null || a == b) return;
        if (a.serial == 0) a.serial = ++serials;
        if (b.serial == 0) b.serial = ++serials;
        if (ignore) ignoredPairs.Add(Key(a, b));
        else ignoredPairs.Remove(Key(a, b));
        a.body?.WakeUp();
        b.body?.WakeUp();
    }

    internal bool GetIgnoreCollision(Collider a, Collider b)
        => a != null && b != null && a.serial != 0 && b.serial != 0 && ignoredPairs.Contains(Key(a, b));

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32u || (uint)b >= 32u) return;
        if (ignore) { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
        else { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
    }

    internal bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a < 32u && (uint)b < 32u && (layerMatrix[a] & (1u << b)) == 0;

    internal bool MayInteract(Collider a, Collider b)
    {
        if (a == b) return false;
        if (a.body != null ? a.body == b.body : (a.controller != null && a.controller == b.controller)) return false;
        if (a.body != null && !a.body.DetectCollisions) return false;
        if (b.body != null && !b.body.DetectCollisions) return false;
        int la = a.GameObject.Layer & 31, lb = b.GameObject.Layer & 31;
        if ((layerMatrix[la] & (1u << lb)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(Key(a, b));
    }

    /// <summary>Transforms moved by scripts since the last step: bodies jump there, static colliders move in the grid.</summary>
    internal void SyncFromTransforms()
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
                PhysicsWorld.ReportBad(b, "position");
                Integrator.WriteBack(b);
            }
            b.seenVersion = t.Version;
            b.WakeUp();
        }
        for (int i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            var t = c.Transform;
            if (t.Version == c.seenVersion) continue;
            var before = c.aabb;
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
            if (!Mathf.IsFinite(t.Position) && c.controller != null && c.controller == c && c.body == null)
            {
                // A controller put at a bad place goes back to where its shape still is.
                t.Position = c.shape.Center - c.Center * c.cachedScale;
                c.seenVersion = t.Version;
            }
            c.prevCenter = c.shape.Center;
            UpdateProxy(c);
            if (c.body == null) WakeAround(Aabb.Union(before, c.aabb));
        }
        SyncStatics();
    }

    /// <summary>A transform carrying static colliders changed: noted now, handled at the next step (or query sync).</summary>
    void ITransformWatcher.TransformMoved(Transform t)
    {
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
            if (t.PhysicsWatch != this) continue;
            var comps = t.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider c || c.slot < 0 || c.isMover || t.Version == c.seenVersion) continue;
                var before = c.aabb;
                RefreshShape(c);
                grid.Update(c.slot, c.aabb);
                WakeAround(Aabb.Union(before, c.aabb));
            }
        }
        movedStatics.Clear();
        syncRound++;
    }

    internal void SyncTransforms()
    {
        // Queries only: bodies keep their simulated state until the step.
        for (int i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            if (c.Transform.Version == c.seenVersion) continue;
            RefreshShape(c);
            UpdateProxy(c);
        }
        SyncStatics();
    }

    internal static bool IsActive(Collider c)
        => c.controller != null || (c.body != null && (c.body.IsKinematic || !c.body.sleeping));
}
