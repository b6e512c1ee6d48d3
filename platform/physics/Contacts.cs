/*
 * Finds contact points between two placed shapes and gathers up to four of them in a Manifold.
 * Collide empties the manifold, orders the pair by ShapeKind so Dispatch meets a mixed pair one
 * way round only, and flips the normals if it swapped. Round shapes reduce to two spheres at their
 * closest points, a round shape against a box is solved in the box's local frame, and two boxes
 * take a separating axis test that ends in an edge contact or a clipped face. Overlap and
 * SweptSphereOverlap follow the same path with a margin of zero.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Maths;

namespace Platform.Dynamics;

/// <summary>One contact point: on the surface between the shapes, normal from A to B, separation (negative = overlap).</summary>
internal struct Contact3
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}

/// <summary>
/// Stores the four contacts inside the struct itself, so a Manifold needs no heap array. The length
/// must agree with the literal 4 used in Manifold.Add.
/// </summary>
[InlineArray(4)]
internal struct ContactBuffer
{
    private Contact3 first;
}

/// <summary>Up to four contact points between two shapes.</summary>
internal struct Manifold
{
    public ContactBuffer Points;
    /// <summary>
    /// Only slots below Count are valid; later ones may hold contacts from an earlier use, because
    /// Collide resets the count and not the points.
    /// </summary>
    public int Count;

    /// <summary>
    /// Appends until four are held, then replaces the contact with the largest separation if the
    /// new one is smaller. With separations -0.01, 0.02, 0 and -0.03 stored, a new 0.01 replaces
    /// the 0.02. The slots are in no sorted order.
    /// </summary>
    public void Add(Vector3 point, Vector3 normal, float separation)
    {
        if (Count < 4)
        {
            Points[Count++] = new Contact3 { Point = point, Normal = normal, Separation = separation };
            return;
        }
        // Keep the deepest four.
        int worst = 0;
        for (int i = 1; i < 4; i++) if (Points[i].Separation > Points[worst].Separation) worst = i;
        if (separation < Points[worst].Separation) Points[worst] = new Contact3 { Point = point, Normal = normal, Separation = separation };
    }

    /// <summary>
    /// An empty manifold gives float.MaxValue, which CapsuleBox relies on when neither end sphere
    /// made a contact.
    /// </summary>
    public readonly float MinSeparation
    {
        get
        {
            float m = float.MaxValue;
            for (int i = 0; i < Count; i++) m = MathF.Min(m, Points[i].Separation);
            return m;
        }
    }

    public void Flip()
    {
        for (int i = 0; i < Count; i++) Points[i].Normal = -Points[i].Normal;
    }
}

/// <summary>Contact points between sphere, capsule and box shapes, including points up to a margin apart (for speculative contacts).</summary>
internal static class Narrow
{
    /// <summary>Fills m with contacts closer than margin; true when there is at least one.</summary>
    public static bool Collide(in WorldShape a, in WorldShape b, float margin, ref Manifold m)
    {
        m.Count = 0;
        // A box as a and a sphere as b compare as 2 > 0, so they are dispatched as sphere against
        // box. The normals then run from sphere to box, and Flip turns them back to point from a
        // to b.
        if (a.Kind <= b.Kind)
        {
            Dispatch(a, b, margin, ref m);
        }
        else
        {
            Dispatch(b, a, margin, ref m);
            m.Flip();
        }
        return m.Count > 0;
    }

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        Manifold m = default;
        // Exact touching counts, since a separation is rejected only when it is greater than the
        // margin.
        return Collide(a, b, 0f, ref m) && m.MinSeparation <= 0f;
    }

    private static void Dispatch(in WorldShape a, in WorldShape b, float margin, ref Manifold m)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                if (b.Kind == ShapeKind.Box) SphereBox(a.Center, a.Radius, b, margin, ref m);
                else
                {
                    // A capsule acts here as a sphere centred on the point of its segment nearest
                    // to a, with the same radius.
                    Vector3 q = b.Kind == ShapeKind.Sphere ? b.Center : Geometry.ClosestOnSegment(b.P0, b.P1, a.Center);
                    Spheres(a.Center, a.Radius, q, b.Radius, margin, ref m);
                }
                break;
            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Capsule)
                {
                    Geometry.ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 c1, out Vector3 c2);
                    Spheres(c1, a.Radius, c2, b.Radius, margin, ref m);
                    // Lying side by side: a second point keeps the pair from rocking.
                    Vector3 da = a.P1 - a.P0, db = b.P1 - b.P0;
                    // The second point needs a first one within the margin and segments long
                    // enough to normalize. The squared sine below 1e-4 means an angle under about
                    // 0.6 degrees.
                    if (m.Count == 1 && da.LengthSquared() > 1e-8f && db.LengthSquared() > 1e-8f &&
                        Vector3.Cross(Vector3.Normalize(da), Vector3.Normalize(db)).LengthSquared() < 1e-4f)
                    {
                        // The end of A further from the first contact gives the widest spacing
                        // between the two points.
                        Vector3 far = Vector3.DistanceSquared(c1, a.P0) > Vector3.DistanceSquared(c1, a.P1) ? a.P0 : a.P1;
                        Vector3 q = Geometry.ClosestOnSegment(b.P0, b.P1, far);
                        // A partner within 0.01 of the first closest point on B would nearly
                        // repeat the first contact, so it is skipped.
                        if (Vector3.DistanceSquared(q, c2) > 1e-4f) Spheres(far, a.Radius, q, b.Radius, margin, ref m);
                    }
                }
                else CapsuleBox(a, b, margin, ref m);
                break;
            default:
                BoxBox(a, b, margin, ref m);
                break;
        }
    }

    /// <summary>
    /// Puts the contact midway between the two surfaces. For radii 1 and 1 with centres 1.5 apart
    /// on X, the separation is -0.5, the surface points lie at 1 and 0.5, and the contact is at
    /// 0.75.
    /// </summary>
    private static void Spheres(Vector3 ca, float ra, Vector3 cb, float rb, float margin, ref Manifold m)
    {
        Vector3 d = cb - ca;
        float dist = d.Length();
        float sep = dist - ra - rb;
        if (sep > margin) return;
        // Coinciding centres have no direction between them, so up is used instead of dividing by
        // zero.
        Vector3 n = dist > 1e-6f ? d / dist : Vec3.Up;
        Vector3 pa = ca + n * ra, pb = cb - n * rb;
        m.Add((pa + pb) * 0.5f, n, sep);
    }

    /// <summary>Sphere A against box B; normal from the sphere to the box.</summary>
    private static void SphereBox(Vector3 c, float r, in WorldShape box, float margin, ref Manifold m)
    {
        Vector3 l = box.ToLocal(c);
        Vector3 cl = Vector3.Clamp(l, -box.Half, box.Half);
        Vector3 nBoxToSphere;
        float sep;
        Vector3 surface;
        // Clamping changes the point only when the centre is outside the box. A centre exactly on
        // a face takes the other branch, so diff here has a direction to normalize.
        if (cl != l)
        {
            Vector3 diff = l - cl;
            float dist = diff.Length();
            sep = dist - r;
            if (sep > margin) return;
            Vector3 nl = diff / dist;
            nBoxToSphere = box.AxisX * nl.X + box.AxisY * nl.Y + box.AxisZ * nl.Z;
            surface = box.ToWorld(cl);
        }
        else
        {
            // Centre inside: leave through the nearest face.
            Vector3 gap = box.Half - Vector3.Abs(l);
            // Picks the axis with the smallest distance to a face, which is the shortest way out.
            int axis = gap.X < gap.Y ? (gap.X < gap.Z ? 0 : 2) : (gap.Y < gap.Z ? 1 : 2);
            float g = axis == 0 ? gap.X : axis == 1 ? gap.Y : gap.Z;
            float s = (axis == 0 ? l.X : axis == 1 ? l.Y : l.Z) >= 0f ? 1f : -1f;
            nBoxToSphere = (axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ) * s;
            // The sphere must travel the gap and then its own radius to come free: a gap of 0.2
            // and a radius of 0.5 give -0.7.
            sep = -g - r;
            surface = c + nBoxToSphere * g;
        }
        Vector3 onSphere = c - nBoxToSphere * r;
        m.Add((surface + onSphere) * 0.5f, -nBoxToSphere, sep);
    }

    private static void CapsuleBox(in WorldShape cap, in WorldShape box, float margin, ref Manifold m)
    {
        // With both ends at nearly one place, testing each would store the same contact twice.
        if (Vector3.DistanceSquared(cap.P0, cap.P1) < 1e-10f)
        {
            SphereBox(cap.P0, cap.Radius, box, margin, ref m);
            return;
        }
        // Both end spheres give a stable pair of points for a capsule lying on a face.
        SphereBox(cap.P0, cap.Radius, box, margin, ref m);
        SphereBox(cap.P1, cap.Radius, box, margin, ref m);
        // And the segment's closest point for an edge across its middle (alternating projections).
        Vector3 q = Geometry.ClosestOnSegment(cap.P0, cap.P1, box.Center);
        for (int i = 0; i < 4; i++)
        {
            Vector3 onBox = box.ToWorld(Vector3.Clamp(box.ToLocal(q), -box.Half, box.Half));
            q = Geometry.ClosestOnSegment(cap.P0, cap.P1, onBox);
        }
        if (Vector3.DistanceSquared(q, cap.P0) > 1e-4f && Vector3.DistanceSquared(q, cap.P1) > 1e-4f)
        {
            // The middle contact goes to a manifold of its own first, so its separation can be
            // compared before it joins the end contacts. It is added only if deeper than both by
            // more than 1e-4.
            Manifold mid = default;
            SphereBox(q, cap.Radius, box, margin, ref mid);
            if (mid.Count > 0 && mid.Points[0].Separation < m.MinSeparation - 1e-4f)
                m.Add(mid.Points[0].Point, mid.Points[0].Normal, mid.Points[0].Separation);
        }
    }

    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
    private static float HalfOf(in WorldShape s, int i) => i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. A box is symmetric about its centre, so
    /// the absolute dot products simply add up.
    /// </summary>
    private static float Project(in WorldShape s, Vector3 axis)
        => s.Half.X * MathF.Abs(Vector3.Dot(s.AxisX, axis)) + s.Half.Y * MathF.Abs(Vector3.Dot(s.AxisY, axis)) + s.Half.Z * MathF.Abs(Vector3.Dot(s.AxisZ, axis));

    /// <summary>
    /// Tests the 15 candidate axes of two boxes: three face normals of each and nine edge cross
    /// products. A gap above the margin on one of them ends the test without contacts. Otherwise
    /// the axis with the largest separation, meaning the least overlap, gives the normal.
    /// </summary>
    private static void BoxBox(in WorldShape a, in WorldShape b, float margin, ref Manifold m)
    {
        Vector3 d = b.Center - a.Center;
        float bestSep = float.MinValue;
        int bestKind = -1, bestI = 0, bestJ = 0; // kind 0: face of A, 1: face of B, 2: edge pair
        Vector3 bestAxis = Vec3.Up;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ax = Axis(a, i);
            float sep = MathF.Abs(Vector3.Dot(d, ax)) - HalfOf(a, i) - Project(b, ax);
            if (sep > margin) return;
            if (sep > bestSep) { bestSep = sep; bestKind = 0; bestI = i; bestAxis = ax; }
        }
        for (int i = 0; i < 3; i++)
        {
            Vector3 ax = Axis(b, i);
            float sep = MathF.Abs(Vector3.Dot(d, ax)) - HalfOf(b, i) - Project(a, ax);
            if (sep > margin) return;
            // Faces of A win ties so resting boxes keep one reference face.
            if (sep > bestSep + 1e-4f) { bestSep = sep; bestKind = 1; bestI = i; bestAxis = ax; }
        }
        // Fixed before the edge loop, so each edge pair is measured against the best face and not
        // against an earlier edge alone. With a face separation of -0.1, an edge axis must exceed
        // -0.085 to win.
        float faceSep = bestSep;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                Vector3 ax = Vector3.Cross(Axis(a, i), Axis(b, j));
                float len = ax.Length();
                // Nearly parallel edges give a cross product too short to normalize reliably.
                if (len < 1e-4f) continue;
                ax /= len;
                float sep = MathF.Abs(Vector3.Dot(d, ax)) - Project(a, ax) - Project(b, ax);
                if (sep > margin) return;
                // Edges only when clearly better than a face: face contacts are the stable kind.
                if (sep > faceSep * 0.95f + 0.01f && sep > bestSep) { bestSep = sep; bestKind = 2; bestI = i; bestJ = j; bestAxis = ax; }
            }
        // The tests used absolute distances, so the winning axis may point either way until it is
        // turned here.
        Vector3 n = Vector3.Dot(d, bestAxis) < 0f ? -bestAxis : bestAxis; // from A to B
        if (bestKind == 2)
        {
            // Finds the middle of the touching edge on each box: from the centre, step half a size
            // along the two axes other than the edge's own, towards n on A and against n on B. The
            // contact is midway between the closest points of those two edges.
            Vector3 ea = Axis(a, bestI), eb = Axis(b, bestJ);
            Vector3 pa = a.Center, pb = b.Center;
            for (int k = 0; k < 3; k++)
            {
                if (k != bestI) { Vector3 ak = Axis(a, k); pa += ak * (HalfOf(a, k) * (Vector3.Dot(ak, n) >= 0f ? 1f : -1f)); }
                if (k != bestJ) { Vector3 bk = Axis(b, k); pb += bk * (HalfOf(b, k) * (Vector3.Dot(bk, n) >= 0f ? -1f : 1f)); }
            }
            float ha = HalfOf(a, bestI), hb = HalfOf(b, bestJ);
            Geometry.ClosestSegmentSegment(pa - ea * ha, pa + ea * ha, pb - eb * hb, pb + eb * hb, out Vector3 c1, out Vector3 c2);
            m.Add((c1 + c2) * 0.5f, n, bestSep);
            return;
        }
        // For a face of B the roles swap, and n is negated because FaceContacts expects it to
        // point from the reference box to the other. The flip flag restores the A to B direction
        // in the stored normals.
        if (bestKind == 0) FaceContacts(a, b, bestI, n, margin, ref m, flip: false);
        else FaceContacts(b, a, bestI, -n, margin, ref m, flip: true);
    }

    /// <summary>Reference face of box r (axis, facing n toward the incident box inc): clip the incident face to it.</summary>
    private static void FaceContacts(in WorldShape r, in WorldShape inc, int axis, Vector3 n, float margin, ref Manifold m, bool flip)
    {
        // Incident face: the face of inc most against n.
        int incAxis = 0;
        float most = 0f;
        for (int i = 0; i < 3; i++)
        {
            float dd = MathF.Abs(Vector3.Dot(Axis(inc, i), n));
            if (dd > most) { most = dd; incAxis = i; }
        }
        Vector3 incN = Axis(inc, incAxis);
        if (Vector3.Dot(incN, n) > 0f) incN = -incN;
        Vector3 faceCenter = inc.Center + incN * HalfOf(inc, incAxis);
        // The two axes that span the face, taken cyclically: a normal axis of 1 gives 2 and 0.
        int u = (incAxis + 1) % 3, v = (incAxis + 2) % 3;
        Vector3 eu = Axis(inc, u) * HalfOf(inc, u), ev = Axis(inc, v) * HalfOf(inc, v);
        // Four corners cut by four planes make at most eight, because cutting a convex polygon
        // with one plane adds at most one vertex.
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        // The corners go round the perimeter, since Clip treats neighbouring entries as edges.
        poly[0] = faceCenter + eu + ev;
        poly[1] = faceCenter - eu + ev;
        poly[2] = faceCenter - eu - ev;
        poly[3] = faceCenter + eu - ev;
        int count = 4;
        // Clip against the four side planes of the reference face.
        int ru = (axis + 1) % 3, rv = (axis + 2) % 3;
        // The passes cut by the positive and negative side of ru, then of rv. Each result is
        // copied back to poly to become the next input.
        for (int s = 0; s < 4 && count > 0; s++)
        {
            int ax = s < 2 ? ru : rv;
            float sign = (s & 1) == 0 ? 1f : -1f;
            Vector3 pn = Axis(r, ax) * sign;
            float off = Vector3.Dot(pn, r.Center) + HalfOf(r, ax);
            count = Clip(poly, count, tmp, pn, off);
            tmp[..count].CopyTo(poly);
        }
        Vector3 refCenter = r.Center + n * HalfOf(r, axis);
        float refOff = Vector3.Dot(n, refCenter);
        Vector3 outN = flip ? -n : n;
        int before = m.Count;
        Span<float> seps = stackalloc float[8];
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            float sep = Vector3.Dot(n, poly[i]) - refOff;
            if (sep > margin) continue;
            // Compacts in place; kept never passes i, so no unread vertex is overwritten.
            poly[kept] = poly[i];
            seps[kept++] = sep;
        }
        if (kept <= 4)
        {
            // Moving back by half the separation puts the point midway between the vertex and the
            // reference plane.
            for (int i = 0; i < kept; i++) m.Add(poly[i] - n * (seps[i] * 0.5f), outN, seps[i]);
        }
        else
        {
            // Keep the four points that spread widest over the face, so the pair cannot rock on one side.
            Vector3 fu = Axis(r, ru), fv = Axis(r, rv);
            int uMin = 0, uMax = 0, vMin = 0, vMax = 0;
            for (int i = 1; i < kept; i++)
            {
                float du = Vector3.Dot(poly[i], fu), dv = Vector3.Dot(poly[i], fv);
                if (du < Vector3.Dot(poly[uMin], fu)) uMin = i;
                if (du > Vector3.Dot(poly[uMax], fu)) uMax = i;
                if (dv < Vector3.Dot(poly[vMin], fv)) vMin = i;
                if (dv > Vector3.Dot(poly[vMax], fv)) vMax = i;
            }
            // One vertex can be extreme in two directions, so repeats are skipped below and the
            // mask in used records which vertices were taken. Remaining slots are then filled with
            // unused vertices in order.
            Span<int> pick = stackalloc int[4] { uMin, uMax, vMin, vMax };
            int used = 0;
            for (int k = 0; k < 4; k++)
            {
                bool dup = false;
                for (int j = 0; j < k; j++) dup |= pick[j] == pick[k];
                if (dup) continue;
                m.Add(poly[pick[k]] - n * (seps[pick[k]] * 0.5f), outN, seps[pick[k]]);
                used |= 1 << pick[k];
            }
            for (int i = 0; i < kept && m.Count - before < 4; i++)
                if ((used & (1 << i)) == 0) m.Add(poly[i] - n * (seps[i] * 0.5f), outN, seps[i]);
        }
        // A count of zero means clipping removed the whole face. Vertices that survived clipping
        // but lay beyond the margin do not lead here.
        if (m.Count == before && count == 0)
        {
            // Clipped away entirely (a corner just past the face edge): fall back to the deepest vertex.
            Vector3 p = inc.Center + incN * HalfOf(inc, incAxis);
            float sep = Vector3.Dot(n, p) - refOff;
            if (sep <= margin) m.Add(p - n * (sep * 0.5f), outN, sep);
        }
    }

    /// <summary>
    /// Keeps the part of a convex polygon where dot(pn, x) &lt;= off and returns its vertex count.
    /// The output must be a different span from the input, which is still being read while results
    /// are written.
    /// </summary>
    private static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 pn, float off)
    {
        int outCount = 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 a = input[i], b = input[(i + 1) % count];
            float da = Vector3.Dot(pn, a) - off, db = Vector3.Dot(pn, b) - off;
            if (da <= 0f) { if (outCount < 8) output[outCount++] = a; }
            if ((da <= 0f) != (db <= 0f))
            {
                // The two ends lie on different sides, so the divisor is not zero. Distances of -1
                // and 3 give t = 0.25, a quarter of the way from a to b.
                float t = da / (da - db);
                if (outCount < 8) output[outCount++] = a + (b - a) * t;
            }
        }
        return outCount;
    }

    /// <summary>Whether a capsule swept from one centre to another (radius r) overlaps a shape: swept trigger tests.</summary>
    public static bool SweptSphereOverlap(Vector3 from, Vector3 to, float r, in WorldShape s)
    {
        // The capsule covers the whole path at once, so the result says whether the path meets the
        // shape, not when. A path of almost no length is tested as a sphere at its midpoint.
        var cap = new WorldShape { Kind = ShapeKind.Capsule, P0 = from, P1 = to, Center = (from + to) * 0.5f, Radius = r, Rotation = Quaternion.Identity };
        if (Vector3.DistanceSquared(from, to) < 1e-10f) cap.Kind = ShapeKind.Sphere;
        return Overlap(cap, s);
    }
}
