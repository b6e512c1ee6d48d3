using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>Collects quads and boxes into one mesh, so thousands of small pieces draw as one.</summary>
public sealed class MeshBuilder
{
    private readonly Column<Vector3> verts = new();
    private readonly Column<Vector3> normals = new();
    private readonly Column<Vector2> uvs = new();
    private readonly Column<int> tris = new();

    public int QuadCount => tris.Count / 6;
    public bool IsEmpty => tris.Count == 0;

    /// <summary>A rectangle centred at c spanning the axes u and v (half extents included), facing n.</summary>
    public void Quad(Vector3 c, Vector3 u, Vector3 v, Vector3 n)
    {
        // Wind so that (u x v) points along n.
        if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) u = -u;
        int s = verts.Count;
        verts.Add(c - u - v); verts.Add(c + u - v); verts.Add(c + u + v); verts.Add(c - u + v);
        for (int i = 0; i < 4; i++) normals.Add(n);
        uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(0, 1));
        tris.Add(s); tris.Add(s + 1); tris.Add(s + 2);
        tris.Add(s); tris.Add(s + 2); tris.Add(s + 3);
    }

    /// <summary>A flat convex polygon (corners in order round it, either way), fanned from its first corner, facing n.</summary>
    public void Polygon(ReadOnlySpan<Vector3> ring, Vector3 n)
    {
        if (ring.Length < 3) return;
        var turn = Vector3.Zero;
        for (int i = 1; i + 1 < ring.Length; i++) turn += Vector3.Cross(ring[i] - ring[0], ring[i + 1] - ring[0]);
        bool flip = Vector3.Dot(turn, n) < 0;
        int s = verts.Count;
        foreach (var p in ring)
        {
            verts.Add(p); normals.Add(n); uvs.Add(Vector2.Zero);
        }
        for (int i = 1; i + 1 < ring.Length; i++)
        {
            tris.Add(s);
            tris.Add(s + (flip ? i + 1 : i));
            tris.Add(s + (flip ? i : i + 1));
        }
    }

    /// <summary>An axis-aligned box from its centre and size; the bottom face is left out when it sits on the ground.</summary>
    public void Box(Vector3 c, Vector3 size, bool bottom = false)
    {
        var h = size * 0.5f;
        Quad(c + new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vec3.Right);
        Quad(c - new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vec3.Left);
        Quad(c + new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vec3.Forward);
        Quad(c - new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vec3.Back);
        Quad(c + new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vec3.Up);
        if (bottom) Quad(c - new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vec3.Down);
    }

    /// <summary>Empties the builder for another mesh; it keeps its room.</summary>
    public void Clear()
    {
        verts.Clear(); normals.Clear(); uvs.Clear(); tris.Clear();
    }

    public Mesh ToMesh(string name) => new()
    {
        Name = name, Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Triangles = tris.ToArray(),
    };

    /// <summary>A growing list kept in blocks under the large-object size, so growing it copies nothing and leaves no
    /// large garbage: a city's biggest meshes only reach the large-object heap once, as their final arrays.</summary>
    private sealed class Column<T>
    {
        private const int FirstBlock = 64, LastBlock = 4096, LastShift = 6; // FirstBlock << LastShift == LastBlock
        private readonly List<T[]> blocks = new();
        private int block, inBlock;

        public int Count { get; private set; }

        public void Add(T item)
        {
            // Doubling stops at the last size: shifting further would overflow once a mesh passes about 86,000 items.
            if (block == blocks.Count) blocks.Add(new T[block < LastShift ? FirstBlock << block : LastBlock]);
            var b = blocks[block];
            b[inBlock++] = item;
            Count++;
            if (inBlock == b.Length) { block++; inBlock = 0; }
        }

        public void Clear() => Count = block = inBlock = 0;

        public T[] ToArray()
        {
            var all = new T[Count];
            int at = 0;
            for (int i = 0; at < Count; i++)
            {
                int n = Math.Min(blocks[i].Length, Count - at);
                Array.Copy(blocks[i], 0, all, at, n);
                at += n;
            }
            return all;
        }
    }
}
