using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>Building blocks for models made of primitives: parts, pivots and a per-run material palette.</summary>
public static class ModelKit
{
    private sealed class Palette
    {
        public readonly Dictionary<(Color, Color, bool, bool), Material> Materials = new();
    }

    /// <summary>A shared material for a colour and glow; one per look per app run so the window can batch them.</summary>
    public static Material Mat(Color color, Color? emission = null, bool unlit = false, bool transparent = false)
    {
        var cache = Statics.Of<Palette>().Materials;
        var key = (color, emission ?? Color.Black, unlit, transparent);
        if (!cache.TryGetValue(key, out var m))
        {
            m = new Material($"M{cache.Count}") { Color = color, Emission = emission ?? Color.Black, Unlit = unlit, Transparent = transparent };
            cache[key] = m;
        }
        return m;
    }

    /// <summary>A glowing material: the colour itself drives the emission.</summary>
    public static Material Glow(Color color, float strength = 1f) => Mat(color, color * strength);

    /// <summary>An empty child used as a pivot or a marker point.</summary>
    public static GameObject Node(GameObject parent, string name, Vector3 localPosition, Vector3? localEuler = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        if (localEuler is { } e) go.Transform.LocalEulerAngles = e;
        return go;
    }

    /// <summary>A visible child: a primitive mesh with a shared material.</summary>
    public static GameObject Part(GameObject parent, string name, PrimitiveType type, Vector3 localPosition, Vector3 localScale, Material material, Vector3? localEuler = null)
        => Part(parent, name, Mesh.Primitive(type), localPosition, localScale, material, localEuler);

    public static GameObject Part(GameObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 localScale, Material material, Vector3? localEuler = null)
    {
        var go = Node(parent, name, localPosition, localEuler);
        go.Transform.LocalScale = localScale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
        return go;
    }

    /// <summary>A root object, or a template root when the model is to be copied.</summary>
    public static GameObject Root(string name, bool template) => template ? GameObject.CreateTemplate(name) : new GameObject(name);

    /// <summary>Counts the visible parts under an object (used by tests and the turntable).</summary>
    public static int PartCount(GameObject go) => go.GetComponentsInChildren<MeshRenderer>(true).Length;
}

/// <summary>Meshes generated in code that the primitives don't cover; built once, shared read-only.</summary>
public static class GeneratedMeshes
{
    private static readonly Lazy<Mesh> wedge = new(BuildWedge);
    private static readonly Lazy<Mesh> pyramid = new(BuildPyramid);

    /// <summary>A unit box whose top slopes down toward +Z (a car bonnet, a helmet brow, a fin).</summary>
    public static Mesh Wedge => wedge.Value;

    /// <summary>A four-sided pyramid in the unit box, apex up (spikes, roofs).</summary>
    public static Mesh Pyramid => pyramid.Value;

    private static Mesh BuildWedge()
    {
        // Corners: bottom face full, top face only along the back edge (-Z).
        var p = new[]
        {
            new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, -0.5f, 0.5f),
            new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f),
        };
        var faces = new List<int[]>
        {
            new[] { 0, 1, 2, 3 },       // bottom
            new[] { 0, 4, 5, 1 },       // back
            new[] { 3, 2, 5, 4 },       // slope
            new[] { 0, 3, 4 },          // left
            new[] { 1, 5, 2 },          // right
        };
        return Flat("Wedge", p, faces);
    }

    private static Mesh BuildPyramid()
    {
        var p = new[]
        {
            new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, -0.5f, 0.5f),
            new Vector3(0, 0.5f, 0),
        };
        var faces = new List<int[]>
        {
            new[] { 0, 1, 2, 3 }, new[] { 0, 4, 1 }, new[] { 1, 4, 2 }, new[] { 2, 4, 3 }, new[] { 3, 4, 0 },
        };
        return Flat("Pyramid", p, faces);
    }

    /// <summary>Flat-shaded mesh from polygons; winding is fixed up so every face points away from the centre.</summary>
    private static Mesh Flat(string name, Vector3[] points, List<int[]> faces)
    {
        var centre = Vector3.Zero;
        foreach (var q in points) centre += q;
        centre /= points.Length;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        foreach (var f in faces)
        {
            var a = points[f[0]]; var b = points[f[1]]; var c = points[f[2]];
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var mid = Vector3.Zero;
            foreach (var i in f) mid += points[i];
            mid /= f.Length;
            bool flip = Vector3.Dot(n, mid - centre) < 0;
            if (flip) n = -n;
            int start = verts.Count;
            foreach (var i in f) { verts.Add(points[i]); normals.Add(n); }
            for (int k = 1; k + 1 < f.Length; k++)
            {
                if (flip) { tris.Add(start); tris.Add(start + k + 1); tris.Add(start + k); }
                else { tris.Add(start); tris.Add(start + k); tris.Add(start + k + 1); }
            }
        }
        return new Mesh { Name = name, Vertices = verts.ToArray(), Normals = normals.ToArray(), Triangles = tris.ToArray(), UVs = new Vector2[verts.Count] };
    }
}
