using System.Numerics;
using Platform;
using RL = Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Sorts the world's mesh renderers into merged static chunks and per-frame dynamic draws.</summary>
/// <remarks>A renderer whose transform, mesh and material stayed the same for a while is baked into the chunk
/// of its ground cell (world-space vertices with the material's colour), so a city of thousands of boxes costs
/// a handful of draw calls. Anything that moves, blends or uses a screen-mapped texture is drawn each frame,
/// instanced per mesh and material.</remarks>
internal sealed class SceneBatcher : IDisposable
{
    public const int StaticAfterFrames = 20;

    /// <summary>Static boxes whose underside is at most this high stand on the ground.</summary>
    public const float GroundFaceHeight = 0.35f;
    // Small cells cull close to what a view sees (a mirror's narrow view takes a few, not a quarter of the city) and rebuild
    // quickly; the multi-draw still sends each look's visible cells in one call.
    public const float CellSize = 32f;

    /// <summary>Chunks further than this draw their coarse copy.</summary>
    public const float LodDistance = 45f;

    internal sealed class Entry
    {
        public MeshRenderer Renderer = null!;
        public Platform.Rendering.Mesh? Mesh;
        public int MeshVersion, TransformVersion = -1, MaterialVersion, Layer, Still;
        public Material? Material;
        public long Seen;
        public Matrix4x4 World;
        public Vector3 Min, Max;
        public ChunkKey? Static;
        public GpuMesh? Gpu;
        public bool Transparent, ScreenMapped;

        // Where its triangles sit in its chunk's meshes (mesh, first index, index count), near and far copies, and its
        // box when they were made: leaving the chunk blanks them out there instead of rebuilding the chunk.
        // Room made with the entry (in a build or a load): a chunk that gains its first round shape in play builds every
        // member's far copy, and the lists growing then were a thousand small allocations in one frame.
        public readonly List<(int Mesh, int Start, int Count)> Ranges = new(2), FarRanges = new(1);
        public Vector3 BuiltMin, BuiltMax;

        /// <summary>The next member alike in a kept chunk (see <see cref="KeptChunks"/>).</summary>
        public Entry? NextAlike;

        /// <summary>As new, for another renderer.</summary>
        public Entry For(MeshRenderer r)
        {
            Renderer = r; Mesh = null; Material = null; Static = null; Gpu = null; NextAlike = null;
            MeshVersion = MaterialVersion = Layer = Still = 0; TransformVersion = -1; Seen = 0;
            World = default; Min = Max = default; Transparent = ScreenMapped = false;
            Ranges.Clear(); FarRanges.Clear(); BuiltMin = BuiltMax = default;
            return this;
        }

        /// <summary>Takes over the renderer of an entry alike (same mesh, material, layer and place), keeping its own
        /// place in its chunk.</summary>
        public void TakeOver(Entry fresh)
        {
            Renderer = fresh.Renderer; Mesh = fresh.Mesh; Material = fresh.Material; Gpu = fresh.Gpu;
            MeshVersion = fresh.MeshVersion; TransformVersion = fresh.TransformVersion; MaterialVersion = fresh.MaterialVersion;
            Layer = fresh.Layer; Still = fresh.Still; Seen = fresh.Seen; World = fresh.World; Min = fresh.Min; Max = fresh.Max;
            Transparent = fresh.Transparent; ScreenMapped = fresh.ScreenMapped;
        }
    }

    internal readonly record struct ChunkKey(int Cx, int Cz, int Layer, int TextureId, bool DoubleSided, bool Faceted, bool Late);

    internal sealed class Chunk
    {
        public ChunkKey Key;
        public readonly HashSet<Entry> Members = new();

        /// <summary>Members whose renderers went with the scene that just ended.</summary>
        public int Gone;
        /// <summary>Where its triangles sit in the shared pages.</summary>
        public readonly List<ChunkPart> Parts = new();

        /// <summary>The same with coarse round shapes, drawn past LodDistance; empty when nothing is round.</summary>
        public readonly List<ChunkPart> FarParts = new();
        public int FarVertices;
        public bool Dirty;
        public int Vertices;
        // Empty until built: an inverted box, which a min/max with another box leaves as that box.
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        /// <summary>Its box for the fog's cut-off: a piece of a box's top fogged as the whole top counts as that box, which
        /// is drawn as long as any of it is short of the fog.</summary>
        public Vector3 FogMin = new(float.MaxValue), FogMax = new(float.MinValue);
        public Platform.Rendering.Texture? Texture;
        public int Layer;
        public bool DoubleSided;

        /// <summary>Only untextured boxes: merged as shared corners, lit by the faceted shader.</summary>
        public bool Faceted;

        /// <summary>Holds what came to rest late (a corpse, a parked car): small, and changes during play.</summary>
        public bool Late;

        /// <summary>Taken back whole from a scene before for the one now showing.</summary>
        public bool TakenBack;

        /// <summary>Merged ahead for a scene still to come, not taken back yet.</summary>
        public bool Ahead;
    }

    private readonly GpuResources gpu;
    private readonly ChunkPages pages = new();
    // Sized for the biggest city and fight up front: a collection growing to a new high allocates in the frame that reaches it.
    private readonly Dictionary<MeshRenderer, Entry> entries = new(4096, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ChunkKey, Chunk> chunks = new();
    private readonly List<MeshRenderer> gone = new(256);
    // Entries of renderers that went (a shot, a spark), for the next that comes: one is made per renderer shown, many a second in a fight.
    private readonly Stack<Entry> spareEntries = new();
    private const int MaxSpareEntries = 1024, SparesAhead = 256;
    private readonly HashSet<Platform.Rendering.Mesh> meshesInUse = new(4096, ReferenceEqualityComparer.Instance);
    private long frame = -1, sceneStart, passes;
    private int loadCount = -1;

    /// <summary>What comes to rest later than this after a scene load (a corpse, a parked car) goes into small chunks of
    /// its own, so that adding it does not rebuild the big chunk of the city around it.</summary>
    public const int LateAfterFrames = 90;

    public SceneBatcher(GpuResources gpu)
    {
        this.gpu = gpu;
        buildFaceted = new FacetedCorners(buildPos, buildNrm, buildUv, buildCol, buildExt, buildIdx, buildShared);
    }

    /// <summary>The GPU buffers every chunk's triangles are in.</summary>
    public ChunkPages Pages => pages;

    /// <summary>Whether boxes may be merged as shared corners (needs the faceted shader).</summary>
    public bool FacetedShapes { get; set; }

    public Dictionary<MeshRenderer, Entry>.ValueCollection Entries => entries.Values;
    // The collection type itself, so a foreach over it takes its struct enumerator and allocates nothing.
    public Dictionary<ChunkKey, Chunk>.ValueCollection Chunks => chunks.Values;
    public int StaticCount { get; private set; }

    /// <summary>Frames drawn since the scene came (0 in its first).</summary>
    public long FramesIntoScene => frame - sceneStart;
    public int ChunkRebuilds { get; private set; }

    /// <summary>Changes to chunks that are not late ones (rebuilds, entries taken out): what a picture of the city follows.</summary>
    public int CityChanges { get; private set; }

    // The ground each of the latest city changes touched, by CityChanges.
    internal const int KeptChanges = 64;
    private readonly (Vector3 Min, Vector3 Max)[] changes = new (Vector3, Vector3)[KeptChanges];

    /// <summary>The box round everything the city changes after <paramref name="since"/> changed, or null when they are
    /// too far back to tell (draw everything again).</summary>
    public (Vector3 Min, Vector3 Max)? ChangedSince(int since)
    {
        if (since < 0 || CityChanges - since > KeptChanges) return null;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int b = since; b < CityChanges; b++)
        {
            var c = changes[b % KeptChanges];
            min = Vector3.Min(min, c.Min);
            max = Vector3.Max(max, c.Max);
        }
        return (min, max);
    }
    public int StaticVertices => chunks.Values.Sum(c => c.Vertices);
    public int FacetedVertices => chunks.Values.Where(c => c.Faceted).Sum(c => c.Vertices);
    public int DynamicCount => entries.Count - StaticCount;
    public int DynamicVertices => entries.Values.Where(e => e.Static == null && e.Gpu != null).Sum(e => e.Gpu!.Data.VertexCount);

    // The entries in the order the last walk of the host's set met them: while no renderer joins or leaves the set, it
    // is walked instead, without a lookup per renderer. Mesh renderers with no mesh are left out, but watched for one.
    private readonly List<Entry> order = new(4096);
    private readonly List<MeshRenderer> meshless = new();
    private int renderersVersion = -1;
    // The entries not in a chunk, in the entries' own order (the order they are drawn in): a view walks these, not all.
    private readonly List<Entry> moving = new(1024);
    private bool movingStale = true;

    /// <summary>Entries drawn one by one (not in a chunk), as of the last <see cref="Sync"/>.</summary>
    public List<Entry> Moving => moving;

    /// <summary>Brings the entries up to date with the host's renderers; runs once per frame, and <paramref name="again"/>
    /// once more between frames (a scene was built before its first frame).</summary>
    public void Sync(GameHost host, bool again = false)
    {
        long f = host.Clock.FrameCount;
        if (f == frame && !again) return;
        frame = f;
        long pass = ++passes;
        bool switched = host.SceneManager.LoadCount != loadCount;
        // Synced ahead of its first frame, the scene still counts its frames from that one.
        if (switched) { loadCount = host.SceneManager.LoadCount; sceneStart = again ? f + 1 : f; }
        // Only the sweep wants to know which meshes are in use.
        bool sweep = gpu.SweepDue;
        meshesInUse.Clear();
        var rendering = host.Rendering;
        if (switched || rendering.RenderersVersion != renderersVersion || MeshlessGotMesh())
        {
            renderersVersion = rendering.RenderersVersion;
            order.Clear();
            meshless.Clear();
            foreach (var r in rendering.Renderers)
            {
                if (r is not MeshRenderer mr) continue;
                if (mr.Mesh == null) { meshless.Add(mr); continue; }
                bool made = false;
                if (!entries.TryGetValue(mr, out var e)) { entries[mr] = e = spareEntries.TryPop(out var spare) ? spare.For(mr) : new Entry().For(mr); movingStale = made = true; }
                e.Seen = pass;
                order.Add(e);
                Check(e, mr, sweep, again);
                if (switched && made) freshAtLoad.Add(e);
            }
            if (order.Count != entries.Count)
                foreach (var kv in entries)
                    if (kv.Value.Seen != pass) gone.Add(kv.Key);
        }
        else
        {
            foreach (var e in order)
            {
                var mr = e.Renderer;
                // Its mesh taken away: gone, as the walk of the set would find it.
                if (mr.Mesh == null) { gone.Add(mr); continue; }
                e.Seen = pass;
                Check(e, mr, sweep, again);
            }
        }
        foreach (var r in gone)
        {
            var e = entries[r];
            entries.Remove(r);
            // Gone with its scene: it stays in its chunk for now, which may be kept whole for the next scene.
            if (switched && e.Static is { } k && chunks.TryGetValue(k, out var c) && !c.Late)
            {
                if (c.Gone++ == 0) ending.Add(c);
                e.Renderer = null!;
                StaticCount--;
                continue;
            }
            if (e.Static is { } key) Leave(e, key);
            Recycle(e);
        }
        gone.Clear();
        foreach (var c in ending) End(c);
        ending.Clear();
        // What the scene made just as a kept chunk holds it (the city, again or merged ahead) rests from its first
        // frame: the chunk is taken back now instead of the city being drawn piece by piece until it has been still a while.
        foreach (var e in freshAtLoad)
        {
            if (e.Gpu == null || e.Transparent || e.ScreenMapped || e.Static != null) continue;
            var key = KeyFor(e);
            if (chunks.ContainsKey(key) || !(kept.Holds(key, e) || ahead.Holds(key, e))) continue;
            WaitToJoin(key, e);
        }
        freshAtLoad.Clear();
        // What left a chunk must go from it now; what joins may wait: a whole city coming to rest at once
        // is spread over a few frames (it is drawn one by one meanwhile) instead of one long frame.
        foreach (var kv in chunks)
            if (kv.Value.Dirty) Rebuild(kv.Value);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var (key, list) in joins)
        {
            if (list.Count == 0) continue;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds > JoinBudgetMs) break;
            if (!chunks.TryGetValue(key, out var live)) { if (TakeBack(key, list)) continue; }
            // A chunk taken back whole is not built again for what comes to rest in it later: that goes beside it.
            else if (live.TakenBack) { Join(key with { Late = true }, list); continue; }
            Join(key, list);
        }
        // The lists stay for the next frame's joins (emptied, not made again).
        foreach (var list in joins.Values) list.Clear();
        if (sweep)
        {
            kept.AddMeshesTo(meshesInUse);
            ahead.AddMeshesTo(meshesInUse);
        }
        gpu.Sweep(meshesInUse);
        if (movingStale)
        {
            moving.Clear();
            foreach (var e in entries.Values) if (e.Static == null) moving.Add(e);
            movingStale = false;
        }
        // Entries for what a fight brings in later (spawns, shots, effects), made with the scene: one made in play
        // allocates in that frame.
        if (switched) while (spareEntries.Count < SparesAhead) spareEntries.Push(new Entry());
    }

    private void Check(Entry e, MeshRenderer mr, bool sweep, bool again)
    {
        var mesh = mr.Mesh!;
        if (sweep) meshesInUse.Add(mesh);
        var mat = mr.SharedMaterial;
        var t = mr.Transform;
        int tv = t.Version, mv = mat?.Version ?? 0, layer = mr.GameObject.Layer;
        bool changed = tv != e.TransformVersion || !ReferenceEquals(mesh, e.Mesh) || mesh.Version != e.MeshVersion
            || layer != e.Layer || !ReferenceEquals(mat, e.Material) || mv != e.MaterialVersion;
        if (changed)
        {
            if (!ReferenceEquals(mesh, e.Mesh) || mesh.Version != e.MeshVersion || e.Gpu == null) e.Gpu = gpu.Get(mesh);
            e.TransformVersion = tv;
            Describe(e, mesh, mat, layer, t.LocalToWorldMatrix);
            // A pass between frames is no frame of rest.
            e.Still = again ? -1 : 0;
            if (e.Static is { } key) Leave(e, key);
        }
        else if (!again && e.Still < StaticAfterFrames) e.Still++;

        if (e.Static == null && e.Still >= StaticAfterFrames && e.Gpu != null && !e.Transparent && !e.ScreenMapped)
            WaitToJoin(KeyFor(e), e);
    }

    // Joins wait in lists by chunk, for the budget of the frame.
    private void WaitToJoin(ChunkKey key, Entry e)
    {
        if (!joins.TryGetValue(key, out var list)) joins[key] = list = new List<Entry>();
        list.Add(e);
    }

    private bool MeshlessGotMesh()
    {
        foreach (var mr in meshless) if (mr.Mesh != null) return true;
        return false;
    }

    /// <summary>An entry left or was handed to another renderer: the next frame walks the host's set again.</summary>
    private void OrderChanged()
    {
        renderersVersion = -1;
        movingStale = true;
    }

    private readonly KeptChunks kept = new();
    // Chunks merged from what a coming scene will show at rest, before it comes (see BuildAhead).
    private readonly KeptChunks ahead = new();
    private readonly List<Entry> freshAtLoad = new(4096);
    private readonly List<Chunk> ending = new();
    private readonly List<(Entry Fresh, Entry Member)> taken = new();
    private readonly List<Entry> unmatched = new(), leftOver = new();

    /// <summary>Chunks kept from scenes that ended, for a later scene to take back.</summary>
    public int KeptCount => kept.Count;

    /// <summary>A chunk some of whose members went with the scene that ended: kept whole when all did, else those are
    /// taken out of it as any that leave are.</summary>
    private void End(Chunk c)
    {
        if (c.Gone == c.Members.Count && !c.Dirty)
        {
            chunks.Remove(c.Key);
            c.TakenBack = false;
            if (kept.Keep(c) is { } replaced) Free(replaced);
        }
        else
        {
            leftOver.Clear();
            foreach (var m in c.Members) if (m.Renderer == null) leftOver.Add(m);
            foreach (var m in leftOver) { StaticCount++; Leave(m, c.Key); Recycle(m); }
            leftOver.Clear();
        }
        c.Gone = 0;
    }

    /// <summary>Takes back the kept chunk of a key for resting entries that match its members: they step into the
    /// members' places, so nothing is built or uploaded; what the new scene lacks is taken out and what it adds is built in.</summary>
    private bool TakeBack(ChunkKey key, List<Entry> list)
    {
        taken.Clear(); unmatched.Clear(); leftOver.Clear();
        if ((kept.Take(key, list, taken, unmatched, leftOver) ?? ahead.Take(key, list, taken, unmatched, leftOver)) is not { } chunk) return false;
        chunks[key] = chunk;
        // One from an earlier scene stays as it was (what this scene adds goes beside it); one merged ahead is this
        // scene's own, and what comes to rest in it later is built in, as into a chunk built now.
        chunk.TakenBack = !chunk.Ahead;
        if (chunk.Ahead) { chunk.Ahead = false; aheadTaken = true; }
        foreach (var (fresh, member) in taken)
        {
            member.TakeOver(fresh);
            entries[member.Renderer] = member;
            StaticCount++;
            Recycle(fresh);
        }
        foreach (var m in leftOver) { StaticCount++; Leave(m, key); Recycle(m); }
        if (chunk.Dirty) Rebuild(chunk);
        // Back in view: whatever drew the city from a picture draws this part again.
        else NoteChange(chunk.Min, chunk.Max);
        // What this scene adds (its own set-up) goes into the small chunk beside, as what comes to rest late does: the
        // big one taken back is not built again for a few pieces.
        if (unmatched.Count > 0) Join(key with { Late = true }, unmatched);
        taken.Clear(); unmatched.Clear(); leftOver.Clear();
        return true;
    }

    /// <summary>Builds resting entries into the chunk of a key, made when there is none yet.</summary>
    private void Join(ChunkKey key, List<Entry> list)
    {
        var chunk = ChunkFor(key, list[0]);
        foreach (var e in list) { chunk.Members.Add(e); e.Static = key; StaticCount++; }
        movingStale = true;
        Rebuild(chunk);
    }

    /// <summary>What a renderer with this mesh, material, layer and place looks like to the chunks.</summary>
    private static void Describe(Entry e, Platform.Rendering.Mesh mesh, Material? mat, int layer, Matrix4x4 world)
    {
        e.Mesh = mesh; e.MeshVersion = mesh.Version; e.Layer = layer;
        e.Material = mat; e.MaterialVersion = mat?.Version ?? 0;
        e.World = world;
        e.Transparent = mat != null && (mat.Transparent || mat.Color.A < 0.999f);
        e.ScreenMapped = mat?.GetTexture("_ReflectionTex") != null;
        if (e.Gpu != null) (e.Min, e.Max) = TransformBounds(e.Gpu.Data.BoundsMin, e.Gpu.Data.BoundsMax, e.World);
    }

    private IReadOnlyList<Platform.Rendering.RestingPiece>? aheadList;
    private int aheadSorted;
    private bool aheadTaken;
    private readonly Dictionary<ChunkKey, List<Entry>> aheadGroups = new();

    /// <summary>Merges what a coming scene will show at rest into kept chunks, a part each frame within the budget, so
    /// that the scene takes them back at its first frame as a later scene takes back an earlier one's; returns how many
    /// pieces and chunks are left to do. Stops once the scene has come and taken any back.</summary>
    public int BuildAhead(IReadOnlyList<Platform.Rendering.RestingPiece> list, double budgetMs)
    {
        if (!ReferenceEquals(list, aheadList))
        {
            ahead.Clear(Free);
            aheadGroups.Clear();
            aheadList = list;
            aheadSorted = 0;
            aheadTaken = false;
        }
        if (aheadTaken) return 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool Spent() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs;
        while (aheadSorted < list.Count && !Spent())
        {
            var piece = list[aheadSorted++];
            var e = new Entry().For(null!);
            e.Gpu = gpu.Get(piece.Mesh);
            if (e.Gpu == null) continue;
            Describe(e, piece.Mesh, piece.Material, piece.Layer, piece.World);
            if (e.Transparent || e.ScreenMapped) continue;
            var key = KeyFor(e) with { Late = false };
            if (!aheadGroups.TryGetValue(key, out var group)) aheadGroups[key] = group = new List<Entry>();
            group.Add(e);
        }
        while (aheadSorted == list.Count && aheadGroups.Count > 0 && !Spent())
        {
            ChunkKey key = default;
            foreach (var k in aheadGroups.Keys) { key = k; break; }
            aheadGroups.Remove(key, out var group);
            var chunk = NewChunk(key, group![0]);
            chunk.Ahead = true;
            foreach (var e in group) { chunk.Members.Add(e); e.Static = key; }
            // Not drawn until taken back, so no picture of the city has changed yet.
            Rebuild(chunk, noted: false);
            if (ahead.Keep(chunk) is { } replaced) Free(replaced);
        }
        return list.Count - aheadSorted + aheadGroups.Count;
    }

    private void Recycle(Entry e)
    {
        OrderChanged();
        if (spareEntries.Count < MaxSpareEntries) spareEntries.Push(e.For(null!));
    }

    private void Free(Chunk c)
    {
        foreach (var p in c.Parts) pages.Free(p);
        foreach (var p in c.FarParts) pages.Free(p);
        c.Parts.Clear();
        c.FarParts.Clear();
    }

    /// <summary>Time per frame for building chunks of newly resting objects.</summary>
    public const double JoinBudgetMs = 6;

    private readonly Dictionary<ChunkKey, List<Entry>> joins = new();

    private ChunkKey KeyFor(Entry e)
    {
        var c = (e.Min + e.Max) * 0.5f;
        var mat = e.Material;
        // Faceted chunks light and colour a face from one corner: a colour blended across a face stays on the lit path.
        bool faceted = FacetedShapes && e.Gpu!.Data.IsFlat && e.Gpu.Data.OneColourPerFace && mat?.MainTexture == null;
        return new ChunkKey((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), e.Layer,
            mat?.MainTexture?.Id ?? 0, mat?.DoubleSided ?? false, faceted, frame - sceneStart > LateAfterFrames);
    }

    private Chunk ChunkFor(ChunkKey key, Entry first)
    {
        if (!chunks.TryGetValue(key, out var chunk)) chunks[key] = chunk = NewChunk(key, first);
        return chunk;
    }

    private static Chunk NewChunk(ChunkKey key, Entry first) =>
        new() { Key = key, Texture = first.Material?.MainTexture, Layer = key.Layer, DoubleSided = key.DoubleSided, Faceted = key.Faceted, Late = key.Late };

    private void Leave(Entry e, ChunkKey key)
    {
        if (chunks.TryGetValue(key, out var chunk))
        {
            chunk.Members.Remove(e);
            // A few index writes instead of a rebuild, which took up to tens of milliseconds for a city chunk in play.
            // Its vertices stay behind, unused, until the chunk is built again.
            if (chunk.Members.Count == 0 || chunk.Dirty || !Blank(chunk.Parts, e.Ranges) || !Blank(chunk.FarParts, e.FarRanges)) chunk.Dirty = true;
            else if (!chunk.Late) NoteChange(e.BuiltMin, e.BuiltMax);
            e.Ranges.Clear();
            e.FarRanges.Clear();
        }
        e.Static = null;
        StaticCount--;
        movingStale = true;
    }

    /// <summary>Turns an entry's triangles in built meshes into points, which draw nothing; false when the ranges do not
    /// fit the meshes (then the chunk is rebuilt).</summary>
    private bool Blank(List<ChunkPart> parts, List<(int Mesh, int Start, int Count)> ranges)
    {
        foreach (var (mi, start, count) in ranges)
            if (mi >= parts.Count || start < 0 || start + count > parts[mi].IndexCount) return false;
        foreach (var (mi, start, count) in ranges)
            if (!pages.Blank(parts[mi], start, count)) return false;
        return true;
    }

    internal void NoteChange(Vector3 min, Vector3 max)
    {
        changes[CityChanges % KeptChanges] = (min, max);
        CityChanges++;
    }

    public double RebuildSeconds { get; private set; }
    public double WorstRebuildSeconds { get; private set; }

    private void Rebuild(Chunk chunk, bool noted = true)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        RebuildCore(chunk, noted);
        double s = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        RebuildSeconds += s;
        WorstRebuildSeconds = Math.Max(WorstRebuildSeconds, s);
    }

    private void RebuildCore(Chunk chunk, bool noted)
    {
        ChunkRebuilds++;
        var (oldMin, oldMax) = (chunk.Min, chunk.Max);
        Free(chunk);
        chunk.Dirty = false;
        chunk.Vertices = 0;
        chunk.Min = chunk.FogMin = new Vector3(float.MaxValue); chunk.Max = chunk.FogMax = new Vector3(float.MinValue);
        Build(chunk, chunk.Parts, far: false);
        // Round shapes get a coarser copy for when the chunk is seen from afar.
        if (!chunk.Faceted && AnyRound(chunk.Members))
        {
            int near = chunk.Vertices;
            Build(chunk, chunk.FarParts, far: true);
            chunk.FarVertices = chunk.Vertices - near;
            chunk.Vertices = near;
        }
        // A new chunk has no old box and one left empty no new one (both inverted): the min/max covers every case.
        if (noted && !chunk.Late) NoteChange(Vector3.Min(oldMin, chunk.Min), Vector3.Max(oldMax, chunk.Max));
    }

    // A foreach over the set itself: Linq's Any boxed its enumerator on every build.
    private static bool AnyRound(HashSet<Entry> members)
    {
        foreach (var e in members) if (e.Mesh?.PrimitiveKind is { } k && PrimitiveMeshes.HasCoarse(k)) return true;
        return false;
    }

    // The lists a chunk is built in, kept from build to build and in native memory: a city chunk holds megabytes, and new
    // lists (and their copies) for every build were large-object garbage, paid for with full collections.
    private readonly NativeList<Vector3> buildPos = new(), buildNrm = new();
    private readonly NativeList<Vector2> buildUv = new();
    private readonly NativeList<RL.Color> buildCol = new();
    private readonly NativeList<Vector4> buildExt = new();
    private readonly NativeList<int> buildIdx = new();
    // Keyed by the colour packed in a number: raylib's Color has no equality of its own, so in a dictionary key it was
    // boxed on every lookup (megabytes per city build, and slow).
    private readonly CornerTable buildShared = new();
    private Vector3[] buildWorld = new Vector3[64];
    private readonly FacetedCorners buildFaceted;

    // The entry whose triangles are being added, where its stretch of indices in the mesh being filled starts, and
    // whether that is the far copy.
    private Entry? buildOwner;
    private int buildOwnerStart;
    private bool buildFar;

    private void Build(Chunk chunk, List<ChunkPart> into, bool far)
    {
        buildFar = far;
        foreach (var e in chunk.Members)
        {
            CloseRange(into);
            buildOwner = e;
            (far ? e.FarRanges : e.Ranges).Clear();
            if (!far) (e.BuiltMin, e.BuiltMax) = (e.Min, e.Max);
            if (far && e.Mesh?.PrimitiveKind is { } kind && PrimitiveMeshes.HasCoarse(kind)) Add(chunk, into, e, gpu.PrimitiveData(kind, coarse: true));
            else foreach (var d in e.Gpu!.Parts) Add(chunk, into, e, d);
        }
        FlushBuild(chunk, into);
        buildOwner = null;
    }

    /// <summary>Ends the current entry's stretch of indices in the mesh being filled.</summary>
    private void CloseRange(List<ChunkPart> into)
    {
        if (buildOwner != null && buildIdx.Count > buildOwnerStart)
            (buildFar ? buildOwner.FarRanges : buildOwner.Ranges).Add((into.Count, buildOwnerStart, buildIdx.Count - buildOwnerStart));
        buildOwnerStart = buildIdx.Count;
    }

    private void FlushBuild(Chunk chunk, List<ChunkPart> into)
    {
        CloseRange(into);
        buildOwnerStart = 0;
        buildFaceted.Clear();
        if (buildIdx.Count == 0) return;
        into.Add(pages.Upload(buildPos.AsSpan(), buildNrm.AsSpan(), buildUv.AsSpan(), buildCol.AsSpan(), buildExt.AsSpan(), buildIdx.AsSpan()));
        chunk.Vertices += buildPos.Count;
        buildPos.Clear(); buildNrm.Clear(); buildUv.Clear(); buildCol.Clear(); buildExt.Clear(); buildIdx.Clear();
    }

    private void Add(Chunk chunk, List<ChunkPart> into, Entry e, MeshData d)
    {
        var pos = buildPos; var nrm = buildNrm; var uv = buildUv; var col = buildCol; var ext = buildExt; var idx = buildIdx;
        if (pos.Count + d.VertexCount > GpuResources.MaxVertices) FlushBuild(chunk, into);
        chunk.Min = Vector3.Min(chunk.Min, e.Min); chunk.Max = Vector3.Max(chunk.Max, e.Max);
        var (fogMin, fogMax) = FogBounds(e);
        chunk.FogMin = Vector3.Min(chunk.FogMin, fogMin); chunk.FogMax = Vector3.Max(chunk.FogMax, fogMax);
        if (chunk.Faceted) { AddFaceted(chunk, into, e, d); return; }
        var m = e.World;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var mat = e.Material;
        var baseColor = mat?.Color ?? Platform.Rendering.Color.White;
        var emission = mat?.Emission ?? Platform.Rendering.Color.Black;
        var extra = new Vector4(emission.R, emission.G, emission.B, mat?.Unlit == true ? 1f : 0f);
        int first = pos.Count;
        for (int i = 0; i < d.VertexCount; i++)
        {
            pos.Add(Vector3.Transform(d.Positions[i], m));
            var n = Vector3.TransformNormal(d.Normals[i], nm);
            nrm.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            uv.Add(d.UVs[i]);
            var vc = d.Colors != null ? d.Colors[i] : Platform.Rendering.Color.White;
            col.Add(GpuResources.ToRl(new Platform.Rendering.Color(baseColor.R * vc.R, baseColor.G * vc.G, baseColor.B * vc.B, baseColor.A * vc.A)));
            ext.Add(extra);
        }
        for (int t = 0; t + 2 < d.Indices.Length; t += 3)
        {
            // The underside of a box standing on the ground is never seen; skipping it saves a sixth of the city's triangles.
            if (FacesGround(pos[first + d.Indices[t]], pos[first + d.Indices[t + 1]], pos[first + d.Indices[t + 2]])) continue;
            idx.Add(first + d.Indices[t]); idx.Add(first + d.Indices[t + 1]); idx.Add(first + d.Indices[t + 2]);
        }
    }

    /// <summary>Adds a flat-faced part as world-space corners shared between its faces, each face lit from one of them.</summary>
    private void AddFaceted(Chunk chunk, List<ChunkPart> into, Entry e, MeshData d)
    {
        var m = e.World;
        var mat = e.Material;
        var baseColor = mat?.Color ?? Platform.Rendering.Color.White;
        var emission = mat?.Emission ?? Platform.Rendering.Color.Black;
        var extra = mat?.FogAsBoxTop == true && BoxTop(m) is { } top ? top
            : new Vector4(emission.R, emission.G, emission.B, mat?.Unlit == true ? 1f : 0f);
        if (buildWorld.Length < d.VertexCount) buildWorld = new Vector3[Math.Max(d.VertexCount, buildWorld.Length * 2)];
        var world = buildWorld;
        for (int i = 0; i < d.VertexCount; i++) world[i] = Vector3.Transform(d.Positions[i], m);
        Span<RL.Color> c = stackalloc RL.Color[3];
        for (int t = 0; t + 2 < d.Indices.Length; t += 3)
        {
            if (FacesGround(world[d.Indices[t]], world[d.Indices[t + 1]], world[d.Indices[t + 2]])) continue;
            if (buildPos.Count + FacetedCorners.MaxNewPerTriangle > GpuResources.MaxVertices) FlushBuild(chunk, into);
            for (int k = 0; k < 3; k++)
            {
                int i = d.Indices[t + k];
                var vc = d.Colors != null ? d.Colors[i] : Platform.Rendering.Color.White;
                c[k] = GpuResources.ToRl(new Platform.Rendering.Color(baseColor.R * vc.R, baseColor.G * vc.G, baseColor.B * vc.B, baseColor.A * vc.A));
            }
            buildFaceted.Add(world, d.Indices, t, c, extra);
        }
    }

    /// <summary>The top of a unit box placed by <paramref name="m"/> as the shader takes it in place of glow and unlit:
    /// centre x, centre z, half width, minus half depth (the sign marks it); null if the box is turned or mirrored.</summary>
    public static Vector4? BoxTop(Matrix4x4 m)
    {
        const float Eps = 1e-6f;
        if (MathF.Abs(m.M12) > Eps || MathF.Abs(m.M13) > Eps || MathF.Abs(m.M21) > Eps || MathF.Abs(m.M23) > Eps
            || MathF.Abs(m.M31) > Eps || MathF.Abs(m.M32) > Eps || m.M11 <= 0 || m.M22 <= 0 || m.M33 <= 0) return null;
        return new Vector4(m.M41, m.M43, m.M11 * 0.5f, -m.M33 * 0.5f);
    }

    /// <summary>The box an entry counts as for the fog's cut-off and the sky's cover: a piece of a box's top fogged as the
    /// whole top is that whole box, else its own.</summary>
    public static (Vector3 Min, Vector3 Max) FogBounds(Entry e)
        => e.Material?.FogAsBoxTop == true && BoxTop(e.World) != null ? TransformBounds(new Vector3(-0.5f), new Vector3(0.5f), e.World) : (e.Min, e.Max);

    /// <summary>A triangle lying at ground level and facing down: never seen from a camera above the ground.</summary>
    private static bool FacesGround(Vector3 a, Vector3 b, Vector3 c)
    {
        if (a.Y > GroundFaceHeight || b.Y > GroundFaceHeight || c.Y > GroundFaceHeight) return false;
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f && n.Y / len < -0.99f;
    }

    public static (Vector3, Vector3) TransformBounds(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var c = Vector3.Transform((min + max) * 0.5f, m);
        var h = (max - min) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return (c - ext, c + ext);
    }

    public void Dispose()
    {
        kept.Clear(static _ => { });
        ahead.Clear(static _ => { });
        chunks.Clear();
        pages.Dispose();
        entries.Clear();
        buildPos.Dispose(); buildNrm.Dispose(); buildUv.Dispose(); buildCol.Dispose(); buildExt.Dispose(); buildIdx.Dispose(); buildShared.Dispose();
    }
}

/// <summary>The six planes of a view, for skipping what lies outside it.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a row-vector view-projection with GL depth (-w..w).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = c4 + c1; p1 = c4 - c1; p2 = c4 + c2; p3 = c4 - c2; p4 = c4 + c3; p5 = c4 - c3;
    }

    public bool Intersects(Vector3 min, Vector3 max)
        => Test(p0, min, max) && Test(p1, min, max) && Test(p2, min, max) && Test(p3, min, max) && Test(p4, min, max) && Test(p5, min, max);

    private static bool Test(Vector4 p, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane normal must be in front.
        float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0;
    }
}
