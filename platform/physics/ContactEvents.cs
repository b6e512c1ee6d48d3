using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>The trigger and touch pairs of the 3D world and the callbacks they raise: enters, stays and exits of triggers,
/// and collision enters with their contact points, sent to the scripts on each side after the step.</summary>
internal sealed class ContactEvents(GameHost host, ColliderRegistry reg)
{
    private struct Pair
    {
        public Collider A, B;
        public int Stamp;
    }

    private readonly List<Pair> triggerPairs = new();
    private readonly Dictionary<long, int> triggerIndex = new();
    private readonly List<Pair> touchPairs = new();
    private readonly Dictionary<long, int> touchIndex = new();
    private readonly List<(Collider A, Collider B)> pendingExits = new(32);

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
    private TriggerEvent[] dispatchBuffer = new TriggerEvent[64];

    /// <summary>Room for the pairs and events of this many movers, so the lists and tables grow while a scene loads
    /// rather than with a rehash in the middle of play.</summary>
    internal void Reserve(int movers)
    {
        int n = 2 * movers;
        triggerPairs.EnsureCapacity(n);
        triggerIndex.EnsureCapacity(n);
        touchPairs.EnsureCapacity(n);
        touchIndex.EnsureCapacity(n);
        triggerEvents.EnsureCapacity(n);
        collisionEvents.EnsureCapacity(movers);
        eventContacts.EnsureCapacity(2 * n);
    }

    /// <summary>Whether trigger pairs are open or exits are owed, so the next step has work even with nothing moving.</summary>
    internal bool HasOpenPairs => pendingExits.Count > 0 || triggerPairs.Count > 0;

    /// <summary>A step's contacts begin: last step's collision events are gone.</summary>
    internal void BeginContacts()
    {
        collisionEvents.Clear();
        eventContacts.Clear();
    }

    /// <summary>A contact pair touches in this step; a pair that was not touching before raises a collision enter.</summary>
    /// <returns>The collision event the pair's impulses add to, or -1 when it touched before.</returns>
    internal int Touching(Collider a, Collider b, Vector3 relativeVelocity, in Manifold m)
    {
        long key = ColliderRegistry.Key(a, b);
        if (touchIndex.TryGetValue(key, out int ti))
        {
            var tp = touchPairs[ti];
            tp.Stamp = reg.stamp;
            touchPairs[ti] = tp;
            return -1;
        }
        touchIndex[key] = touchPairs.Count;
        touchPairs.Add(new Pair { A = a, B = b, Stamp = reg.stamp });
        int evt = collisionEvents.Count;
        collisionEvents.Add(new CollisionEvent { A = a, B = b, RelativeVelocity = relativeVelocity, First = eventContacts.Count, Count = m.Count });
        for (int k = 0; k < m.Count; k++) eventContacts.Add(m.Points[k]);
        return evt;
    }

    internal void AddImpulse(int evt, Vector3 impulse)
    {
        var e = collisionEvents[evt];
        e.Impulse += impulse;
        collisionEvents[evt] = e;
    }

    /// <summary>A collider left the world: its trigger pairs end with one exit at the next step, its touches end.</summary>
    internal void EndPairsOf(Collider c)
    {
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = triggerPairs[i];
            if (p.A != c && p.B != c) continue;
            pendingExits.Add((p.A, p.B));
            RemovePairAt(triggerPairs, triggerIndex, i);
        }
        for (int i = touchPairs.Count - 1; i >= 0; i--)
            if (touchPairs[i].A == c || touchPairs[i].B == c) RemovePairAt(touchPairs, touchIndex, i);
    }

    /// <summary>The colliders now inside a trigger (or the triggers a collider is in), in the order they joined the world.</summary>
    internal int CollidersInside(Collider trigger, List<Collider> results)
    {
        results.Clear();
        if (trigger == null) return 0;
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            if (p.A == trigger) results.Add(p.B);
            else if (p.B == trigger) results.Add(p.A);
        }
        PhysicsQueries.SortBySerial(results);
        return results.Count;
    }

    internal void UpdateTriggers(List<(Collider A, Collider B)> triggerCandidates)
    {
        for (int i = 0; i < triggerCandidates.Count; i++)
        {
            var (a, b) = triggerCandidates[i];
            if (a.slot < 0 || b.slot < 0) continue;
            bool hit;
            if (a.swept) hit = Narrow.SweptSphereOverlap(a.prevCenter, a.shape.Center, Math.Max(a.shape.Kind == ShapeKind.Sphere ? a.shape.Radius : a.shape.BoundingRadius, 0f), b.shape);
            else if (b.swept) hit = Narrow.SweptSphereOverlap(b.prevCenter, b.shape.Center, b.shape.Kind == ShapeKind.Sphere ? b.shape.Radius : b.shape.BoundingRadius, a.shape);
            else
            {
                if (!a.aabb.Overlaps(b.aabb)) continue;
                hit = Narrow.Overlap(a.shape, b.shape);
            }
            if (!hit) continue;
            long key = ColliderRegistry.Key(a, b);
            if (triggerIndex.TryGetValue(key, out int idx))
            {
                var p = triggerPairs[idx];
                if (p.Stamp == reg.stamp) continue;
                p.Stamp = reg.stamp;
                triggerPairs[idx] = p;
                triggerEvents.Add(new TriggerEvent { A = p.A, B = p.B, Kind = EventKind.Stay });
            }
            else
            {
                triggerIndex[key] = triggerPairs.Count;
                triggerPairs.Add(new Pair { A = a, B = b, Stamp = reg.stamp });
                triggerEvents.Add(new TriggerEvent { A = a, B = b, Kind = EventKind.Enter });
            }
        }
        // Pairs with a moving side that were not found again have ended.
        for (int i = triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = triggerPairs[i];
            if (p.Stamp == reg.stamp) continue;
            if (p.A.activeStamp != reg.stamp && p.B.activeStamp != reg.stamp) continue;
            triggerEvents.Add(new TriggerEvent { A = p.A, B = p.B, Kind = EventKind.Exit });
            RemovePairAt(triggerPairs, triggerIndex, i);
        }
        for (int i = 0; i < pendingExits.Count; i++)
            triggerEvents.Add(new TriggerEvent { A = pendingExits[i].A, B = pendingExits[i].B, Kind = EventKind.LeftEarlier });
        pendingExits.Clear();
    }

    internal void UpdateTouches()
    {
        for (int i = touchPairs.Count - 1; i >= 0; i--)
        {
            var p = touchPairs[i];
            if (p.Stamp == reg.stamp) continue;
            if (p.A.activeStamp != reg.stamp && p.B.activeStamp != reg.stamp) continue;
            RemovePairAt(touchPairs, touchIndex, i);
        }
    }

    private static void RemovePairAt(List<Pair> list, Dictionary<long, int> index, int i)
    {
        index.Remove(ColliderRegistry.Key(list[i].A, list[i].B));
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            index[ColliderRegistry.Key(list[i].A, list[i].B)] = i;
        }
        list.RemoveAt(last);
    }

    internal void Dispatch()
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
            for (int kind = 0; kind < 3; kind++)
                for (int i = 0; i < n; i++)
                    if ((int)triggerEvents[i].Kind == kind) dispatchBuffer[w++] = triggerEvents[i];
            triggerEvents.Clear();
            for (int i = 0; i < w; i++)
            {
                ref var e = ref dispatchBuffer[i];
                SendTrigger(e.A, e.B, e.Kind);
                SendTrigger(e.B, e.A, e.Kind);
                e = default;
            }
        }
        if (collisionEvents.Count > 0)
        {
            for (int i = 0; i < collisionEvents.Count; i++)
            {
                var e = collisionEvents[i];
                if (!HasCollisionReceiver(e.A) && !HasCollisionReceiver(e.B)) continue;
                var forA = new ContactPoint[e.Count];
                var forB = new ContactPoint[e.Count];
                for (int k = 0; k < e.Count; k++)
                {
                    var c = eventContacts[e.First + k];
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
        var bodyObject = self.body?.GameObject ?? self.controller?.GameObject;
        if (bodyObject != null && bodyObject != go) SendTriggerTo(bodyObject, other, kind);
    }

    private void SendTriggerTo(GameObject go, Collider other, EventKind kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactReceiver r || comps[i].IsDestroyed) continue;
            var cb = r.ContactCalls;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: if ((cb & ContactCalls.TriggerEnter) != 0) r.TriggerEnter(other); break;
                    case EventKind.Stay: if ((cb & ContactCalls.TriggerStay) != 0) r.TriggerStay(other); break;
                    default: if ((cb & ContactCalls.TriggerExit) != 0) r.TriggerExit(other); break;
                }
            }
            catch (Exception e) { host.Log.Exception(e, $"{r.GetType().Name}.{(kind == EventKind.Enter ? "OnTriggerEnter" : kind == EventKind.Stay ? "OnTriggerStay" : "OnTriggerExit")}"); }
            if (go.IsDestroyed || !go.ActiveInHierarchy) return; // a callback hid the object
        }
    }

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
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        }
    }
}
