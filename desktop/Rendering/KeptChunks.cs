using System.Numerics;
using Platform;

namespace Desktop.Rendering;

/// <summary>The static chunks of a scene that ended, kept on the GPU for a later scene that puts the same things in the same
/// places: a mission after a mission stands in the same city, and its chunks are taken back as they were instead of being
/// built and uploaded again.</summary>
/// <remarks>One kept chunk per key: a scene that ends replaces what an older one left under the same key.</remarks>
internal sealed class KeptChunks
{
    /// <summary>What makes a resting renderer's triangles in its chunk what they are.</summary>
    internal readonly record struct Look(Platform.Rendering.Mesh? Mesh, int MeshVersion, Material? Material, int MaterialVersion, int Layer, Matrix4x4 World)
    {
        public static Look Of(SceneBatcher.Entry e) => new(e.Mesh, e.MeshVersion, e.Material, e.MaterialVersion, e.Layer, e.World);
    }

    private sealed class Kept
    {
        public SceneBatcher.Chunk Chunk = null!;
        // The members by look; members alike (one mesh, material and place twice) are chained through NextAlike.
        public readonly Dictionary<Look, SceneBatcher.Entry> Members = new();
    }

    private readonly Dictionary<SceneBatcher.ChunkKey, Kept> kept = new();
    private readonly Stack<Kept> spare = new();

    public int Count => kept.Count;

    /// <summary>Keeps a chunk whose members' renderers are all gone; returns the chunk it replaces under its key, for the
    /// caller to free.</summary>
    public SceneBatcher.Chunk? Keep(SceneBatcher.Chunk chunk)
    {
        SceneBatcher.Chunk? replaced = null;
        if (kept.Remove(chunk.Key, out var old)) { replaced = old.Chunk; Recycle(old); }
        var k = spare.TryPop(out var s) ? s : new Kept();
        k.Chunk = chunk;
        foreach (var m in chunk.Members)
        {
            var look = Look.Of(m);
            m.NextAlike = k.Members.TryGetValue(look, out var first) ? first : null;
            k.Members[look] = m;
        }
        kept[chunk.Key] = k;
        return replaced;
    }

    /// <summary>Takes back the chunk kept under a key when at least one of the entries joining it matches a member: each
    /// match is paired with the member it replaces, the others go to <paramref name="unmatched"/> and the members no entry
    /// matched to <paramref name="leftOver"/>. Null (and nothing filled) when none matches.</summary>
    public SceneBatcher.Chunk? Take(SceneBatcher.ChunkKey key, List<SceneBatcher.Entry> joining,
        List<(SceneBatcher.Entry Fresh, SceneBatcher.Entry Member)> matched, List<SceneBatcher.Entry> unmatched, List<SceneBatcher.Entry> leftOver)
    {
        if (!kept.TryGetValue(key, out var k)) return null;
        bool any = false;
        foreach (var e in joining)
            if (k.Members.ContainsKey(Look.Of(e))) { any = true; break; }
        if (!any) return null;
        foreach (var e in joining)
        {
            var look = Look.Of(e);
            if (!k.Members.TryGetValue(look, out var m)) { unmatched.Add(e); continue; }
            if (m.NextAlike is { } next) k.Members[look] = next;
            else k.Members.Remove(look);
            m.NextAlike = null;
            matched.Add((e, m));
        }
        foreach (var first in k.Members.Values)
            for (var m = first; m != null; m = m.NextAlike) leftOver.Add(m);
        foreach (var m in leftOver) m.NextAlike = null;
        kept.Remove(key);
        var chunk = k.Chunk;
        Recycle(k);
        return chunk;
    }

    /// <summary>Whether the chunk kept under a key has a member alike the entry.</summary>
    public bool Holds(SceneBatcher.ChunkKey key, SceneBatcher.Entry e) => kept.TryGetValue(key, out var k) && k.Members.ContainsKey(Look.Of(e));

    /// <summary>The meshes of the kept members, whose GPU copies must stay for when they are taken back.</summary>
    public void AddMeshesTo(HashSet<Platform.Rendering.Mesh> inUse)
    {
        foreach (var k in kept.Values)
            foreach (var m in k.Chunk.Members)
                if (m.Mesh != null) inUse.Add(m.Mesh);
    }

    /// <summary>Lets go of every kept chunk, each handed to <paramref name="free"/>.</summary>
    public void Clear(Action<SceneBatcher.Chunk> free)
    {
        foreach (var k in kept.Values) { free(k.Chunk); Recycle(k); }
        kept.Clear();
    }

    private void Recycle(Kept k)
    {
        foreach (var first in k.Members.Values)
            for (var m = first; m != null;) { var next = m.NextAlike; m.NextAlike = null; m = next; }
        k.Members.Clear();
        k.Chunk = null!;
        spare.Push(k);
    }
}
