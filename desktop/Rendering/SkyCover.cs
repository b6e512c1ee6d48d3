using System.Numerics;

namespace Desktop.Rendering;

/// <summary>Which screen rows the ground hides from the sky: rows that a big opaque face covers from edge to edge need no
/// sky, which is drawn last over the whole screen and paid for in every pixel it is depth-tested in.</summary>
internal sealed class SkyCover
{
    // Clipped short of the far plane: ground right at it may round to the sky's depth, and the sky would show there.
    private const float FarMargin = 1e-4f;

    private readonly List<(float Lo, float Hi)> spans = new();
    // A quad clipped by two planes has at most six corners.
    private readonly Vector4[] poly = new Vector4[8], clipped = new Vector4[8];

    public void Clear() => spans.Clear();

    /// <summary>Adds an opaque flat quad (corners in order round it) that is drawn in this view.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Matrix4x4 viewProj)
    {
        poly[0] = Vector4.Transform(new Vector4(a, 1), viewProj);
        poly[1] = Vector4.Transform(new Vector4(b, 1), viewProj);
        poly[2] = Vector4.Transform(new Vector4(c, 1), viewProj);
        poly[3] = Vector4.Transform(new Vector4(d, 1), viewProj);
        int n = Clip(poly, 4, clipped, near: true);
        n = Clip(clipped, n, poly, near: false);
        if (n < 3) return;
        // The rows where the face reaches both sides of the view: by convexity it covers them from edge to edge.
        var (l0, l1) = Crossing(poly, n, -1f);
        var (r0, r1) = Crossing(poly, n, 1f);
        float lo = MathF.Max(MathF.Max(l0, r0), -1f), hi = MathF.Min(MathF.Min(l1, r1), 1f);
        if (lo < hi) spans.Add((lo, hi));
    }

    /// <summary>The longest run of rows (normalised device y, -1 at the bottom) that the faces added cover; lo &gt;= hi
    /// when none.</summary>
    public (float Lo, float Hi) Covered()
    {
        if (spans.Count == 0) return (1f, -1f);
        spans.Sort(static (x, y) => x.Lo.CompareTo(y.Lo));
        (float Lo, float Hi) best = (1f, -1f), run = spans[0];
        for (int i = 1; i < spans.Count; i++)
        {
            if (spans[i].Lo <= run.Hi) run.Hi = MathF.Max(run.Hi, spans[i].Hi);
            else { if (run.Hi - run.Lo > best.Hi - best.Lo) best = run; run = spans[i]; }
        }
        return run.Hi - run.Lo > best.Hi - best.Lo ? run : best;
    }

    /// <summary>Keeps the part of a convex polygon in front of the near plane (z &gt;= -w) or short of the far one.</summary>
    private static int Clip(Vector4[] src, int n, Vector4[] dst, bool near)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            Vector4 p = src[i], q = src[(i + 1) % n];
            float dp = Side(p, near), dq = Side(q, near);
            if (dp >= 0) dst[m++] = p;
            if ((dp >= 0) != (dq >= 0)) dst[m++] = Vector4.Lerp(p, q, dp / (dp - dq));
        }
        return m;

        static float Side(Vector4 v, bool near) => near ? v.Z + v.W : (1f - FarMargin) * v.W - v.Z;
    }

    /// <summary>Where the vertical line at normalised x meets the polygon: its lowest and highest y (empty: lo &gt; hi).</summary>
    private static (float Lo, float Hi) Crossing(Vector4[] clip, int n, float x)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            Vector4 a = clip[i], b = clip[(i + 1) % n];
            Vector2 p = new(a.X / a.W, a.Y / a.W), q = new(b.X / b.W, b.Y / b.W);
            if (MathF.Min(p.X, q.X) > x || MathF.Max(p.X, q.X) < x) continue;
            if (MathF.Abs(q.X - p.X) < 1e-9f) { lo = MathF.Min(lo, MathF.Min(p.Y, q.Y)); hi = MathF.Max(hi, MathF.Max(p.Y, q.Y)); continue; }
            float y = p.Y + (q.Y - p.Y) * (x - p.X) / (q.X - p.X);
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
        }
        return (lo, hi);
    }
}
