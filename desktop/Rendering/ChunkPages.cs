using System.Numerics;
using RL = Raylib_cs;

namespace Desktop.Rendering;

/// <summary>First-fit ranges out of a fixed capacity; a freed range merges with free neighbours.</summary>
internal sealed class SpanAllocator
{
    // Sorted by start, never touching: neighbours are merged as they are freed.
    private readonly List<(int Start, int Length)> free = new();

    public SpanAllocator(int capacity)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        Capacity = capacity;
        free.Add((0, capacity));
    }

    public int Capacity { get; }
    public int Largest { get { int l = 0; foreach (var f in free) l = Math.Max(l, f.Length); return l; } }

    /// <summary>The start of a new range, or -1 when no free stretch is long enough.</summary>
    public int Allocate(int length)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length));
        for (int i = 0; i < free.Count; i++)
        {
            var (start, len) = free[i];
            if (len < length) continue;
            if (len == length) free.RemoveAt(i);
            else free[i] = (start + length, len - length);
            return start;
        }
        return -1;
    }

    public void Free(int start, int length)
    {
        if (length <= 0 || start < 0 || start + length > Capacity) throw new ArgumentOutOfRangeException(nameof(start));
        int i = 0;
        while (i < free.Count && free[i].Start < start) i++;
        // A range already free (freed twice) would hand the same space out twice.
        if ((i > 0 && free[i - 1].Start + free[i - 1].Length > start) || (i < free.Count && start + length > free[i].Start))
            throw new InvalidOperationException($"range {start}+{length} is already free");
        bool joinsPrev = i > 0 && free[i - 1].Start + free[i - 1].Length == start;
        bool joinsNext = i < free.Count && start + length == free[i].Start;
        if (joinsPrev && joinsNext) { free[i - 1] = (free[i - 1].Start, free[i - 1].Length + length + free[i].Length); free.RemoveAt(i); }
        else if (joinsPrev) free[i - 1] = (free[i - 1].Start, free[i - 1].Length + length);
        else if (joinsNext) free[i] = (start, length + free[i].Length);
        else free.Insert(i, (start, length));
    }

    public int Used { get { int f = 0; foreach (var s in free) f += s.Length; return Capacity - f; } }
}

/// <summary>Where a part of a static chunk sits in the shared pages: its page, its vertices and its indices there.</summary>
internal readonly record struct ChunkPart(int Page, int VertexStart, int VertexCount, int IndexStart, int IndexCount);

/// <summary>The room in the pages, without GL: which page and where each part goes, and what is free again.</summary>
internal sealed class PageSpace
{
    private readonly List<(SpanAllocator Vertices, SpanAllocator Indices)> pages = new();
    private readonly int pageVertices, pageIndices;

    public PageSpace(int pageVertices, int pageIndices) { this.pageVertices = pageVertices; this.pageIndices = pageIndices; }

    public int Pages => pages.Count;
    public (int Vertices, int Indices) Size(int page) => (pages[page].Vertices.Capacity, pages[page].Indices.Capacity);

    /// <summary>Room for a part in the first page that has it, else in a new page (at least the part's size).</summary>
    public ChunkPart Place(int vertices, int indices)
    {
        for (int p = 0; p < pages.Count; p++)
            if (TryPlace(p, vertices, indices) is { } part) return part;
        pages.Add((new SpanAllocator(Math.Max(pageVertices, vertices)), new SpanAllocator(Math.Max(pageIndices, indices))));
        return TryPlace(pages.Count - 1, vertices, indices)!.Value;
    }

    private ChunkPart? TryPlace(int p, int vertices, int indices)
    {
        var (vs, ix) = pages[p];
        int v = vs.Allocate(vertices);
        if (v < 0) return null;
        int i = ix.Allocate(indices);
        if (i < 0) { vs.Free(v, vertices); return null; }
        return new ChunkPart(p, v, vertices, i, indices);
    }

    public void Free(ChunkPart part)
    {
        var (vs, ix) = pages[part.Page];
        vs.Free(part.VertexStart, part.VertexCount);
        ix.Free(part.IndexStart, part.IndexCount);
    }
}

/// <summary>The static city's vertices and indices in a few big GPU buffers shared by every chunk (one vertex array each),
/// so the chunks a view sees go out in a few multi-draws instead of a draw call each.</summary>
/// <remarks>Indices are 32-bit and point into the whole page (the part's vertex start is added when it is uploaded), so
/// ranges of many chunks draw together with no base vertex. The vertex attributes sit where raylib binds its shaders'
/// attributes (position 0, texcoord 1, normal 2, colour 3, tangent 4).</remarks>
internal sealed unsafe class ChunkPages : IDisposable
{
    public const int PageVertices = 1 << 18, PageIndices = 1 << 20;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private sealed class Page
    {
        public uint Vao, Pos, Uv, Nrm, Col, Tan, Idx;
    }

    private readonly PageSpace space = new(PageVertices, PageIndices);
    private readonly List<Page> pages = new();
    private readonly NativeList<uint> scratch = new();

    public uint VertexArray(int page) => pages[page].Vao;

    // A buffer of per-instance matrices that every page's vertex array reads (moving meshes), at these attribute locations.
    private uint instances;
    private uint[] instanceLocations = [];

    /// <summary>Makes every page (and every later one) read a 4x4 matrix per instance from the buffer, at each location.</summary>
    public void UseInstances(uint buffer, uint[] locations)
    {
        instances = buffer;
        instanceLocations = locations;
        foreach (var p in pages) BindInstances(p);
    }

    private void BindInstances(Page page)
    {
        if (instances == 0) return;
        RL.Rlgl.EnableVertexArray(page.Vao);
        RL.Rlgl.EnableVertexBuffer(instances);
        foreach (uint loc in instanceLocations)
            for (uint k = 0; k < 4; k++)
            {
                RL.Rlgl.SetVertexAttribute(loc + k, 4, GlFloat, false, sizeof(Matrix4x4), (int)k * sizeof(Vector4));
                RL.Rlgl.EnableVertexAttribute(loc + k);
                RL.Rlgl.SetVertexAttributeDivisor(loc + k, 1);
            }
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableVertexBuffer();
    }

    /// <summary>Copies a part's lists into the pages; indices are local to the part.</summary>
    public ChunkPart Upload(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector2> uv, ReadOnlySpan<RL.Color> col,
        ReadOnlySpan<Vector4> ext, ReadOnlySpan<int> idx)
    {
        var part = space.Place(pos.Length, idx.Length);
        while (pages.Count < space.Pages)
        {
            pages.Add(MakePage(space.Size(pages.Count)));
            BindInstances(pages[^1]);
        }
        var page = pages[part.Page];
        int v = part.VertexStart;
        fixed (Vector3* p = pos) RL.Rlgl.UpdateVertexBuffer(page.Pos, p, pos.Length * sizeof(Vector3), v * sizeof(Vector3));
        fixed (Vector2* p = uv) RL.Rlgl.UpdateVertexBuffer(page.Uv, p, uv.Length * sizeof(Vector2), v * sizeof(Vector2));
        fixed (Vector3* p = nrm) RL.Rlgl.UpdateVertexBuffer(page.Nrm, p, nrm.Length * sizeof(Vector3), v * sizeof(Vector3));
        fixed (RL.Color* p = col) RL.Rlgl.UpdateVertexBuffer(page.Col, p, col.Length * sizeof(RL.Color), v * sizeof(RL.Color));
        fixed (Vector4* p = ext) RL.Rlgl.UpdateVertexBuffer(page.Tan, p, ext.Length * sizeof(Vector4), v * sizeof(Vector4));
        scratch.Clear();
        foreach (int i in idx) scratch.Add((uint)(i + v));
        var s = scratch.AsSpan();
        // Bound as a plain buffer: binding it as an element buffer would change whichever vertex array is bound.
        fixed (uint* p = s) RL.Rlgl.UpdateVertexBuffer(page.Idx, p, s.Length * sizeof(uint), part.IndexStart * sizeof(uint));
        return part;
    }

    /// <summary>Turns a stretch of a part's triangles (indices local to the part) into points, which draw nothing.</summary>
    public bool Blank(ChunkPart part, int start, int count)
    {
        if (part.Page >= pages.Count || start < 0 || count < 0 || start + count > part.IndexCount) return false;
        if (count == 0) return true;
        scratch.Clear();
        for (int i = 0; i < count; i++) scratch.Add((uint)part.VertexStart);
        var s = scratch.AsSpan();
        fixed (uint* p = s) RL.Rlgl.UpdateVertexBuffer(pages[part.Page].Idx, p, count * sizeof(uint), (part.IndexStart + start) * sizeof(uint));
        return true;
    }

    public void Free(ChunkPart part) => space.Free(part);

    private static Page MakePage((int Vertices, int Indices) size)
    {
        var page = new Page { Vao = RL.Rlgl.LoadVertexArray() };
        RL.Rlgl.EnableVertexArray(page.Vao);
        page.Pos = Attribute(0, 3, GlFloat, false, size.Vertices * sizeof(Vector3));
        page.Uv = Attribute(1, 2, GlFloat, false, size.Vertices * sizeof(Vector2));
        page.Nrm = Attribute(2, 3, GlFloat, false, size.Vertices * sizeof(Vector3));
        page.Col = Attribute(3, 4, GlUnsignedByte, true, size.Vertices * sizeof(RL.Color));
        page.Tan = Attribute(4, 4, GlFloat, false, size.Vertices * sizeof(Vector4));
        page.Idx = RL.Rlgl.LoadVertexBufferElement(null, size.Indices * sizeof(uint), false);
        RL.Rlgl.DisableVertexArray();
        return page;
    }

    private static uint Attribute(uint location, int components, int type, bool normalised, int bytes)
    {
        uint id = RL.Rlgl.LoadVertexBuffer(null, bytes, false);
        RL.Rlgl.SetVertexAttribute(location, components, type, normalised, 0, 0);
        RL.Rlgl.EnableVertexAttribute(location);
        return id;
    }

    public void Dispose()
    {
        foreach (var p in pages)
        {
            RL.Rlgl.UnloadVertexArray(p.Vao);
            foreach (uint b in (ReadOnlySpan<uint>)[p.Pos, p.Uv, p.Nrm, p.Col, p.Tan, p.Idx]) RL.Rlgl.UnloadVertexBuffer(b);
        }
        pages.Clear();
        scratch.Dispose();
    }
}
