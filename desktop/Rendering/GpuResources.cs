using System.Numerics;
using Platform;
using RL = Raylib_cs;

namespace Desktop.Rendering;

/// <summary>A mesh on the GPU and the CPU copy it was made from.</summary>
internal sealed class GpuMesh
{
    /// <summary>The GPU parts: one, or several when the mesh has more vertices than 16-bit indices reach.</summary>
    public readonly List<RL.Mesh> Meshes = new();
    public readonly List<MeshData> Parts = new();
    public MeshData Data = null!;
    public int Version;

    /// <summary>Where its copy in the moving meshes' shared pages is, once it has been drawn from there.</summary>
    public ChunkPart? Paged;
    public bool Empty => Meshes.Count == 0;

    public void Unload()
    {
        foreach (var m in Meshes) RL.Raylib.UnloadMesh(m);
        Meshes.Clear();
    }
}

/// <summary>Uploads meshes and textures once and keeps them until their source changes or goes away.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // Index buffers are 16-bit, so one GPU mesh holds at most this many vertices.
    public const int MaxVertices = 65535;

    private readonly Dictionary<Platform.Rendering.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(PrimitiveType, bool), MeshData> primitiveData = new();
    private readonly Dictionary<int, (RL.Texture2D tex, int version, WeakReference<Platform.Rendering.Texture2D> src)> textures = new();
    private readonly Dictionary<int, (RL.RenderTexture2D rt, WeakReference<RenderTexture> src)> renderTextures = new();
    private int sweepCountdown = 600;

    public RL.Texture2D White { get; private set; }
    public RL.Texture2D SoftDot { get; private set; }

    public void Init()
    {
        var img = RL.Raylib.GenImageColor(1, 1, RL.Color.White);
        White = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        SoftDot = MakeSoftDot(64);
    }

    public MeshData PrimitiveData(PrimitiveType t, bool coarse = false)
    {
        if (!primitiveData.TryGetValue((t, coarse), out var d)) primitiveData[(t, coarse)] = d = PrimitiveMeshes.Build(t, coarse);
        return d;
    }

    private readonly Dictionary<PrimitiveType, GpuMesh> coarse = new();

    /// <summary>The coarse copy of a round primitive, for what is drawn small; null for shapes that have none.</summary>
    public GpuMesh? Coarse(PrimitiveType kind)
    {
        if (!PrimitiveMeshes.HasCoarse(kind)) return null;
        if (!coarse.TryGetValue(kind, out var g)) coarse[kind] = g = Make(PrimitiveData(kind, coarse: true), 0);
        return g;
    }

    /// <summary>The GPU copy of a mesh; null when it has no triangles or too many vertices.</summary>
    public GpuMesh? Get(Platform.Rendering.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version) return g.Empty ? null : g;
        if (g != null) Release(g);
        g = Make(mesh.PrimitiveKind is { } kind ? PrimitiveData(kind) : MeshData.FromMesh(mesh), mesh.Version);
        meshes[mesh] = g;
        return g.Empty ? null : g;
    }

    /// <summary>Uploads the data in as many parts as 16-bit indices need; none when it has no triangles.</summary>
    private static GpuMesh Make(MeshData data, int version)
    {
        var g = new GpuMesh { Data = data, Version = version };
        if (data.Indices.Length == 0) return g;
        if (data.VertexCount <= MaxVertices) g.Parts.Add(data);
        else g.Parts.AddRange(data.Split(MaxVertices));
        foreach (var part in g.Parts) g.Meshes.Add(Upload(part, null, null));
        return g;
    }

    private IReadOnlyList<Platform.Rendering.Mesh> ahead = Array.Empty<Platform.Rendering.Mesh>();
    private int aheadDone;

    /// <summary>Uploads the meshes the game listed ahead, in order, until the time given is spent; they are kept while listed.</summary>
    /// <returns>How many are still to upload.</returns>
    public int UploadAhead(IReadOnlyList<Platform.Rendering.Mesh> list, double budgetMs)
    {
        if (!ReferenceEquals(list, ahead)) { ahead = list; aheadDone = 0; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (aheadDone < ahead.Count && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
            Get(ahead[aheadDone++]);
        return ahead.Count - aheadDone;
    }

    /// <summary>Moving meshes' vertices again in a few shared buffers, so that many shapes draw in one indirect call.</summary>
    public ChunkPages Moving { get; } = new();

    private readonly NativeList<RL.Color> pagedColors = new();
    private readonly NativeList<Vector4> pagedExtras = new();

    /// <summary>The mesh's place in <see cref="Moving"/>, copied there the first time it is asked for; the vertices
    /// are the ones <see cref="Upload(MeshData, RL.Color[], Vector4[])"/> gives its own buffers, so it looks the same.</summary>
    public ChunkPart Paged(GpuMesh g)
    {
        if (g.Paged is { } part) return part;
        var d = g.Data;
        pagedColors.Clear(); pagedExtras.Clear();
        for (int i = 0; i < d.VertexCount; i++)
        {
            pagedColors.Add(VertexColor(default, d.Colors, i));
            pagedExtras.Add(Vector4.Zero);
        }
        part = Moving.Upload(d.Positions, d.Normals, d.UVs, pagedColors.AsSpan(), pagedExtras.AsSpan(), d.Indices);
        g.Paged = part;
        return part;
    }

    private void Release(GpuMesh g)
    {
        g.Unload();
        if (g.Paged is { } part) Moving.Free(part);
        g.Paged = null;
    }

    /// <summary>Builds and uploads a GPU mesh; colours and extras per vertex when given (static batches).</summary>
    public static RL.Mesh Upload(MeshData d, RL.Color[]? colors, Vector4[]? extras)
        => Upload(d.Positions, d.Normals, d.UVs, d.Indices, colors, d.Colors, extras);

    /// <summary>The same from spans (a static batch's build lists, kept between builds); an empty span is a part not given:
    /// colours then come from the engine colours, else white, and extras are zero.</summary>
    public static RL.Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices,
        ReadOnlySpan<RL.Color> colors, ReadOnlySpan<Platform.Rendering.Color> engineColors, ReadOnlySpan<Vector4> extras)
    {
        var m = new RL.Mesh(positions.Length, indices.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocTangents(); m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<RL.Color>();
        var tan = m.TangentsAs<Vector4>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < positions.Length; i++)
        {
            pos[i] = positions[i];
            nrm[i] = normals[i];
            // Our UVs start at the bottom of a picture; GL textures made from our pixels start there too.
            uv[i] = uvs[i];
            col[i] = VertexColor(colors, engineColors, i);
            tan[i] = extras.Length > 0 ? extras[i] : Vector4.Zero;
        }
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
        RL.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static RL.Color VertexColor(ReadOnlySpan<RL.Color> colors, ReadOnlySpan<Platform.Rendering.Color> engineColors, int i)
        => colors.Length > 0 ? colors[i] : engineColors.Length > 0 ? ToRl(engineColors[i]) : RL.Color.White;

    public static RL.Color ToRl(Platform.Rendering.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>The GPU texture of any engine texture; render textures give their colour buffer.</summary>
    public RL.Texture2D? Texture(Platform.Rendering.Texture? t)
    {
        switch (t)
        {
            case null: return null;
            case RenderTexture rt: return RenderTarget(rt)?.Texture;
            case Platform.Rendering.Texture2D t2: return Texture2D(t2);
            default: return null;
        }
    }

    private RL.Texture2D Texture2D(Platform.Rendering.Texture2D t)
    {
        if (textures.TryGetValue(t.Id, out var e) && e.version == t.Version) return e.tex;
        var bytes = new byte[t.Width * t.Height * 4];
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            var c = ToRl(t.Pixels[i]);
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        RL.Texture2D tex;
        if (e.tex.Id != 0 && e.tex.Width == t.Width && e.tex.Height == t.Height)
        {
            tex = e.tex;
            fixed (byte* p = bytes) RL.Raylib.UpdateTexture(tex, p);
        }
        else
        {
            if (e.tex.Id != 0) RL.Raylib.UnloadTexture(e.tex);
            fixed (byte* p = bytes)
            {
                var img = new RL.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.Raylib.LoadTextureFromImage(img);
            }
        }
        RL.Raylib.SetTextureFilter(tex, t.PointFilter ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        textures[t.Id] = (tex, t.Version, new WeakReference<Platform.Rendering.Texture2D>(t));
        return tex;
    }

    public RL.RenderTexture2D? RenderTarget(RenderTexture rt)
    {
        if (renderTextures.TryGetValue(rt.Id, out var e))
        {
            if (rt.IsCreated) return e.rt;
            RL.Raylib.UnloadRenderTexture(e.rt);
            renderTextures.Remove(rt.Id);
            return null;
        }
        if (!rt.IsCreated || rt.Width <= 0 || rt.Height <= 0) return null;
        var target = RL.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        // A texture the GPU refused (too large) must not fall back to drawing on the screen.
        if (target.Id == 0 || target.Texture.Id == 0) return null;
        RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
        renderTextures[rt.Id] = (target, new WeakReference<RenderTexture>(rt));
        return target;
    }

    /// <summary>Whether the next <see cref="Sweep"/> frees anything: only then does it need the meshes in use.</summary>
    public bool SweepDue => sweepCountdown <= 1;

    /// <summary>Now and then, frees what belongs to meshes and textures the game has let go.</summary>
    public void Sweep(HashSet<Platform.Rendering.Mesh> inUse)
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = 600;
        // Uploaded ahead for a scene still to come: not in use yet, but wanted.
        for (int i = 0; i < ahead.Count; i++) inUse.Add(ahead[i]);
        // Removing while walking a dictionary is allowed (since .NET Core 3.0): no copy of it is needed.
        foreach (var kv in meshes)
        {
            if (kv.Key.PrimitiveKind != null || inUse.Contains(kv.Key)) continue;
            Release(kv.Value);
            meshes.Remove(kv.Key);
        }
        foreach (var kv in textures)
            if (!kv.Value.src.TryGetTarget(out _)) { RL.Raylib.UnloadTexture(kv.Value.tex); textures.Remove(kv.Key); }
        foreach (var kv in renderTextures)
            // Gone, or released (a mirror remakes its texture at a new size and lets the old one go).
            if (!kv.Value.src.TryGetTarget(out var src) || !src.IsCreated) { RL.Raylib.UnloadRenderTexture(kv.Value.rt); renderTextures.Remove(kv.Key); }
    }

    private static RL.Texture2D MakeSoftDot(int size)
    {
        var img = RL.Raylib.GenImageColor(size, size, RL.Color.Blank);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                a = a * a * (3 - 2 * a);
                RL.Raylib.ImageDrawPixel(ref img, x, y, new RL.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        var tex = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Release(g);
        foreach (var g in coarse.Values) Release(g);
        coarse.Clear();
        Moving.Dispose();
        pagedColors.Dispose(); pagedExtras.Dispose();
        foreach (var t in textures.Values) RL.Raylib.UnloadTexture(t.tex);
        foreach (var r in renderTextures.Values) RL.Raylib.UnloadRenderTexture(r.rt);
        meshes.Clear(); textures.Clear(); renderTextures.Clear();
    }
}
