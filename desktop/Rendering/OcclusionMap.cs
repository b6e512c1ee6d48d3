using System.Numerics;

namespace Desktop.Rendering;

/// <summary>A coarse map of one view into which big solid boxes (the city's buildings) are drawn on the CPU, so that what
/// lies surely behind them is left out before the rasteriser pays for it.</summary>
/// <remarks>Conservative both ways: a tile counts as covered only where a box covers all of it (its outline shrunk by a
/// fraction of a pixel), at the farthest depth the box has in that tile; a box is hidden only when every tile it may touch
/// is covered nearer than its nearest corner. Depth is kept as 1/w, which is affine across the screen on a plane.</remarks>
internal sealed class OcclusionMap
{
    /// <summary>Screen pixels a tile spans (about; the tiles fill the view exactly).</summary>
    public const int TilePixels = 8;

    /// <summary>How far inside a box's outline a tile must lie, in screen pixels: room for the GPU's rounding.</summary>
    private const float ShrinkPixels = 0.5f;

    // Per tile, the nearest covering box's farthest 1/w there (bigger is nearer); 0: nothing covers it.
    private float[] near = Array.Empty<float>();
    private Matrix4x4 viewProj;
    private Vector3 eye;
    private float shrink;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Boxes drawn into the map since <see cref="Begin"/>.</summary>
    public int Occluders { get; private set; }

    /// <summary>Clears the map for a view (row-vector view-projection with GL depth) of a viewport of the given pixels.</summary>
    public void Begin(Matrix4x4 viewProj, Vector3 eye, int pixelsWide, int pixelsHigh)
    {
        this.viewProj = viewProj;
        this.eye = eye;
        Width = Math.Max(1, (pixelsWide + TilePixels - 1) / TilePixels);
        Height = Math.Max(1, (pixelsHigh + TilePixels - 1) / TilePixels);
        shrink = ShrinkPixels * Width / Math.Max(1, pixelsWide);
        int n = Width * Height;
        if (near.Length < n) near = new float[n];
        else Array.Clear(near, 0, n);
        if (rowA.Length < Width + 1) { rowA = new float[Width + 1]; rowB = new float[Width + 1]; }
        Occluders = 0;
    }

    /// <summary>Whether a tile (from the bottom-left) is covered by a box drawn into the map.</summary>
    public bool Covered(int x, int y) => near[y * Width + x] > 0f;

    // A box's corners: bit 0 picks x, bit 1 y, bit 2 z (max when set). Its faces as corner loops.
    private static readonly int[][] Faces =
    {
        new[] { 0, 2, 6, 4 }, new[] { 1, 3, 7, 5 }, new[] { 0, 1, 5, 4 }, new[] { 2, 3, 7, 6 }, new[] { 0, 1, 3, 2 }, new[] { 4, 5, 7, 6 },
    };

    private readonly Vector3[] world = new Vector3[8];
    private readonly Vector4[] clip = new Vector4[8];
    // The outline's candidates: corners in front of the near plane and where edges cross it (at most 8 + 6), then the hull.
    private readonly Vector2[] outline = new Vector2[16];
    private readonly Vector2[] hull = new Vector2[34];
    private readonly (double A, double B, double C)[] planes = new (double, double, double)[6];
    private float[] rowA = Array.Empty<float>(), rowB = Array.Empty<float>();

    /// <summary>Draws a solid box (the box min..max of its mesh, placed by <paramref name="transform"/>) into the map; false
    /// when it adds nothing. A box that holds the eye, reaches past the far plane or shows its underside (never built into its
    /// chunk) is left out. Where the near plane cuts a box, the view sees into it (its inside is not drawn): the tiles of
    /// that cut are left uncovered.</summary>
    public bool AddBox(Vector3 min, Vector3 max, Matrix4x4 transform)
    {
        for (int k = 0; k < 8; k++)
        {
            var p = Vector3.Transform(new Vector3((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z), transform);
            world[k] = p;
            clip[k] = Vector4.Transform(new Vector4(p, 1f), viewProj);
            if (clip[k].Z > clip[k].W) return false;
        }
        var centre = Vector3.Zero;
        for (int k = 0; k < 8; k++) centre += world[k];
        centre /= 8f;
        int fronts = 0;
        foreach (var f in Faces)
        {
            var fc = (world[f[0]] + world[f[1]] + world[f[2]] + world[f[3]]) * 0.25f;
            var n = Vector3.Cross(world[f[1]] - world[f[0]], world[f[3]] - world[f[0]]);
            if (Vector3.Dot(n, fc - centre) < 0) n = -n;
            float len = n.Length();
            if (len < 1e-12f) return false;
            n /= len;
            if (Vector3.Dot(n, eye - fc) <= 0) continue;
            // Seen from below: a box's underside at the ground is never built into its chunk.
            if (n.Y < -0.5f) return false;
            if (Plane(new Vector4(n, -Vector3.Dot(n, fc))) is not { } plane) return false;
            planes[fronts++] = plane;
        }
        if (fronts == 0) return false;

        // The outline of what of it lies past the near plane, and the cut the near plane makes (nothing of it drawn there).
        int m = 0;
        bool cut = false;
        float cutX0 = float.MaxValue, cutY0 = float.MaxValue, cutX1 = float.MinValue, cutY1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            if (clip[k].Z + clip[k].W < 0) continue;
            if (!(clip[k].W > 1e-6f)) return false;
            outline[m++] = Screen(clip[k]);
        }
        for (int k = 0; k < 8; k++)
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((k & bit) != 0) continue;
                var a = clip[k];
                var b = clip[k | bit];
                float sa = a.Z + a.W, sb = b.Z + b.W;
                if (sa >= 0 == sb >= 0) continue;
                var c = a + (b - a) * (sa / (sa - sb));
                if (!(c.W > 1e-6f)) return false;
                var q = Screen(c);
                outline[m++] = q;
                cut = true;
                cutX0 = MathF.Min(cutX0, q.X); cutX1 = MathF.Max(cutX1, q.X);
                cutY0 = MathF.Min(cutY0, q.Y); cutY1 = MathF.Max(cutY1, q.Y);
            }
        int h = Hull(m);
        if (h < 3) return false;
        // Tiles that touch the cut (with a tile to spare) stay open.
        int ci0 = 0, ci1 = -1, cj0 = 0, cj1 = -1;
        if (cut)
        {
            ci0 = (int)Math.Clamp(MathF.Floor(cutX0) - 1, -1f, Width); ci1 = (int)Math.Clamp(MathF.Floor(cutX1) + 1, -1f, Width);
            cj0 = (int)Math.Clamp(MathF.Floor(cutY0) - 1, -1f, Height); cj1 = (int)Math.Clamp(MathF.Floor(cutY1) + 1, -1f, Height);
        }
        float yLo = float.MaxValue, yHi = float.MinValue;
        for (int k = 0; k < h; k++) { yLo = MathF.Min(yLo, hull[k].Y); yHi = MathF.Max(yHi, hull[k].Y); }
        int j0 = Math.Max(0, (int)MathF.Ceiling(yLo)), j1 = Math.Min(Height, (int)MathF.Floor(yHi));
        if (j1 - j0 < 1) return false;

        Occluders++;
        var (l0, r0) = Span(j0, h);
        Depths(rowA, j0, l0, r0, fronts);
        for (int j = j0; j < j1; j++)
        {
            var (l1, r1) = Span(j + 1, h);
            Depths(rowB, j + 1, l1, r1, fronts);
            int i0 = Math.Max(0, (int)MathF.Ceiling(MathF.Max(l0, l1))), i1 = Math.Min(Width, (int)MathF.Floor(MathF.Min(r0, r1)));
            int row = j * Width;
            bool cutRow = cut && j >= cj0 && j <= cj1;
            for (int i = i0; i < i1; i++)
            {
                if (cutRow && i >= ci0 && i <= ci1) continue;
                // The farthest the front gets in the tile: its 1/w is the least of the front planes' (the last one a
                // ray crosses), a least of affine functions, which over a tile is least at a corner.
                float v = MathF.Min(MathF.Min(rowA[i], rowA[i + 1]), MathF.Min(rowB[i], rowB[i + 1])) * 0.9999f;
                if (v > near[row + i]) near[row + i] = v;
            }
            (rowA, rowB) = (rowB, rowA);
            (l0, r0) = (l1, r1);
        }
        return true;
    }

    private Vector2 Screen(Vector4 c) => new((c.X / c.W + 1f) * 0.5f * Width, (c.Y / c.W + 1f) * 0.5f * Height);

    /// <summary>Whether a box (world axes) lies surely behind what the map holds: false whenever it may show.</summary>
    public bool Hidden(Vector3 min, Vector3 max)
    {
        if (Occluders == 0) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = 0f;
        for (int k = 0; k < 8; k++)
        {
            var c = Vector4.Transform(new Vector4((k & 1) != 0 ? max.X : min.X, (k & 2) != 0 ? max.Y : min.Y, (k & 4) != 0 ? max.Z : min.Z, 1f), viewProj);
            if (!(c.W > 1e-6f) || c.Z < -c.W) return false;
            float iw = 1f / c.W;
            nearest = MathF.Max(nearest, iw);
            float sx = (c.X * iw + 1f) * 0.5f * Width, sy = (c.Y * iw + 1f) * 0.5f * Height;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        int i0 = Math.Max(0, (int)MathF.Floor(x0 - 0.05f)), i1 = Math.Min(Width - 1, (int)MathF.Floor(x1 + 0.05f));
        int j0 = Math.Max(0, (int)MathF.Floor(y0 - 0.05f)), j1 = Math.Min(Height - 1, (int)MathF.Floor(y1 + 0.05f));
        if (i0 > i1 || j0 > j1) return false;
        float limit = nearest * 1.0001f;
        for (int j = j0; j <= j1; j++)
        {
            int row = j * Width;
            for (int i = i0; i <= i1; i++)
                if (near[row + i] <= limit) return false;
        }
        return true;
    }

    /// <summary>1/w across the screen (in tiles) on a world plane (n, d), straight from the view-projection: with the
    /// columns c1, c2, c4 of it, 1/w at (x, y) is det(c1 - x c4, c2 - y c4, plane, e4) / det(c1, c2, plane, c4), affine in
    /// x and y. Null for a plane through the eye (seen edge-on).</summary>
    private (double, double, double)? Plane(Vector4 plane)
    {
        var m = viewProj;
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41), c2 = new(m.M12, m.M22, m.M32, m.M42), c4 = new(m.M14, m.M24, m.M34, m.M44);
        var e4 = Vector4.UnitW;
        double den = Det(c1, c2, plane, c4);
        if (Math.Abs(den) < 1e-12) return null;
        double c = Det(c1, c2, plane, e4) / den, a = -Det(c4, c2, plane, e4) / den, b = -Det(c1, c4, plane, e4) / den;
        // From the view's -1..1 to tiles.
        return (2 * a / Width, 2 * b / Height, c - a - b);
    }

    private static double Det(Vector4 r0, Vector4 r1, Vector4 r2, Vector4 r3)
    {
        double a = r0.X, b = r0.Y, c = r0.Z, d = r0.W, e = r1.X, f = r1.Y, g = r1.Z, h = r1.W;
        double i = r2.X, j = r2.Y, k = r2.Z, l = r2.W, mm = r3.X, n = r3.Y, o = r3.Z, p = r3.W;
        double kp = k * p - l * o, jp = j * p - l * n, jo = j * o - k * n, ip = i * p - l * mm, io = i * o - k * mm, iN = i * n - j * mm;
        return a * (f * kp - g * jp + h * jo) - b * (e * kp - g * ip + h * io) + c * (e * jp - f * ip + h * iN) - d * (e * jo - f * io + g * iN);
    }

    /// <summary>The least 1/w of the front planes at each tile corner of a row in [l, r].</summary>
    private void Depths(float[] into, int j, float l, float r, int fronts)
    {
        int i0 = Math.Max(0, (int)MathF.Ceiling(l)), i1 = Math.Min(Width, (int)MathF.Floor(r));
        for (int i = i0; i <= i1; i++)
        {
            double v = double.MaxValue;
            for (int p = 0; p < fronts; p++) v = Math.Min(v, planes[p].A * i + planes[p].B * j + planes[p].C);
            into[i] = (float)v;
        }
    }

    /// <summary>Where the shrunk outline crosses the row of tile corners at height y: [l, r], empty when l &gt; r.</summary>
    private (float L, float R) Span(float y, int h)
    {
        float l = float.MinValue, r = float.MaxValue;
        for (int k = 0; k < h; k++)
        {
            var a = hull[k];
            var b = hull[(k + 1) % h];
            // Counter-clockwise: the inside is to the left of each edge.
            float nx = -(b.Y - a.Y), ny = b.X - a.X;
            float len = MathF.Sqrt(nx * nx + ny * ny);
            if (len < 1e-6f) continue;
            nx /= len; ny /= len;
            // nx * (x - a.x) + ny * (y - a.y) >= shrink
            float rest = shrink - ny * (y - a.Y);
            if (nx > 1e-6f) l = MathF.Max(l, a.X + rest / nx);
            else if (nx < -1e-6f) r = MathF.Min(r, a.X + rest / nx);
            else if (rest > 0) return (1f, 0f);
        }
        return (l, r);
    }

    /// <summary>The convex outline of the first <paramref name="count"/> outline points, counter-clockwise (monotone
    /// chain); returns its corner count.</summary>
    private int Hull(int count)
    {
        var pts = outline.AsSpan(0, count);
        // Insertion sort by x then y: a handful of points.
        for (int i = 1; i < count; i++)
        {
            var p = pts[i];
            int k = i - 1;
            while (k >= 0 && (pts[k].X > p.X || (pts[k].X == p.X && pts[k].Y > p.Y))) { pts[k + 1] = pts[k]; k--; }
            pts[k + 1] = p;
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            while (n >= 2 && Cross(hull[n - 2], hull[n - 1], pts[i]) <= 0) n--;
            hull[n++] = pts[i];
        }
        for (int i = count - 2, lower = n + 1; i >= 0; i--)
        {
            while (n >= lower && Cross(hull[n - 2], hull[n - 1], pts[i]) <= 0) n--;
            hull[n++] = pts[i];
        }
        return Math.Max(0, n - 1);

        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
    }
}
