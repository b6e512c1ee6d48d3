/*
 * Simulates a host's 2D bodies and colliders and answers circle overlap queries about them. Step
 * drives it all: it refreshes shapes, integrates bodies, refreshes again, sweeps the colliders
 * along x, then either pushes a touching pair apart or records it as a trigger pair, and at the
 * end sends the enter and exit calls. Shape2D supplies the geometry for both contacts and queries.
 * Bodies and colliders store their own slot in the world's lists, and a negative index means not
 * in the world. Queries read the shapes cached by the latest refresh.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

internal enum Shape2DKind : byte { Circle, Box }

/// <summary>A 2D collider's shape placed in the x-y plane.</summary>
internal struct Shape2D
{
    public Shape2DKind Kind;
    /// <summary>
    /// A box uses Half and the two axes, which must stay unit length and perpendicular because
    /// points are projected onto them with plain dot products.
    /// </summary>
    public Vector2 Center, Half, AxisX, AxisY;
    public float Radius;

    public static Shape2D Circle(Vector2 c, float r) => new() { Kind = Shape2DKind.Circle, Center = c, Radius = r, AxisX = Vector2.UnitX, AxisY = Vector2.UnitY };

    /// <summary>
    /// The angle is in radians; AxisY is AxisX turned a quarter turn counterclockwise.
    /// </summary>
    public static Shape2D Box(Vector2 c, float angle, Vector2 half)
    {
        var ax = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return new() { Kind = Shape2DKind.Box, Center = c, Half = half, AxisX = ax, AxisY = new Vector2(-ax.Y, ax.X) };
    }

    public static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    public readonly void Extents(out float x0, out float x1, out float y0, out float y1)
    {
        // A turned box reaches as far along x and y as its two half sides projected there: half
        // (2, 1) turned 90 degrees gives (1, 2).
        Vector2 e = Kind == Shape2DKind.Circle ? new Vector2(Radius) : Vector2.Abs(AxisX) * Half.X + Vector2.Abs(AxisY) * Half.Y;
        x0 = Center.X - e.X; x1 = Center.X + e.X; y0 = Center.Y - e.Y; y1 = Center.Y + e.Y;
    }

    public readonly Vector2 ClosestPoint(Vector2 p)
    {
        if (Kind == Shape2DKind.Circle)
        {
            Vector2 d = p - Center;
            float len = d.Length();
            // A point inside is its own closest point; this test also keeps a point at the centre
            // away from the division by a zero length.
            return len <= Radius ? p : Center + d * (Radius / len);
        }
        // Goes into the box's own axes, clamps there, and comes back to world space; a point
        // inside is left where it is by the clamp.
        Vector2 l = new(Vector2.Dot(p - Center, AxisX), Vector2.Dot(p - Center, AxisY));
        l = Vector2.Clamp(l, -Half, Half);
        return Center + AxisX * l.X + AxisY * l.Y;
    }

    /// <summary>Signed distance to the surface, negative inside.</summary>
    public readonly float Distance(Vector2 p)
    {
        if (Kind == Shape2DKind.Circle) return Vector2.Distance(p, Center) - Radius;
        Vector2 l = new(Vector2.Dot(p - Center, AxisX), Vector2.Dot(p - Center, AxisY));
        // q is how far the point lies beyond each side. With half (2, 1), local (5, 5) gives q (3,
        // 4) and distance 5; local (1.5, 0) gives q (-0.5, -1) and distance -0.5, the nearest
        // side.
        Vector2 q = Vector2.Abs(l) - Half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>Overlap of two shapes: normal from a to b and depth (positive when overlapping).</summary>
    public static bool Contact(in Shape2D a, in Shape2D b, out Vector2 normal, out float depth)
    {
        if (a.Kind == Shape2DKind.Circle && b.Kind == Shape2DKind.Circle)
        {
            Vector2 d = b.Center - a.Center;
            float len = d.Length();
            depth = a.Radius + b.Radius - len;
            // Nearly coincident centres have no usable direction, so up is taken rather than
            // dividing by a length near zero.
            normal = len > 1e-6f ? d / len : Vector2.UnitY;
            return depth >= 0f;
        }
        // CircleBox takes the circle first, so the arguments are swapped here and flip keeps the
        // normal pointing from a to b.
        if (a.Kind == Shape2DKind.Box && b.Kind == Shape2DKind.Circle) return CircleBox(b, a, out normal, out depth, flip: true);
        if (a.Kind == Shape2DKind.Circle) return CircleBox(a, b, out normal, out depth, flip: false);
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool CircleBox(in Shape2D c, in Shape2D box, out Vector2 normal, out float depth, bool flip)
    {
        Vector2 l = new(Vector2.Dot(c.Center - box.Center, box.AxisX), Vector2.Dot(c.Center - box.Center, box.AxisY));
        Vector2 cl = Vector2.Clamp(l, -box.Half, box.Half);
        Vector2 n;
        if (cl == l)
        {
            // Centre inside the box: push out through the nearest side.
            float dx = box.Half.X - MathF.Abs(l.X), dy = box.Half.Y - MathF.Abs(l.Y);
            // With half (2, 1), radius 0.5 and local centre (1.5, 0.2), dx is 0.5 and dy 0.8, so
            // the push is along x with depth 1. A zero coordinate counts as positive, since a sign
            // of 0 would give a zero normal.
            if (dx < dy) { n = box.AxisX * MathF.Sign(l.X == 0 ? 1 : l.X); depth = dx + c.Radius; }
            else { n = box.AxisY * MathF.Sign(l.Y == 0 ? 1 : l.Y); depth = dy + c.Radius; }
        }
        else
        {
            // Centre outside the box: the direction runs from the closest box point to the centre,
            // and is then turned from box axes to world axes.
            Vector2 dl = l - cl;
            float len = dl.Length();
            depth = c.Radius - len;
            Vector2 nl = dl / len;
            n = box.AxisX * nl.X + box.AxisY * nl.Y;
        }
        // n points from the box to the circle.
        normal = flip ? n : -n;
        // Depth 0 still counts as contact, as it does for two circles and for two boxes.
        return depth >= 0f;
    }

    /// <summary>
    /// Separating axis test: boxes are apart if their projections leave a gap on any side
    /// direction, and opposite sides are parallel, so two axes per box are enough. Normal is
    /// meaningful only when this returns true.
    /// </summary>
    private static bool BoxBox(in Shape2D a, in Shape2D b, out Vector2 normal, out float depth)
    {
        depth = float.MaxValue; normal = Vector2.UnitY;
        Vector2 d = b.Center - a.Center;
        Span<Vector2> axes = stackalloc Vector2[4] { a.AxisX, a.AxisY, b.AxisX, b.AxisY };
        for (int i = 0; i < 4; i++)
        {
            Vector2 ax = axes[i];
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, ax)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, ax));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, ax)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, ax));
            float dist = Vector2.Dot(d, ax);
            // Overlap along this axis. Two unturned boxes with half (1, 1) and centres 1.5 apart
            // in x have reach 1 + 1, so o is 0.5.
            float o = ra + rb - MathF.Abs(dist);
            if (o < 0f) { depth = o; return false; }
            // The axis of least overlap gives the shortest way out; on a tie the earlier axis
            // stays. The sign of dist turns the normal from a toward b.
            if (o < depth) { depth = o; normal = dist < 0f ? -ax : ax; }
        }
        return true;
    }
}

/// <summary>The 2D world of one host: bodies move in x-y, colliders collide (without turning) and report triggers.</summary>
/// <remarks>Contacts push bodies apart along the contact normal and remove the approaching speed; 2D bodies do not pick up
/// spin from contacts. Trigger pairs follow the same rules as in 3D: one exit when a collider of a touching pair is
/// disabled, hidden or destroyed, sent to the side still active.</remarks>
internal sealed class World2D
{
    private readonly GameHost host;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    /// <summary>
    /// Scratch list of collider indices for the sweep, kept between steps so that it is reallocated
    /// only when it must grow.
    /// </summary>
    private int[] order = new int[16];
    /// <summary>
    /// Last serial handed out. Serials start at 1, so 0 means none yet; unlike an index, a serial
    /// does not change when lists are reordered, which is why pair keys and query order rest on it.
    /// </summary>
    private int serials;
    private readonly HashSet<long> ignored = new();
    /// <summary>
    /// Maps a pair's key to its slot in pairs; the two must change together.
    /// </summary>
    private readonly Dictionary<long, int> pairIndex = new();
    private readonly List<(Collider2D A, Collider2D B, int Stamp)> pairs = new();
    private readonly List<(Collider2D A, Collider2D B, bool Enter)> events = new();
    /// <summary>
    /// Exits caused by removing a collider, held here until the next Step sends them.
    /// </summary>
    private readonly List<(Collider2D A, Collider2D B)> pendingExits = new();
    private readonly List<Collider2D> queryBuffer = new();
    /// <summary>
    /// Number of the current step; a pair with an older stamp was not touched in this one.
    /// </summary>
    private int stamp;

    public World2D(GameHost host) => this.host = host;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);
    public bool QueriesHitTriggers { get; set; } = true;

    public void AddBody(Rigidbody2D b)
    {
        if (b.index >= 0) return;
        b.index = bodies.Count;
        bodies.Add(b);
        b.seenVersion = int.MinValue;
        // Takes over colliders already in the world that now belong to this body. Others are
        // skipped because AddCollider looks up their body when they join.
        foreach (var c in b.GameObject.GetComponentsInChildren<Collider2D>())
            if (c.index >= 0 && c.AttachedRigidbody == b) c.body = b;
    }

    public void RemoveBody(Rigidbody2D b)
    {
        if (b.index < 0) return;
        // The last body moves into the freed slot and must learn its new index. When b is itself
        // last, this writes b's own index, so -1 has to be set afterwards.
        bodies.SwapRemoveAt(b.index).index = b.index;
        b.index = -1;
        // Orphaned colliders look for another body up the hierarchy. Index is already -1 here, so
        // FindBody cannot return b again.
        foreach (var c in colliders)
            if (c.body == b) c.body = c.HasObject ? FindBody(c) : null;
    }

    /// <summary>
    /// Nearest body in the world, starting at the collider's own object and walking up the parents;
    /// null makes the collider static.
    /// </summary>
    private static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var comp in t.GameObject.GetComponents<Rigidbody2D>())
                if (comp.index >= 0) return comp;
        return null;
    }

    public void AddCollider(Collider2D c)
    {
        if (c.index >= 0) return;
        // A collider that rejoins, or was already named in IgnoreCollision, keeps its serial and
        // with it its ignored pairs.
        if (c.serial == 0) c.serial = ++serials;
        c.index = colliders.Count;
        colliders.Add(c);
        c.body = FindBody(c);
        // Lets queries find the collider before the next Step.
        Refresh(c);
    }

    public void RemoveCollider(Collider2D c)
    {
        if (c.index < 0) return;
        colliders.SwapRemoveAt(c.index).index = c.index;
        c.index = -1;
        c.body = null;
        // A pair that was touching ends with one exit at the next step.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (p.A != c && p.B != c) continue;
            // Runs backward because RemovePairAt fills slot i with the last pair, which this loop
            // has already checked.
            pendingExits.Add((p.A, p.B));
            RemovePairAt(i);
        }
        // Ignored pairs outlive mere removal and are dropped only for a destroyed collider. The
        // two casts take the serials from the upper and lower halves of the key.
        if (c.IsDestroyed) ignored.RemoveWhere(k => (int)(k >> 32) == c.serial || (int)k == c.serial);
    }

    private static void Refresh(Collider2D c)
    {
        c.shape = c.ShapeNow();
        c.shape.Extents(out c.minX, out c.maxX, out c.minY, out c.maxY);
    }

    /// <summary>
    /// Same key for either order: serials 3 and 7 put 3 in the upper 32 bits and 7 in the lower.
    /// </summary>
    private static long Key(Collider2D a, Collider2D b)
    {
        int x = Math.Min(a.serial, b.serial), y = Math.Max(a.serial, b.serial);
        return ((long)x << 32) | (uint)y;
    }

    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore)
    {
        if (a == null || b == null) return;
        // Gives out serials early so that a pair can be ignored before its colliders join the
        // world.
        if (a.serial == 0) a.serial = ++serials;
        if (b.serial == 0) b.serial = ++serials;
        if (ignore) ignored.Add(Key(a, b)); else ignored.Remove(Key(a, b));
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => a != null && b != null && a.serial != 0 && b.serial != 0 && ignored.Contains(Key(a, b));

    public void Step(float dt)
    {
        // Static colliders may have been moved or resized by scripts: queries see them as of this step.
        for (int i = 0; i < colliders.Count; i++) Refresh(colliders[i]);
        // With no bodies left, a remaining pair still needs a pass so that its exit is sent.
        if (bodies.Count == 0 && pendingExits.Count == 0 && pairs.Count == 0) return;
        stamp++;
        // Integrate.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            Vector3 p3 = t.Position;
            if (!Mathf.IsFinite(p3))
            {
                PhysicsWorld.ReportBad(b, "position");
                // Falls back to the x and y stored in the previous step and keeps z if that is
                // still finite, so one bad write does not spread into shapes and sorting.
                t.Position = new Vector3(b.position, float.IsFinite(p3.Z) ? p3.Z : b.depth);
                p3 = t.Position;
            }
            Vector2 p = new(p3.X, p3.Y);
            b.position = p;
            b.depth = p3.Z;
            Vector2 v = b.velocity;
            if (!b.IsKinematic)
            {
                // Force and gravity are scaled by the step, while deltaV is an instant change and
                // is not.
                v += b.deltaV + (b.force / b.Mass + Gravity * b.GravityScale) * dt;
                // Dividing keeps the velocity's direction however strong the drag: drag 100 at
                // step 0.02 divides by 3, where multiplying by 1 - 100 × 0.02 would reverse it.
                v /= 1f + b.Drag * dt;
                if (!b.FreezeRotation)
                {
                    b.angularVelocity += b.torque / b.Mass * Mathf.Rad2Deg * dt;
                    b.angularVelocity /= 1f + b.AngularDrag * dt;
                }
            }
            // Cleared for kinematic bodies too, so forces given to them do not pile up.
            b.force = b.deltaV = Vector2.Zero;
            b.torque = 0f;
            if (!(float.IsFinite(v.X) && float.IsFinite(v.Y)))
            {
                PhysicsWorld.ReportBad(b, "velocity");
                v = Vector2.Zero;
            }
            b.velocity = v;
            // Uses the velocity just updated. A move target replaces the integrated position for
            // this one step and leaves the velocity alone.
            Vector2 np = b.hasMoveTarget ? b.moveTarget : p + v * dt;
            b.hasMoveTarget = false;
            t.Position = new Vector3(np, p3.Z);
            // Angular velocity is in degrees per second, turning about world z.
            if (b.angularVelocity != 0f && !b.FreezeRotation) t.Rotate(0f, 0f, b.angularVelocity * dt, Space.World);
        }
        // Bodies have moved, so the bounds must be rebuilt before the sweep sorts and compares
        // them.
        for (int i = 0; i < colliders.Count; i++) Refresh(colliders[i]);

        // Sweep along x over all colliders; only pairs with a body are looked at.
        int n = colliders.Count;
        if (order.Length < n) order = new int[Math.Max(n, order.Length * 2)];
        for (int i = 0; i < n; i++) order[i] = i;
        var span = order.AsSpan(0, n);
        // Insertion sort by left edge. It sorts indices rather than the colliders list, whose
        // order must keep matching each collider's stored index.
        for (int i = 1; i < n; i++)
        {
            int k = span[i];
            float key = colliders[k].minX;
            int j = i - 1;
            while (j >= 0 && colliders[span[j]].minX > key) { span[j + 1] = span[j]; j--; }
            span[j + 1] = k;
        }
        for (int i = 0; i < n; i++)
        {
            var a = colliders[span[i]];
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[span[j]];
                // Later colliders start at least as far right: if a ends at x = 2 and b starts at
                // 2.5, none after b can reach a.
                if (b.minX > a.maxX) break;
                if (b.minY > a.maxY || b.maxY < a.minY) continue;
                if (a.body == null && b.body == null) continue;
                // Colliders of one body never push or trigger each other.
                if (a.body != null && a.body == b.body) continue;
                if (ignored.Count > 0 && ignored.Contains(Key(a, b))) continue;
                if (!Shape2D.Contact(a.shape, b.shape, out Vector2 nrm, out float depth)) continue;
                // Triggers are recorded but not resolved, so they never move a body.
                if (a.IsTrigger || b.IsTrigger) { TouchTrigger(a, b); continue; }
                Resolve(a, b, nrm, depth);
            }
        }
        // Exits: pairs not seen this step.
        for (int i = pairs.Count - 1; i >= 0; i--)
            if (pairs[i].Stamp != stamp) { events.Add((pairs[i].A, pairs[i].B, false)); RemovePairAt(i); }
        foreach (var e in pendingExits) events.Add((e.A, e.B, false));
        // Emptied before Dispatch, so exits added by a receiver that removes a collider wait for
        // the next step.
        pendingExits.Clear();
        Dispatch();
    }

    private void TouchTrigger(Collider2D a, Collider2D b)
    {
        long key = Key(a, b);
        // A known pair only gets a fresh stamp, so enter is sent once for as long as the touch
        // lasts.
        if (pairIndex.TryGetValue(key, out int idx)) { pairs[idx] = (pairs[idx].A, pairs[idx].B, stamp); return; }
        pairIndex[key] = pairs.Count;
        pairs.Add((a, b, stamp));
        events.Add((a, b, true));
    }

    private void RemovePairAt(int i)
    {
        var p = pairs[i];
        // The removed pair's key goes first; then the last pair takes slot i and its entry is
        // pointed there.
        pairIndex.Remove(Key(p.A, p.B));
        int last = pairs.Count - 1;
        if (i != last)
        {
            pairs[i] = pairs[last];
            pairIndex[Key(pairs[i].A, pairs[i].B)] = i;
        }
        pairs.RemoveAt(last);
    }

    private static void Resolve(Collider2D a, Collider2D b, Vector2 n, float depth)
    {
        // Static and kinematic sides get inverse mass 0: they push others but are not pushed. If
        // both are so, w is 0 and there is nothing to solve.
        var ba = a.body is { IsKinematic: false } x ? x : null;
        var bb = b.body is { IsKinematic: false } y ? y : null;
        float wa = ba != null ? 1f / ba.Mass : 0f, wb = bb != null ? 1f / bb.Mass : 0f;
        float w = wa + wb;
        if (w <= 0f) return;
        Vector2 va = a.body?.velocity ?? Vector2.Zero, vb = b.body?.velocity ?? Vector2.Zero;
        // Negative while approaching, since n points from a to b; bodies already separating keep
        // their velocity.
        float vn = Vector2.Dot(vb - va, n);
        if (vn < 0f)
        {
            // Removes the approach in proportion to inverse mass: masses 1 and 3 closing at 4 give
            // j = 3, so a changes by 3 and b by 1.
            float j = -vn / w;
            if (ba != null) ba.velocity -= n * (j * wa);
            if (bb != null) bb.velocity += n * (j * wb);
        }
        // Leaves 0.005 of overlap and corrects 80% of the rest, so resting contacts persist
        // without jitter: depth 0.105 separates the pair by 0.08 in total.
        float push = MathF.Max(depth - 0.005f, 0f) * 0.8f / w;
        if (push <= 0f) return;
        if (ba != null) Shift(ba, -n * (push * wa));
        if (bb != null) Shift(bb, n * (push * wb));

        static void Shift(Rigidbody2D body, Vector2 d)
        {
            var t = body.Transform;
            // Cached shapes are not rebuilt here, so later pairs of this sweep still use the
            // positions from before the push.
            t.Position += new Vector3(d, 0f);
        }
    }

    private void Dispatch()
    {
        if (events.Count == 0) return;
        for (int i = 0; i < events.Count; i++)
        {
            var (a, b, enter) = events[i];
            Send(a, b, enter);
            Send(b, a, enter);
        }
        events.Clear();
    }

    private void Send(Collider2D self, Collider2D other, bool enter)
    {
        if (!self.HasObject || self.IsDestroyed) return;
        var go = self.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactReceiver r || comps[i].IsDestroyed) continue;
            if ((r.ContactCalls & (enter ? ContactCalls.TriggerEnter2D : ContactCalls.TriggerExit2D)) == 0) continue;
            // An exception from one receiver is logged and the remaining receivers still get their
            // call.
            try
            {
                if (enter) r.TriggerEnter2D(other); else r.TriggerExit2D(other);
            }
            catch (Exception e) { host.Log.Exception(e, $"{r.GetType().Name}.{(enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")}"); }
            // The receiver may have deactivated its own object, in which case its other components
            // are not called.
            if (!go.ActiveInHierarchy) return;
        }
    }

    // ---- queries ----

    private bool Accept(Collider2D c, int layerMask) => (layerMask & (1 << c.GameObject.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    private void CollectCircle(Vector2 p, float r)
    {
        queryBuffer.Clear();
        // The buffer is already cleared, so a non-finite circle finds nothing.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(r)) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Cheap test against the cached bounds before the exact distance; a shape that just
            // touches the circle counts.
            if (c.minX > p.X + r || c.maxX < p.X - r || c.minY > p.Y + r || c.maxY < p.Y - r) continue;
            if (c.shape.Distance(p) <= r) queryBuffer.Add(c);
        }
        // Stable order: when the colliders first joined the world.
        for (int i = 1; i < queryBuffer.Count; i++)
        {
            var k = queryBuffer[i];
            int j = i - 1;
            while (j >= 0 && queryBuffer[j].serial > k.serial) { queryBuffer[j + 1] = queryBuffer[j]; j--; }
            queryBuffer[j + 1] = k;
        }
    }

    public Collider2D? OverlapCircleFirst(Vector2 p, float r, int mask)
    {
        CollectCircle(p, r);
        // Returns the accepted collider with the lowest serial, not the nearest one.
        foreach (var c in queryBuffer) if (Accept(c, mask)) return c;
        return null;
    }

    public Collider2D[] OverlapCircleAll(Vector2 p, float r, int mask)
    {
        CollectCircle(p, r);
        int n = 0;
        // Counts first so that the array has exactly the accepted size.
        foreach (var c in queryBuffer) if (Accept(c, mask)) n++;
        if (n == 0) return Array.Empty<Collider2D>();
        var result = new Collider2D[n];
        n = 0;
        foreach (var c in queryBuffer) if (Accept(c, mask)) result[n++] = c;
        return result;
    }

    public int OverlapCircle(Vector2 p, float r, Collider2D[] results, int mask)
    {
        CollectCircle(p, r);
        int n = 0;
        foreach (var c in queryBuffer)
        {
            // Matches beyond the array's length are dropped, and slots past the returned count
            // keep their old content.
            if (n >= results.Length) break;
            if (Accept(c, mask)) results[n++] = c;
        }
        return n;
    }
}
