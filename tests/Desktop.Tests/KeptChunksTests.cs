using System.Numerics;
using Desktop.Rendering;
using Platform;

namespace Desktop.Tests;

public class KeptChunksTests
{
    private static readonly SceneBatcher.ChunkKey Key = new(0, 0, 0, 0, false, true, false);
    private static readonly Mesh Box = new() { Name = "Box" };
    private static readonly Material Grey = new("Grey"), Red = new("Red");

    private static SceneBatcher.Entry At(float x, Material? mat = null, Mesh? mesh = null) =>
        new() { Mesh = mesh ?? Box, Material = mat ?? Grey, World = Matrix4x4.CreateTranslation(x, 0, 0) };

    private static SceneBatcher.Chunk Chunk(params SceneBatcher.Entry[] members)
    {
        var c = new SceneBatcher.Chunk { Key = Key };
        foreach (var m in members) c.Members.Add(m);
        return c;
    }

    [Fact]
    public void A_later_scene_takes_back_the_members_alike_and_what_differs_is_told_apart()
    {
        var kept = new KeptChunks();
        SceneBatcher.Entry a = At(1), b = At(2), twinA = At(3), twinB = At(3), gone = At(4);
        var chunk = Chunk(a, b, twinA, twinB, gone);
        Assert.Null(kept.Keep(chunk));

        // Alike: the same mesh, material and place. Moved, another material or the material changed since are not.
        SceneBatcher.Entry sameA = At(1), sameB = At(2), moved = At(2.01f), recoloured = At(1, Red), twin1 = At(3), twin2 = At(3), newLook = At(1);
        newLook.MaterialVersion = 1;
        // What a scene makes just as a member is, is told at once, before any rests a while (that one joins at its first frame).
        Assert.True(kept.Holds(Key, sameA));
        Assert.False(kept.Holds(Key, moved));
        Assert.False(kept.Holds(Key, newLook));
        Assert.False(kept.Holds(Key with { Cx = 1 }, sameA));
        var matched = new List<(SceneBatcher.Entry Fresh, SceneBatcher.Entry Member)>();
        var unmatched = new List<SceneBatcher.Entry>();
        var left = new List<SceneBatcher.Entry>();
        var back = kept.Take(Key, new List<SceneBatcher.Entry> { sameA, moved, recoloured, twin1, sameB, twin2, newLook }, matched, unmatched, left);

        Assert.Same(chunk, back);
        Assert.Equal(0, kept.Count);
        var pairs = matched.ToDictionary(p => p.Fresh, p => p.Member);
        Assert.Equal(4, pairs.Count);
        Assert.Same(a, pairs[sameA]);
        Assert.Same(b, pairs[sameB]);
        // Two alike in one place are each matched once.
        Assert.Equal(new HashSet<SceneBatcher.Entry> { twinA, twinB }, new HashSet<SceneBatcher.Entry> { pairs[twin1], pairs[twin2] });
        Assert.Equal(new[] { moved, recoloured, newLook }, unmatched);
        Assert.Equal(new[] { gone }, left);
    }

    [Fact]
    public void A_scene_with_nothing_alike_leaves_the_kept_chunk_and_a_newer_one_replaces_it()
    {
        var kept = new KeptChunks();
        var first = Chunk(At(1));
        kept.Keep(first);
        var matched = new List<(SceneBatcher.Entry Fresh, SceneBatcher.Entry Member)>();
        var unmatched = new List<SceneBatcher.Entry>();
        var left = new List<SceneBatcher.Entry>();
        var showroom = new List<SceneBatcher.Entry> { At(1, Red), At(5) };
        Assert.Null(kept.Take(Key, showroom, matched, unmatched, left));
        Assert.Empty(matched); Assert.Empty(unmatched); Assert.Empty(left);
        Assert.Equal(1, kept.Count);

        // The meshes of what is kept stay in use, so their GPU copies are not swept away meanwhile.
        var inUse = new HashSet<Mesh>();
        kept.AddMeshesTo(inUse);
        Assert.Equal(new[] { Box }, inUse);

        var second = Chunk(At(7));
        Assert.Same(first, kept.Keep(second));
        Assert.Same(second, kept.Take(Key, new List<SceneBatcher.Entry> { At(7) }, matched, unmatched, left));
    }
}
