/*
 * Holds triangle meshes as parallel arrays and makes them in three ways: copied from a Mesh, cut
 * out of a larger MeshData, or generated for a primitive shape. One index addresses Positions,
 * Normals, UVs and, when present, Colors, so these arrays must keep equal lengths. The shape
 * generators push vertices into a Builder, whose Tri settles the winding from an outward
 * direction, and Done turns its lists into a mesh. All three ways finish with ComputeBounds, which
 * code that fills the arrays itself has to call too. The flatness and colour answers are worked
 * out at first read and then kept, so the arrays must be final by then.
 */
using System.Numerics;
using Platform;

namespace Desktop.Rendering;

/// <summary>Triangles on the CPU, ready to upload or to merge into a static batch.</summary>
/// <remarks>Front faces wind clockwise seen from outside in our left-handed world:
/// for a triangle (a, b, c), Vector3.Cross(b - a, c - a) points along the outward normal.</remarks>
internal sealed class MeshData
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UVs = Array.Empty<Vector2>();
    /// <summary>
    /// Null means the mesh has no vertex colours; Split then leaves its parts without them too.
    /// </summary>
    public Platform.Rendering.Color[]? Colors;
    public int[] Indices = Array.Empty<int>();
    /// <summary>
    /// Filled by ComputeBounds in the mesh's own space; both are zero until it runs and do not
    /// follow later changes to Positions.
    /// </summary>
    public Vector3 BoundsMin, BoundsMax;

    public int VertexCount => Positions.Length;

    private bool? flat;

    /// <summary>Every triangle's corner normals match its face: a shape of flat faces (boxes, quads), not a smooth one.</summary>
    public bool IsFlat => flat ??= ComputeFlat();

    private bool? oneColour;

    /// <summary>Each triangle's corners share one colour, so a face coloured from one corner looks the same.</summary>
    public bool OneColourPerFace => oneColour ??= ComputeOneColour();

    private bool ComputeOneColour()
    {
        // Without colours no corners can differ. A mesh without triangles gets true as well, from
        // the loop finding nothing.
        if (Colors == null) return true;
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            var a = Colors[Indices[t]];
            if (!a.Equals(Colors[Indices[t + 1]]) || !a.Equals(Colors[Indices[t + 2]])) return false;
        }
        return true;
    }

    private bool ComputeFlat()
    {
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            Vector3 a = Positions[Indices[t]], b = Positions[Indices[t + 1]], c = Positions[Indices[t + 2]];
            var f = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area long, so this skips areas under about
            // 5e-8: they give no dependable direction, and normalizing a zero vector would yield
            // NaN.
            if (f.LengthSquared() < 1e-14f) continue;
            f = Vector3.Normalize(f);
            // 0.999 is the cosine of about 2.6 degrees, the most a corner normal may lean from its
            // face. This takes the normals to be of unit length; a clearly shorter one fails
            // however well it points.
            for (int k = 0; k < 3; k++)
                if (Vector3.Dot(f, Normals[Indices[t + k]]) < 0.999f) return false;
        }
        // A mesh without indices is not flat, but one whose triangles were all skipped as too thin
        // is.
        return Indices.Length > 0;
    }

    public void ComputeBounds()
    {
        // There is no first position to start from, so an empty mesh gets a point at the origin as
        // its box.
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 mn = Positions[0], mx = Positions[0];
        foreach (var p in Positions) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        BoundsMin = mn; BoundsMax = mx;
    }

    /// <summary>Copies a mesh made in code; fills in normals and UVs when it has none and drops bad indices.</summary>
    public static MeshData FromMesh(Mesh m)
    {
        var d = new MeshData { Positions = (Vector3[])m.Vertices.Clone() };
        int n = d.Positions.Length;
        var idx = new List<int>(m.Triangles.Length);
        for (int i = 0; i + 2 < m.Triangles.Length; i += 3)
        {
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
            // comparison checks both ends. One bad corner drops the whole triangle, but no vertex
            // is removed, so the remaining indices still fit.
            if ((uint)a < n && (uint)b < n && (uint)c < n) { idx.Add(a); idx.Add(b); idx.Add(c); }
        }
        d.Indices = idx.ToArray();
        // An attribute array is taken only when it has exactly one entry per vertex. The fallback
        // normals read the filtered indices, so Indices must be set before this; missing UVs
        // become zeros and missing colours null.
        d.Normals = m.Normals.Length == n ? (Vector3[])m.Normals.Clone() : SmoothNormals(d.Positions, d.Indices);
        d.UVs = m.UVs.Length == n ? (Vector2[])m.UVs.Clone() : new Vector2[n];
        d.Colors = m.Colors.Length == n ? (Platform.Rendering.Color[])m.Colors.Clone() : null;
        d.ComputeBounds();
        return d;
    }

    /// <summary>Cuts a mesh into parts of at most maxVertices each, whole triangles to a part.</summary>
    public List<MeshData> Split(int maxVertices)
    {
        var parts = new List<MeshData>();
        var map = new Dictionary<int, int>();
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>();
        var col = Colors != null ? new List<Platform.Rendering.Color>() : null;
        var idx = new List<int>();
        // Turns the gathered lists into a part and empties them for the next one. The map goes
        // with them, because its numbers are positions within the part just closed; with no
        // triangles gathered nothing is added, so an empty mesh splits into an empty list.
        void Flush()
        {
            if (idx.Count == 0) return;
            var d = new MeshData { Positions = pos.ToArray(), Normals = nrm.ToArray(), UVs = uv.ToArray(), Colors = col?.ToArray(), Indices = idx.ToArray() };
            d.ComputeBounds();
            parts.Add(d);
            map.Clear(); pos.Clear(); nrm.Clear(); uv.Clear(); col?.Clear(); idx.Clear();
        }
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            // Room is asked for three new vertices even if the triangle shares some: with a limit
            // of 4, a quad of triangles (0,1,2) and (0,2,3) gives two parts of 3 vertices. The
            // limit must be at least 3, since a triangle is never cut.
            if (pos.Count + 3 > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int i = Indices[t + k];
                // A vertex is copied once per part and reused by later triangles there; one used
                // on both sides of a cut is copied into both parts.
                if (!map.TryGetValue(i, out int j))
                {
                    j = pos.Count;
                    map[i] = j;
                    pos.Add(Positions[i]); nrm.Add(Normals[i]); uv.Add(UVs[i]); col?.Add(Colors![i]);
                }
                idx.Add(j);
            }
        }
        Flush();
        return parts;
    }

    internal static Vector3[] SmoothNormals(Vector3[] pos, int[] idx)
    {
        var nrm = new Vector3[pos.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // Left unnormalized on purpose of weight: its length is twice the area, so larger
            // triangles pull the shared normal harder. Vertices at one place with different
            // indices are not joined.
            var f = Vector3.Cross(pos[idx[i + 1]] - pos[idx[i]], pos[idx[i + 2]] - pos[idx[i]]);
            nrm[idx[i]] += f; nrm[idx[i + 1]] += f; nrm[idx[i + 2]] += f;
        }
        // Vertices that no triangle uses, or whose faces cancel out, get straight up instead of a
        // NaN.
        for (int i = 0; i < nrm.Length; i++) nrm[i] = nrm[i].LengthSquared() > 1e-12f ? Vector3.Normalize(nrm[i]) : Vector3.UnitY;
        return nrm;
    }
}

/// <summary>The engine's primitive shapes; each spans one unit (-0.5..0.5) like Mesh.Bounds says.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>The shape; coarse gives round shapes fewer sides, for far away.</summary>
    public static MeshData Build(PrimitiveType type, bool coarse = false) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => coarse ? Sphere(0.5f, 9, 6) : Sphere(0.5f, 18, 12),
        PrimitiveType.Capsule => Capsule(coarse ? 9 : 18, coarse ? 3 : 6),
        PrimitiveType.Cylinder => Cylinder(0.5f, 0.5f, coarse ? 8 : 20),
        PrimitiveType.Cone => Cylinder(0.5f, 0f, coarse ? 8 : 20),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => Cube(),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv) { P.Add(p); N.Add(n); T.Add(uv); return P.Count - 1; }

        /// <summary>A triangle, wound so that its face points along the given outward direction.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            // Only the sign counts, so outward need not be of unit length. A triangle without area
            // gives 0 and keeps its order.
            if (Vector3.Dot(Vector3.Cross(P[b] - P[a], P[c] - P[a]), outward) >= 0) { I.Add(a); I.Add(b); I.Add(c); }
            else { I.Add(a); I.Add(c); I.Add(b); }
        }

        public MeshData Done()
        {
            var d = new MeshData { Positions = P.ToArray(), Normals = N.ToArray(), UVs = T.ToArray(), Indices = I.ToArray() };
            d.ComputeBounds();
            return d;
        }
    }

    private static MeshData Cube()
    {
        // Each face has four vertices of its own, 24 in all, so normals stay sharp at the edges.
        var b = new Builder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes across the face; u runs along the first, v along the second.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            // On the side faces this comes out as +Y, so V grows upwards: for n = +X, u is -Z and
            // v is +Y.
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Tri(i0, i1, i2, n); b.Tri(i0, i2, i3, n);
        }
        return b.Done();
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        const int Cells = 10; // fine enough for fog and light worked out per vertex
        for (int z = 0; z <= Cells; z++)
            for (int x = 0; x <= Cells; x++)
                b.Vertex(new Vector3(x / (float)Cells - 0.5f, 0, z / (float)Cells - 0.5f), Vector3.UnitY, new Vector2(x / (float)Cells, z / (float)Cells));
        for (int z = 0; z < Cells; z++)
            for (int x = 0; x < Cells; x++)
            {
                // Rows hold 11 vertices, so + Cells + 1 is one row on and + Cells + 2 the diagonal
                // corner: x = 3, z = 2 gives 25, 26, 37 and 36.
                int i = z * (Cells + 1) + x;
                b.Tri(i, i + 1, i + Cells + 2, Vector3.UnitY);
                b.Tri(i, i + Cells + 2, i + Cells + 1, Vector3.UnitY);
            }
        return b.Done();
    }

    /// <summary>A 1x1 quad in the XY plane, seen from -Z (a camera looking down +Z sees its front).</summary>
    private static MeshData Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Vertex(new(-0.5f, -0.5f, 0), n, new(0, 0));
        int i1 = b.Vertex(new(0.5f, -0.5f, 0), n, new(1, 0));
        int i2 = b.Vertex(new(0.5f, 0.5f, 0), n, new(1, 1));
        int i3 = b.Vertex(new(-0.5f, 0.5f, 0), n, new(0, 1));
        b.Tri(i0, i1, i2, n); b.Tri(i0, i2, i3, n);
        return b.Done();
    }

    private static MeshData Sphere(float r, int slices, int stacks)
    {
        var b = new Builder();
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            // One vertex more than slices: the last lies on the first but has u = 1 instead of 0,
            // so the texture does not run backwards across the seam.
            for (int i = 0; i <= slices; i++)
            {
                float th = 2 * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * r, n, new Vector2(i / (float)slices, s / (float)stacks));
            }
        }
        AddGrid(b, slices, stacks, 0);
        return b.Done();
    }

    /// <summary>
    /// Joins rows + 1 rings of slices + 1 vertices each, stored one after another from first on.
    /// </summary>
    private static void AddGrid(Builder b, int slices, int rows, int first)
    {
        for (int s = 0; s < rows; s++)
            for (int i = 0; i < slices; i++)
            {
                int a = first + s * (slices + 1) + i, c = a + slices + 1;
                // The sum of the corner normals is enough to tell outside from inside, and still
                // works at a pole, where one edge of the cell shrinks to a point.
                var outward = b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1];
                b.Tri(a, a + 1, c + 1, outward);
                b.Tri(a, c + 1, c, outward);
            }
    }

    /// <summary>
    /// Must agree with the shapes for which Build heeds coarse.
    /// </summary>
    public static bool HasCoarse(PrimitiveType t) => t is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Cone;

    private static MeshData Capsule(int Slices, int Half)
    {
        // Height 1 like the unit box: two half-spheres of radius 0.25 on a body of 0.5.
        var b = new Builder();
        const float R = 0.25f, H = 0.25f;
        int rows = 0;
        for (int s = 0; s <= Half * 2 + 1; s++)
        {
            bool upper = s > Half;
            // The equator ring is made twice, once per half-sphere, and the gap between the two is
            // the straight body. With Half = 6, s = 6 and s = 7 both give k = 6, at heights -0.25
            // and 0.25, making 14 rings in all.
            int k = upper ? s - 1 : s;
            float phi = MathF.PI * k / (Half * 2);
            float y0 = upper ? H : -H;
            for (int i = 0; i <= Slices; i++)
            {
                float th = 2 * MathF.PI * i / Slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var p = n * R + new Vector3(0, y0, 0);
                // V follows the height rather than the ring number, so the long body gets its due
                // half of the texture.
                b.Vertex(p, n, new Vector2(i / (float)Slices, (p.Y + 0.5f)));
            }
            rows++;
        }
        AddGrid(b, Slices, rows - 1, 0);
        return b.Done();
    }

    private static MeshData Cylinder(float bottomR, float topR, int slices)
    {
        var b = new Builder();
        // The height is 1, so the difference in radius is the slope itself: 0 keeps a cylinder's
        // normals level, 0.5 tilts a cone's to about (0.89, 0.45) outwards and up.
        float slope = bottomR - topR; // side normals lean up on a cone
        for (int ring = 0; ring < 2; ring++)
        {
            float y = ring == 0 ? -0.5f : 0.5f, r = ring == 0 ? bottomR : topR;
            for (int i = 0; i <= slices; i++)
            {
                float th = 2 * MathF.PI * i / slices;
                var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.Vertex(dir * r + new Vector3(0, y, 0), n, new Vector2(i / (float)slices, ring));
            }
        }
        for (int i = 0; i < slices; i++)
        {
            int a = i, c = i + slices + 1;
            var outward = b.N[a] + b.N[a + 1];
            b.Tri(a, a + 1, c + 1, outward);
            // On a cone c and c + 1 meet at the tip, so this second triangle would have no area.
            if (topR > 0) b.Tri(a, c + 1, c, outward);
        }
        Cap(b, -0.5f, bottomR, -Vector3.UnitY, slices);
        if (topR > 0) Cap(b, 0.5f, topR, Vector3.UnitY, slices);
        return b.Done();
    }

    /// <summary>
    /// The rim gets vertices of its own, apart from the side's, because its normals point along the
    /// axis.
    /// </summary>
    private static void Cap(Builder b, float y, float r, Vector3 n, int slices)
    {
        int center = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.P.Count;
        for (int i = 0; i <= slices; i++)
        {
            float th = 2 * MathF.PI * i / slices;
            b.Vertex(new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r), n, new Vector2(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int i = 0; i < slices; i++) b.Tri(center, first + i, first + i + 1, n);
    }
}
