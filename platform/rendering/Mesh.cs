using System.Numerics;

namespace Platform.Rendering;

public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane, Quad, Cone }

/// <summary>Shape data: a primitive, or triangles generated in code. Meshes are shared between renderers.</summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; } = "Mesh";
    public PrimitiveType? PrimitiveKind { get; private init; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Faces of a unit cube that stand for the whole cube where it hides what is behind it: a box drawn as
    /// several objects, one face or more each, names one of them so.</summary>
    public bool StandsForUnitBox { get; set; }

    /// <summary>Bumped when the geometry changes so a backend re-uploads it.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Local bounds: unit cube for primitives, the vertices' box otherwise.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (PrimitiveKind != null || Vertices.Length == 0) return (new Vector3(-0.5f), new Vector3(0.5f));
            Vector3 mn = Vertices[0], mx = Vertices[0];
            foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
            return (mn, mx);
        }
    }

    public static Mesh Primitive(PrimitiveType type)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(type, out var m)) Primitives[type] = m = new Mesh { PrimitiveKind = type, Name = type.ToString() };
            return m;
        }
    }
}
