using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>A generated city as data: every object in the order it was made, with its place, look, collider and tag.</summary>
/// <remarks>The objects belong to a scene and end with it; the plan, the merged meshes and the layout do not, so a later
/// mission in the same city makes the objects again without generating anything.</remarks>
public sealed class CityPlan
{
    private sealed class Piece
    {
        public string Name = "";
        public int Parent = -1;
        public Vector3 Position, Euler, Scale = Vector3.One;
        public bool HasEuler, InWorld, Renderer, NoShadows, Solid, Dropped;
        public Vector3? ColliderSize;
        public Mesh? Mesh;
        public Material? Material;
        public string? Tag;
    }

    private readonly List<Piece> pieces = new();

    public int Count => pieces.Count(p => !p.Dropped);

    /// <summary>An empty object under a parent (none for the root), at a local position.</summary>
    public PlanPiece Add(PlanPiece? parent, string name, Vector3 position = default)
    {
        pieces.Add(new Piece { Name = name, Parent = parent?.Index ?? -1, Position = position });
        return new PlanPiece(this, pieces.Count - 1);
    }

    /// <summary>A visible object: a mesh with a shared material, placed and scaled under its parent.</summary>
    public PlanPiece Add(PlanPiece parent, string name, Vector3 position, Vector3 scale, Mesh? mesh, Material material)
    {
        var p = Add(parent, name, position);
        var piece = pieces[p.Index];
        piece.Scale = scale;
        piece.Renderer = true;
        piece.Mesh = mesh;
        piece.Material = material;
        return p;
    }

    /// <summary>Each mesh its objects show once, primitives left out (they are shared by every scene).</summary>
    public List<Mesh> Meshes()
    {
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var list = new List<Mesh>();
        foreach (var p in pieces)
            if (!p.Dropped && p.Renderer && p.Mesh is { PrimitiveKind: null } m && seen.Add(m)) list.Add(m);
        return list;
    }

    internal void Solid(int i, Vector3? size) { pieces[i].Solid = true; pieces[i].ColliderSize = size; }
    internal void Tag(int i, string tag) => pieces[i].Tag = tag;
    internal void NoShadows(int i) => pieces[i].NoShadows = true;
    internal void SetMesh(int i, Mesh mesh) => pieces[i].Mesh = mesh;
    internal void Drop(int i) => pieces[i].Dropped = true;
    internal string NameOf(int i) => pieces[i].Name;

    internal void PlaceInWorld(int i, Vector3 position, Vector3? euler, Vector3? scale)
    {
        var p = pieces[i];
        p.InWorld = true;
        p.Position = position;
        if (euler is { } e) { p.HasEuler = true; p.Euler = e; }
        if (scale is { } s) p.Scale = s;
    }

    /// <summary>Makes the city's objects in the active scene, under a parent if given; returns the root.</summary>
    /// <param name="afterRoot">Runs once the root is made, before the rest.</param>
    public GameObject Make(GameObject? parent = null, Action? afterRoot = null)
    {
        var made = new GameObject?[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Dropped) continue;
            var go = new GameObject(p.Name);
            Place(go.Transform, p, p.Parent >= 0 ? made[p.Parent] : parent);
            if (p.Renderer)
            {
                var mr = go.AddComponent<MeshRenderer>();
                mr.Mesh = p.Mesh;
                mr.SharedMaterial = p.Material;
                if (p.NoShadows) mr.CastShadows = false;
            }
            if (p.Solid)
            {
                var box = go.AddComponent<BoxCollider>();
                if (p.ColliderSize is { } size) box.Size = size;
            }
            if (p.Tag != null) go.Tag = p.Tag;
            made[i] = go;
            if (i == 0) afterRoot?.Invoke();
        }
        return made[0]!;
    }

    // The one way a piece is placed, for its object and for where it will stand before there is one.
    private static void Place(Transform t, Piece p, GameObject? up)
    {
        if (up != null) t.SetParent(up.Transform, false);
        if (p.InWorld)
        {
            t.Position = p.Position;
            if (p.HasEuler) t.EulerAngles = p.Euler;
        }
        else if (p.Position != Vector3.Zero) t.LocalPosition = p.Position;
        if (p.Scale != Vector3.One) t.LocalScale = p.Scale;
    }

    /// <summary>Every visible piece where <see cref="Make"/> (with no parent) will put it, for a renderer to merge ahead.</summary>
    /// <remarks>Placed on templates by the same steps as the objects, so the places match them exactly; the templates
    /// belong to no scene and are dropped after.</remarks>
    public List<RestingPiece> RestingPieces()
    {
        var placed = new GameObject?[pieces.Count];
        var list = new List<RestingPiece>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Dropped) continue;
            var go = GameObject.CreateTemplate(p.Name);
            Place(go.Transform, p, p.Parent >= 0 ? placed[p.Parent] : null);
            placed[i] = go;
            if (p.Renderer && p.Mesh != null) list.Add(new RestingPiece(p.Mesh, p.Material, go.Layer, go.Transform.LocalToWorldMatrix));
        }
        return list;
    }
}

/// <summary>One object of a <see cref="CityPlan"/> while it is being generated.</summary>
public readonly record struct PlanPiece(CityPlan Plan, int Index)
{
    public PlanPiece Solid(Vector3? size = null) { Plan.Solid(Index, size); return this; }
    public PlanPiece Tagged(string tag) { Plan.Tag(Index, tag); return this; }
    public string Name => Plan.NameOf(Index);
}
