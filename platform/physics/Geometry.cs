/*
 * Supplies the shapes and geometric queries that collision code builds on. WorldShape is one
 * struct for three kinds of shape, filled by its factory methods in world space, and Kind decides
 * which fields its queries read. Aabb gives coarse bounds for overlap and ray tests, and Mat3
 * holds a rotated diagonal tensor. Geometry has stateless closest-point and ray routines: the
 * contact code uses the segment ones, while the sweep of fast bodies casts a ray through RayShape
 * with the target grown by the moving shape's inner radius.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Maths;

namespace Platform.Dynamics;

/// <summary>
/// An axis-aligned box. The tests expect Min to be no greater than Max on each axis, and the
/// constructor does not sort its arguments.
/// </summary>
internal struct Aabb
{
    public Vector3 Min, Max;

    public Aabb(Vector3 min, Vector3 max) { Min = min; Max = max; }

    /// <summary>
    /// Boxes that only touch count as overlapping.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>
    /// Shared faces are allowed, so a box contains itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Contains(in Aabb o)
        => Min.X <= o.Min.X && Min.Y <= o.Min.Y && Min.Z <= o.Min.Z && Max.X >= o.Max.X && Max.Y >= o.Max.Y && Max.Z >= o.Max.Z;

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>
    /// Total surface area: sides of 1, 2 and 3 give 2 × (2 + 6 + 3) = 22.
    /// </summary>
    public readonly float Area
    {
        get
        {
            Vector3 d = Max - Min;
            return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
        }
    }

    public readonly Aabb Inflated(float m) => new(Min - new Vector3(m), Max + new Vector3(m));
    public readonly bool IsFinite => Mathf.IsFinite(Min) && Mathf.IsFinite(Max);

    /// <summary>Slab test of a ray segment [0, maxT] against the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool RayOverlaps(Vector3 origin, Vector3 invDir, float maxT)
    {
        // invDir holds the reciprocal of each direction component, so these are the ray parameters
        // at the two planes of each axis. A negative direction reverses their order, which the Min
        // and Max below undo.
        Vector3 t1 = (Min - origin) * invDir, t2 = (Max - origin) * invDir;
        Vector3 lo = Vector3.Min(t1, t2), hi = Vector3.Max(t1, t2);
        // The ray is inside the box from the last entry to the first exit, limited to [0, maxT]. A
        // slab from 2 to 4 ahead of a unit ray gives 2 and 4; with maxT at 1 the entry comes after
        // the end and the test fails.
        float tmin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tmax = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tmin <= tmax;
    }
}

/// <summary>
/// The numeric order matters: Narrow.Collide compares kinds to order a pair, and Dispatch handles
/// only pairs whose first kind is not the greater.
/// </summary>
internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>A collider's shape placed in the world.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public float Radius;        // sphere, capsule
    public Vector3 Center;      // sphere and box centre, capsule midpoint
    /// <summary>
    /// The sphere and box factories set both ends to the centre. This lets sphere queries share the
    /// capsule code as a segment of no length.
    /// </summary>
    public Vector3 P0, P1;      // capsule segment
    public Vector3 AxisX, AxisY, AxisZ; // box axes
    public Vector3 Half;        // box half sizes
    public Quaternion Rotation; // box

    public static WorldShape Sphere(Vector3 c, float r) => new() { Kind = ShapeKind.Sphere, Center = c, Radius = r, P0 = c, P1 = c, Rotation = Quaternion.Identity };

    /// <summary>
    /// The height includes both round caps, so height 2 with radius 0.5 leaves a half segment of
    /// 0.5. A height of at most twice the radius leaves no segment. The axis must have unit length,
    /// or the segment is scaled with it.
    /// </summary>
    public static WorldShape Capsule(Vector3 c, Vector3 axis, float height, float r)
    {
        float half = MathF.Max(0f, height * 0.5f - r);
        return new() { Kind = ShapeKind.Capsule, Center = c, Radius = r, P0 = c - axis * half, P1 = c + axis * half, Rotation = Quaternion.Identity };
    }

    /// <summary>
    /// The axes are worked out once from q, and the queries read them instead of Rotation. Code
    /// that changes Rotation must renew them too.
    /// </summary>
    public static WorldShape Box(Vector3 c, Quaternion q, Vector3 half) => new()
    {
        Kind = ShapeKind.Box, Center = c, Rotation = q, Half = half,
        AxisX = Vector3.Transform(Vec3.Right, q), AxisY = Vector3.Transform(Vec3.Up, q), AxisZ = Vector3.Transform(Vec3.Forward, q),
        P0 = c, P1 = c,
    };

    /// <summary>Radius of a sphere around Center that holds the shape.</summary>
    public readonly float BoundingRadius => Kind switch
    {
        ShapeKind.Sphere => Radius,
        ShapeKind.Capsule => Radius + Vector3.Distance(P0, P1) * 0.5f,
        _ => Half.Length(),
    };

    /// <summary>Radius of a sphere around Center that lies inside the shape.</summary>
    public readonly float InnerRadius => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    public readonly bool IsFinite => Mathf.IsFinite(Center) && Mathf.IsFinite(P0) && Mathf.IsFinite(P1) && float.IsFinite(Radius) && Mathf.IsFinite(Half) && Mathf.IsFinite(AxisX);

    public readonly Aabb ComputeAabb()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere: return new Aabb(Center - new Vector3(Radius), Center + new Vector3(Radius));
            case ShapeKind.Capsule: return new Aabb(Vector3.Min(P0, P1) - new Vector3(Radius), Vector3.Max(P0, P1) + new Vector3(Radius));
            default:
                // The reach along each world axis is the sum of what the three box axes add to it.
                // Half sizes (1, 2, 3) turned 90 degrees about Z give (2, 1, 3).
                Vector3 e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
                return new Aabb(Center - e, Center + e);
        }
    }

    /// <summary>
    /// The segment ends are stored in world space, so they must move together with the centre.
    /// </summary>
    public void Translate(Vector3 d)
    {
        Center += d;
        P0 += d;
        P1 += d;
    }

    /// <summary>
    /// Dot products with the axes undo the rotation because the axes are perpendicular and of unit
    /// length; ToWorld is the inverse.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        Vector3 d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                {
                    Vector3 q = Geometry.ClosestOnSegment(P0, P1, p);
                    Vector3 d = p - q;
                    float len = d.Length();
                    // A point inside is returned unchanged. Outside, len is greater than Radius,
                    // so the division is by a positive number.
                    return len <= Radius ? p : q + d * (Radius / len);
                }
            default:
                {
                    Vector3 l = ToLocal(p);
                    return ToWorld(Vector3.Clamp(l, -Half, Half));
                }
        }
    }

    /// <summary>Signed distance from a point to the surface: negative inside.</summary>
    public readonly float SignedDistance(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                return Vector3.Distance(Geometry.ClosestOnSegment(P0, P1, p), p) - Radius;
            default:
                {
                    // Distance past the face on each axis, negative within it. With half sizes of
                    // 1, (3, 0, 0) gives (2, -1, -1) and a result of 2, while (0.5, 0, 0) gives
                    // (-0.5, -1, -1) and a result of -0.5, the distance to the nearest face.
                    Vector3 q = Vector3.Abs(ToLocal(p)) - Half;
                    Vector3 outside = Vector3.Max(q, Vector3.Zero);
                    return outside.Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
                }
        }
    }
}

/// <summary>3x3 matrix as rows, for world inertia tensors.</summary>
internal struct Mat3
{
    public Vector3 R0, R1, R2;

    public static readonly Mat3 Identity = new() { R0 = Vec3.Right, R1 = Vec3.Up, R2 = Vec3.Forward };
    public static readonly Mat3 Zero = default;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Transform(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    /// <summary>R · diag(d) · Rᵀ for the rotation q.</summary>
    public static Mat3 RotatedDiagonal(Quaternion q, Vector3 d)
    {
        // The rotated unit axes are the columns of R. The result scales space by d.X along c0, d.Y
        // along c1 and d.Z along c2, so d = (1, 2, 3) turned 90 degrees about Z has the diagonal
        // (2, 1, 3).
        Vector3 c0 = Vector3.Transform(Vec3.Right, q), c1 = Vector3.Transform(Vec3.Up, q), c2 = Vector3.Transform(Vec3.Forward, q);
        // M = Σ d_i c_i c_iᵀ
        return new Mat3
        {
            R0 = c0 * (d.X * c0.X) + c1 * (d.Y * c1.X) + c2 * (d.Z * c2.X),
            R1 = c0 * (d.X * c0.Y) + c1 * (d.Y * c1.Y) + c2 * (d.Z * c2.Y),
            R2 = c0 * (d.X * c0.Z) + c1 * (d.Y * c1.Z) + c2 * (d.Z * c2.Z),
        };
    }
}

internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length counts as the point a, which avoids dividing by nearly
        // zero.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        // The first segment is a point, so only the position along the second remains to be found.
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish and have no single closest pair, so s starts
                // at 0 and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be found again for
                // that end. From (0,0,0)-(4,0,0) and (1,1,0)-(2,2,0), s = 0 gives t = -1; t
                // becomes 0 and s becomes 0.25, which pairs (1,0,0) with (1,1,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Ray (unit dir) against a shape grown by inflate; a ray starting inside reports nothing.</summary>
    public static bool RayShape(Vector3 o, Vector3 d, float maxT, float inflate, in WorldShape s, out float t, out Vector3 normal)
    {
        // Growing a sphere or capsule adds to its radius. A box grows by its half sizes, so its
        // corners stay square.
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(o, d, maxT, s.Center, s.Radius + inflate, out t, out normal);
            case ShapeKind.Capsule: return RayCapsule(o, d, maxT, s.P0, s.P1, s.Radius + inflate, out t, out normal);
            default: return RayBox(o, d, maxT, s, inflate, out t, out normal);
        }
    }

    public static bool RaySphere(Vector3 o, Vector3 d, float maxT, Vector3 c, float r, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        Vector3 m = o - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        // The start is outside, so a ray heading away from the centre cannot hit.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point. Starting 5 away and heading for the centre of a
        // sphere of radius 1, b = -5 and cc = 24 give t = 4.
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxT) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, float maxT, Vector3 p0, Vector3 p1, float r, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(p0, p1, o), o) <= r * r) return false;
        Vector3 axis = p1 - p0;
        float len = axis.Length();
        if (len < 1e-6f) return RaySphere(o, d, maxT, p0, r, out t, out normal);
        Vector3 u = axis / len;
        bool found = false;
        float best = maxT;
        // Side of the cylinder: components perpendicular to the axis.
        Vector3 m = o - p0;
        // Removing the parts along the axis turns the side test into a ray against a circle.
        Vector3 dp = d - u * Vector3.Dot(d, u), mp = m - u * Vector3.Dot(m, u);
        float a = dp.LengthSquared();
        // A ray along the axis never crosses the side and can enter only through the end spheres.
        if (a > 1e-12f)
        {
            float b = Vector3.Dot(dp, mp), c = mp.LengthSquared() - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f && tc <= best)
                {
                    // Position of the hit along the axis. Outside [0, len] the endless cylinder
                    // was hit beyond the capsule, and the end spheres decide.
                    float h = Vector3.Dot(m + d * tc, u);
                    if (h >= 0f && h <= len) { best = tc; found = true; Vector3 hp = o + d * tc; normal = Vector3.Normalize(hp - (p0 + u * h)); }
                }
            }
        }
        // Passing best as the limit means an end sphere replaces the side hit only when it is no
        // further away.
        if (RaySphere(o, d, best, p0, r, out float t0, out Vector3 n0)) { best = t0; normal = n0; found = true; }
        if (RaySphere(o, d, best, p1, r, out float t1, out Vector3 n1)) { best = t1; normal = n1; found = true; }
        t = best;
        return found;
    }

    public static bool RayBox(Vector3 o, Vector3 d, float maxT, in WorldShape s, float inflate, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        Vector3 lo = s.ToLocal(o);
        // Rotation keeps lengths, so t has the same meaning in the box frame as in the world.
        Vector3 ld = new(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        Vector3 h = s.Half + new Vector3(inflate);
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float tmin = 0f, tmax = maxT;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to these faces misses if it starts outside them; otherwise this
                // axis sets no limit.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float sg = -1f;
            // Moving in the negative direction enters through the positive face, so the normal's
            // sign changes. From 5 towards a half size of 1, the values 6 and 4 are swapped and sg
            // becomes 1.
            if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = sg; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // No face was entered after the start, so there is none to take a normal from.
        if (axis < 0) return false;
        t = tmin;
        normal = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }
}
