namespace Desktop.Rendering;

/// <summary>How a static chunk is drawn: its page's vertex array, its program, its texture, its sidedness.</summary>
internal readonly record struct ChunkLook(int Page, bool Faceted, int TextureId, bool DoubleSided);

/// <summary>A view's visible chunk parts, gathered by look into one multi-draw each.</summary>
/// <remarks>Kept from frame to frame (nothing is allocated once the lists have grown). Looks come out in the order their
/// first part came in, and parts keep their order inside a look, so a near-to-far input stays near to far; a part that
/// starts where the one before it ended only lengthens it.</remarks>
internal sealed class ChunkDrawList
{
    internal sealed class Group
    {
        public ChunkLook Look;
        public Platform.Rendering.Texture? Texture;
        public int Count;
        // Index counts and byte offsets into the page's index buffer, as the multi-draw takes them; room for a city
        // view's runs, so the minimap's tiles do not grow them in play.
        public int[] Counts = new int[128];
        public nint[] Offsets = new nint[128];
        internal int End;

        public int IndexStart(int i) => (int)(Offsets[i] / sizeof(uint));
    }

    private readonly List<Group> groups = new();

    public int Groups { get; private set; }
    public Group this[int i] => groups[i];

    public void Clear() => Groups = 0;

    public void Add(ChunkLook look, Platform.Rendering.Texture? texture, int indexStart, int indexCount)
    {
        if (indexCount <= 0) return;
        var g = Find(look) ?? Open(look, texture);
        if (g.Count > 0 && g.End == indexStart)
            g.Counts[g.Count - 1] += indexCount;
        else
        {
            if (g.Count == g.Counts.Length)
            {
                Array.Resize(ref g.Counts, g.Count * 2);
                Array.Resize(ref g.Offsets, g.Count * 2);
            }
            g.Counts[g.Count] = indexCount;
            g.Offsets[g.Count] = (nint)indexStart * sizeof(uint);
            g.Count++;
        }
        g.End = indexStart + indexCount;
    }

    /// <summary>Takes a look in its place in the order with no parts (a part left out of the view): the looks after it keep
    /// their order, which decides which of two surfaces at one depth shows.</summary>
    public void Touch(ChunkLook look, Platform.Rendering.Texture? texture)
    {
        if (Find(look) == null) Open(look, texture);
    }

    /// <summary>Fills this list with parts to draw after <paramref name="drawn"/> under a depth test that passes only what is
    /// strictly nearer: the looks in the reverse of their order there, each look's parts in the reverse of the order given.
    /// Of two parts at one depth the one that would have gone out later in a single forward pass then still wins.</summary>
    public void Backwards(ChunkDrawList drawn, List<(ChunkLook Look, Platform.Rendering.Texture? Texture, int Start, int Count)> parts)
    {
        Clear();
        for (int i = drawn.Groups - 1; i >= 0; i--) Touch(drawn[i].Look, drawn[i].Texture);
        for (int k = parts.Count - 1; k >= 0; k--)
        {
            var (look, texture, start, count) = parts[k];
            Add(look, texture, start, count);
        }
    }

    private Group? Find(ChunkLook look)
    {
        // A view has a handful of looks: a walk beats a dictionary here.
        for (int i = 0; i < Groups; i++)
            if (groups[i].Look == look) return groups[i];
        return null;
    }

    private Group Open(ChunkLook look, Platform.Rendering.Texture? texture)
    {
        if (Groups == groups.Count) groups.Add(new Group());
        var g = groups[Groups++];
        g.Look = look; g.Texture = texture; g.Count = 0; g.End = -1;
        return g;
    }
}
