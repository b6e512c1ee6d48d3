using System.Globalization;

namespace Desktop.Rendering;

/// <summary>Counts the fragments the GL shades each frame, split by part of the frame, through the pipeline-statistics
/// query (entry points loaded at run time; raylib does not offer them). Results are read a few frames late so the
/// count never waits for the rasteriser.</summary>
internal sealed unsafe class FragmentCounter : IDisposable
{
    /// <summary>Effects: what a view on the screen draws see-through (glass, fire, smoke), a part of its world's count.</summary>
    public enum Part { World, Textures, Ui, Effects }
    private const int Parts = 4;

    private const uint FragmentShaderInvocations = 0x82F4; // GL_FRAGMENT_SHADER_INVOCATIONS_ARB
    private const uint SamplesPassed = 0x8914; // GL_SAMPLES_PASSED
    private const uint QueryResult = 0x8866, QueryResultAvailable = 0x8867;

    // Frames in flight: a result is asked for this many frames after its query ended.
    private const int Ring = 4;

    private delegate* unmanaged<int, uint*, void> genQueries;
    private delegate* unmanaged<int, uint*, void> deleteQueries;
    private delegate* unmanaged<uint, uint, void> beginQuery;
    private delegate* unmanaged<uint, void> endQuery;
    private delegate* unmanaged<uint, uint, int*, void> getQueryObjectiv;
    private delegate* unmanaged<uint, uint, ulong*, void> getQueryObjectui64v;

    // Each frame has room for this many counted stretches (the cameras into textures come one by one).
    private const int PerFrame = 16;

    // [0]: fragments rasterised (the shader invocations, which a software rasteriser counts before its early depth
    // test), [1]: samples that passed the depth test (what is shaded when the depth test comes first).
    private readonly uint[] ids = new uint[Ring * PerFrame], passedIds = new uint[Ring * PerFrame];
    private readonly Part[] partOf = new Part[Ring * PerFrame];
    private readonly int[] usedIn = new int[Ring];
    private readonly List<long>[] counts = { new(1 << 14), new(1 << 14), new(1 << 14), new(1 << 14) };
    private readonly List<long> totals = new(1 << 14), passed = new(1 << 14);
    private readonly List<long>[] passedCounts = { new(1 << 14), new(1 << 14), new(1 << 14), new(1 << 14) };
    // The renderer's frame each collected count belongs to (a frame whose results were late is missing).
    private readonly List<long> frameOf = new(1 << 14);
    private long frame = -1;
    private bool open;
    private Part current;

    /// <summary>The part being counted now; null between parts.</summary>
    public Part? Current => open ? current : null;
    private int pixels = 1;

    public bool Available { get; private set; }

    /// <summary>Loads the entry points and makes the queries; false (and counting stays off) where the GL lacks them.</summary>
    public bool Init(int screenPixels)
    {
        pixels = Math.Max(1, screenPixels);
        if (!Gl.HasExtension("GL_ARB_pipeline_statistics_query") && Gl.MajorVersion() < 4) return false;
        genQueries = (delegate* unmanaged<int, uint*, void>)Gl.Proc("glGenQueries");
        deleteQueries = (delegate* unmanaged<int, uint*, void>)Gl.Proc("glDeleteQueries");
        beginQuery = (delegate* unmanaged<uint, uint, void>)Gl.Proc("glBeginQuery");
        endQuery = (delegate* unmanaged<uint, void>)Gl.Proc("glEndQuery");
        getQueryObjectiv = (delegate* unmanaged<uint, uint, int*, void>)Gl.Proc("glGetQueryObjectiv");
        getQueryObjectui64v = (delegate* unmanaged<uint, uint, ulong*, void>)Gl.Proc("glGetQueryObjectui64v");
        if (genQueries == null || deleteQueries == null || beginQuery == null || endQuery == null || getQueryObjectiv == null || getQueryObjectui64v == null)
            return false;
        fixed (uint* p = ids) genQueries(ids.Length, p);
        fixed (uint* p = passedIds) genQueries(passedIds.Length, p);
        Available = ids[0] != 0 && passedIds[0] != 0;
        return Available;
    }

    /// <summary>Starts a frame's counts; collects the frame that ended <see cref="Ring"/> - 1 frames ago.</summary>
    public void BeginFrame()
    {
        if (!Available) return;
        End();
        frame++;
        int slot = (int)(frame % Ring);
        if (frame >= Ring) Collect(slot);
        usedIn[slot] = 0;
    }

    /// <summary>Counts what is drawn from now on as this part of the frame, until <see cref="End"/> or the next Begin.</summary>
    public void Begin(Part part)
    {
        if (!Available || frame < 0) return;
        End();
        int slot = (int)(frame % Ring);
        if (usedIn[slot] == PerFrame) return;
        int i = slot * PerFrame + usedIn[slot]++;
        partOf[i] = part;
        current = part;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        beginQuery(FragmentShaderInvocations, ids[i]);
        beginQuery(SamplesPassed, passedIds[i]);
        open = true;
    }

    public void End()
    {
        if (!open) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        endQuery(FragmentShaderInvocations);
        endQuery(SamplesPassed);
        open = false;
    }

    private void Collect(int slot)
    {
        long total = 0, kept = 0;
        Span<long> part = stackalloc long[Parts];
        Span<long> partKept = stackalloc long[Parts];
        for (int k = 0; k < usedIn[slot]; k++)
        {
            int i = slot * PerFrame + k;
            int ready = 0;
            getQueryObjectiv(passedIds[i], QueryResultAvailable, &ready);
            // Not ready after three frames: the frame is left out rather than waited for.
            if (ready == 0) return;
            ulong n = 0, kk = 0;
            getQueryObjectui64v(ids[i], QueryResult, &n);
            getQueryObjectui64v(passedIds[i], QueryResult, &kk);
            kept += (long)kk;
            partKept[(int)partOf[i]] += (long)kk;
            part[(int)partOf[i]] += (long)n;
            total += (long)n;
        }
        // The effects are the world's too.
        part[(int)Part.World] += part[(int)Part.Effects];
        partKept[(int)Part.World] += partKept[(int)Part.Effects];
        for (int p = 0; p < Parts; p++) { counts[p].Add(part[p]); passedCounts[p].Add(partKept[p]); }
        totals.Add(total);
        passed.Add(kept);
        frameOf.Add(frame - Ring);
    }

    /// <summary>Writes every counted frame as a CSV line, so a run's median can be traced to the frames behind it.</summary>
    public void WriteLog(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame,rasterised,passed,world,world_passed,textures,textures_passed,ui,ui_passed,effects,effects_passed");
        for (int i = 0; i < totals.Count; i++)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frameOf[i]},{totals[i]},{passed[i]},{counts[0][i]},{passedCounts[0][i]},{counts[1][i]},{passedCounts[1][i]},{counts[2][i]},{passedCounts[2][i]},{counts[3][i]},{passedCounts[3][i]}"));
    }

    /// <summary>One line: the median fragments per frame in all and by part, and in screens' worth of pixels. A software
    /// rasteriser counts a fragment it rejects by its early depth test as rasterised; only those past it are shaded.</summary>
    public string Summary(int skipFrames)
    {
        if (!Available) return "Fragments: not counted (the GL has no pipeline-statistics query)";
        int skip = Math.Min(skipFrames, totals.Count);
        if (totals.Count - skip <= 0) return "Fragments: too few frames";
        double Median(List<long> list)
        {
            var a = list.GetRange(skip, list.Count - skip).ToArray();
            Array.Sort(a);
            return a[a.Length / 2];
        }
        double all = Median(totals);
        string M(double v) => (v / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " M";
        string X(double v) => (v / pixels).ToString("0.00", CultureInfo.InvariantCulture) + "x";
        double kept = Median(passed);
        string Part(string name, int p) => $"{name} {M(Median(counts[p]))} / {M(Median(passedCounts[p]))}";
        // Cameras into textures are where a big redraw (the minimap's picture of the city) shows as a spike.
        long worstTextures = 0;
        int bigTextures = 0;
        for (int i = skip; i < counts[1].Count; i++)
        {
            worstTextures = Math.Max(worstTextures, counts[1][i]);
            if (counts[1][i] > pixels) bigTextures++;
        }
        return $"Fragments per frame (median of {totals.Count - skip}): rasterised {M(all)} ({X(all)} the screen), past the depth test {M(kept)} ({X(kept)}); "
            + $"rasterised / past the depth test: {Part("world", 0)} (see-through effects {M(Median(counts[3]))} / {M(Median(passedCounts[3]))}), {Part("cameras into textures", 1)}, {Part("UI", 2)}; "
            + $"cameras into textures: worst frame {M(worstTextures)}, {bigTextures} frames over one screen";
    }

    public void Dispose()
    {
        if (!Available) return;
        End();
        fixed (uint* p = ids) deleteQueries(ids.Length, p);
        fixed (uint* p = passedIds) deleteQueries(passedIds.Length, p);
        Available = false;
    }
}
