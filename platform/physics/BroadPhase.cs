using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>Finds the pairs a step looks at: around each active mover, in the grid, the colliders it may touch, split into
/// trigger pairs and contact pairs. A pair needs a moving side.</summary>
internal sealed class BroadPhase(ColliderRegistry reg)
{
    private readonly ColliderRegistry reg = reg;
    internal readonly List<(Collider A, Collider B)> triggerCandidates = new();
    internal readonly List<(Collider A, Collider B)> contactCandidates = new();

    internal void Reserve(int movers)
    {
        triggerCandidates.EnsureCapacity(2 * movers);
        contactCandidates.EnsureCapacity(2 * movers);
        if (activeSlots.Length < movers)
        {
            activeSlots = new int[movers];
            activeMovers = new int[movers];
        }
        if (hitItems.Length < 4 * movers)
        {
            Array.Resize(ref hitMovers, 4 * movers);
            Array.Resize(ref hitItems, 4 * movers);
        }
    }

    /// <summary>Active movers: note where they start and grow their grid boxes over the path they are about to take.</summary>
    internal void UpdateMovers(float dt)
    {
        var movers = reg.movers;
        activeCount = 0;
        if (activeSlots.Length < movers.Count) Reserve(movers.Count);
        for (int i = 0; i < movers.Count; i++)
        {
            var c = movers[i];
            c.swept = false;
            if (!ColliderRegistry.IsActive(c)) { c.jumped = false; continue; }
            c.activeStamp = reg.stamp;
            activeSlots[activeCount] = c.slot;
            activeMovers[activeCount++] = i;
            c.prevCenter = c.shape.Center;
            Vector3 d = c.body != null ? c.body.velocity * dt : Vector3.Zero;
            var tight = c.aabb;
            if (c.jumped)
            {
                c.jumped = false;
                Vector3 back = c.jumpFrom - c.shape.Center;
                c.prevCenter = c.jumpFrom;
                c.swept = back.Length() > 0.5f * MathF.Max(c.shape.InnerRadius, 1e-4f);
                tight = Aabb.Union(tight, new Aabb(tight.Min + back, tight.Max + back));
            }
            if (d != Vector3.Zero)
            {
                var moved = new Aabb(tight.Min + d, tight.Max + d);
                tight = Aabb.Union(tight, moved);
            }
            var fat = tight.Inflated(ColliderRegistry.MoverMargin);
            if (d != Vector3.Zero)
            {
                // Lead the box further along the motion so steady movers rarely leave it.
                fat = Aabb.Union(fat, new Aabb(fat.Min + d, fat.Max + d));
            }
            // The same box serves both sides of a mover pair, so either mover finds the other.
            reg.grid.Update(c.slot, fat);
        }
    }

    // The active movers of the step by slot, with their place in the mover list: pair finding walks these without
    // visiting the collider objects.
    private int[] activeSlots = new int[256];
    private int[] activeMovers = new int[256];
    private int activeCount;

    private struct HitVisitor : IGridVisitor
    {
        public BroadPhase Owner;
        public int Self, Mover;
        public bool Visit(int item)
        {
            if (item != Self) Owner.AddHit(Mover, item);
            return true;
        }
    }

    // Grid hits of a step in query order: the mover's place in the list and the item found.
    private int[] hitMovers = new int[1024];
    private int[] hitItems = new int[1024];
    private int hitCount;

    /// <summary>Grid hits of the last step offered to the pair test, for tools.</summary>
    internal int PairsTested => hitCount;

    private void AddHit(int mover, int item)
    {
        if (hitCount == hitItems.Length)
        {
            Array.Resize(ref hitMovers, hitCount * 2);
            Array.Resize(ref hitItems, hitCount * 2);
        }
        hitMovers[hitCount] = mover;
        hitItems[hitCount++] = item;
    }

    /// <summary>All grid queries first, then the pairs in the same order: the second pass knows which colliders it will
    /// read next and warms them while it works, so their cache misses overlap instead of queueing behind each query.</summary>
    internal void FindPairs()
    {
        triggerCandidates.Clear();
        contactCandidates.Clear();
        var movers = reg.movers;
        var grid = reg.grid;
        int touched = 0;
        hitCount = 0;
        var active = activeSlots;
        int n = activeCount;
        // In groups: first the cells of a group's movers are read in a tight loop, so their cache misses are all under
        // way at once, then the group is queried from the cache.
        for (int g0 = 0; g0 < n; g0 += Group)
        {
            int g1 = Math.Min(n, g0 + Group);
            for (int j = g0; j < g1; j++) touched += grid.Touch(active[j]);
            for (int j = g0; j < g1; j++)
            {
                int slot = active[j];
                var v = new HitVisitor { Owner = this, Self = slot, Mover = activeMovers[j] };
                grid.Query(grid.Box(slot), ref v);
            }
        }
        var slots = reg.slots;
        for (int h = 0; h < hitCount; h++)
        {
            if (h + 2 * HitsAhead < hitCount) touched += slots[hitItems[h + 2 * HitsAhead]]!.slot;
            if (h + HitsAhead < hitCount) touched += slots[hitItems[h + HitsAhead]]!.GameObject.Layer;
            Candidate(movers[hitMovers[h]], slots[hitItems[h]]!);
        }
        touchSink = touched;
    }

    private const int Group = 32;
    private const int HitsAhead = 4;
    private int touchSink; // keeps the warming reads from being dropped

    private void Candidate(Collider self, Collider other)
    {
        if (other == self) return;
        // A pair of two active movers is taken once, by the one in the lower slot.
        if (other.activeStamp == reg.stamp && other.slot < self.slot) return;
        if (!reg.MayInteract(self, other)) return;
        if (self.IsTrigger || other.IsTrigger)
        {
            triggerCandidates.Add((self, other));
            return;
        }
        var ba = self.body;
        var bb = other.body;
        bool dynA = ba != null && !ba.IsKinematic, dynB = bb != null && !bb.IsKinematic;
        if (!dynA && !dynB) return;
        // A sleeping body touched by an active one wakes and takes part from now on.
        if (dynB && bb!.sleeping)
        {
            bb.WakeUp();
            if (!dynA) return;
        }
        contactCandidates.Add((self, other));
    }
}
