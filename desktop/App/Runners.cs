using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop.Input;
using Desktop.Rendering;
using Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.App;

/// <summary>Frame time split between the game's update and the drawing, summed over a run.</summary>
internal sealed class FrameStats
{
    private readonly Stopwatch total = Stopwatch.StartNew();
    public int Frames;
    public double Update, Draw, Present, World, Ui;

    /// <summary>Frames on screen that only built a scene (the window's switches); not among <see cref="Frames"/>, which
    /// counts the game's frames.</summary>
    public int BuiltOnly;

    // Frame to frame: the period each frame took and what the main thread allocated in it. Kept for the first
    // frames only, made full size at once: a long session must neither grow them nor allocate in its frames.
    private const int Kept = 1 << 16;
    private readonly Stopwatch period = new();
    private readonly List<double> periods = new(Kept);
    private readonly List<long> allocated = new(Kept);
    private long allocatedAt;
    // The collections when the first second was over: loading builds a whole scene and may collect, play must not.
    private double seconds;
    private (int Gen0, int Gen1, int Gen2)? atFirstSecond;
    private readonly List<(int Plain, int Instanced, int Uniforms, long Vertices)> gl = new(Kept);
    // Each frame's split (seconds), for the frame log: which part of a slow frame was slow.
    private readonly List<(float Draw, float World, float Ui, float Present)> parts = new(Kept);

    /// <summary>Call once at the start of every frame of the loop.</summary>
    public void Mark()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (period.IsRunning)
        {
            if (periods.Count < Kept)
            {
                periods.Add(period.Elapsed.TotalSeconds);
                allocated.Add(now - allocatedAt);
            }
            seconds += period.Elapsed.TotalSeconds;
            if (atFirstSecond == null && seconds >= 1.0) atFirstSecond = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        }
        period.Restart();
        allocatedAt = GC.GetAllocatedBytesForCurrentThread();
    }

    // Loading and warm-up: the frames of the first second.
    internal int FirstSecond()
    {
        int skip = 0;
        for (double t = 0; skip < periods.Count && t < 1.0; skip++) t += periods[skip];
        return skip;
    }

    /// <summary>Frame periods and allocations past the first second (loading and warm-up), as one log line.</summary>
    public string Spread()
    {
        int skip = FirstSecond();
        int n = periods.Count - skip;
        if (n <= 0) return "Frame times: too few frames";
        var p = periods.GetRange(skip, n).ToArray();
        var a = allocated.GetRange(skip, n).ToArray();
        Array.Sort(p);
        Array.Sort(a);
        int over = p.Count(x => x > 0.033);
        double Ms(double q) => p[Math.Min(n - 1, (int)(q * n))] * 1000;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame times after the first second: median {Ms(0.5):0.0} ms, 99th {Ms(0.99):0.0} ms, worst {p[^1] * 1000:0.0} ms, {over} over 33 ms of {n}; main thread allocated per frame: median {a[n / 2]} B, 99th {a[Math.Min(n - 1, (int)(0.99 * n))]} B, worst {a[^1]} B, {a.Count(x => x > 0)} frames allocating; collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}{InPlay()}{(periods.Count == Kept ? $" (frame figures of the first {Kept} frames)" : "")}");
    }

    private string InPlay()
    {
        var (g0, g1, g2) = atFirstSecond ?? (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        return string.Create(CultureInfo.InvariantCulture,
            $" (after the first second: gen0 {GC.CollectionCount(0) - g0}, gen1 {GC.CollectionCount(1) - g1}, gen2 {GC.CollectionCount(2) - g2})");
    }

    /// <summary>Menu to first drawn mission frame, for every switch of the run.</summary>
    public Game.Flow.SceneSwitchTimes Switches { get; } = new();

    /// <summary>Call when a frame has been drawn and presented.</summary>
    public void FrameEnded(GameHost host) => Switches.FrameEnded(host.SceneManager.ActiveScene, total.Elapsed.TotalMilliseconds);

    /// <summary>The GL calls of the frame just added (the window counts them where it can).</summary>
    public void AddGl(int plain, int instanced, int uniforms, long vertices = 0)
    {
        if (gl.Count < Kept) gl.Add((plain, instanced, uniforms, vertices));
    }

    /// <summary>One line per frame (period in ms, GL draw calls plain and instanced, uniform sets, vertices, then draw, its 3D and UI, and present in ms, and the bytes
    /// the main thread allocated) for measuring a part of a run, such as the fight after a mission's opening.</summary>
    public void WriteFrameLog(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame,ms,plain,instanced,uniforms,vertices,draw,world,ui,present,bytes");
        for (int i = 0; i < periods.Count; i++)
        {
            var g = i < gl.Count ? gl[i] : default;
            var d = i < parts.Count ? parts[i] : default;
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1},{periods[i] * 1000:0.00},{g.Plain},{g.Instanced},{g.Uniforms},{g.Vertices},{d.Draw * 1000:0.00},{d.World * 1000:0.00},{d.Ui * 1000:0.00},{d.Present * 1000:0.00},{allocated[i]}"));
        }
    }

    /// <summary>GL draw calls and uniform sets per frame past the first second; empty when they were not counted.</summary>
    public string GlCalls()
    {
        int skip = Math.Min(FirstSecond(), gl.Count);
        int n = gl.Count - skip;
        if (n <= 0) return "";
        var draws = new int[n];
        var vertices = new long[n];
        double plain = 0, instanced = 0, uniforms = 0;
        for (int i = 0; i < n; i++)
        {
            var g = gl[skip + i];
            draws[i] = g.Plain + g.Instanced;
            vertices[i] = g.Vertices;
            plain += g.Plain; instanced += g.Instanced; uniforms += g.Uniforms;
        }
        Array.Sort(draws);
        Array.Sort(vertices);
        return string.Create(CultureInfo.InvariantCulture,
            $"; GL draw calls per frame median {draws[n / 2]}, worst {draws[^1]}, mean {(plain + instanced) / n:0.0} ({instanced / n:0.0} instanced, {plain / n:0.0} plain), uniform sets {uniforms / n:0.0}; vertices shaded per frame median {vertices[n / 2]}, 99th {vertices[Math.Min(n - 1, (int)(0.99 * n))]}, worst {vertices[^1]}");
    }

    public void Add(double frameSeconds, double draw, double present, double world = 0, double ui = 0, bool builtOnly = false)
    {
        if (builtOnly) BuiltOnly++;
        else Frames++;
        if (parts.Count < Kept) parts.Add(((float)draw, (float)world, (float)ui, (float)present));
        World += world;
        Ui += ui;
        Draw += draw;
        Present += present;
        Update += Math.Max(0, frameSeconds - draw - present);
    }

    public string Summary()
    {
        double secs = total.Elapsed.TotalSeconds;
        if (Frames == 0) return "Ran 0 frames";
        int shown = Frames + BuiltOnly;
        string Ms(double s) => (s / shown * 1000).ToString("0.00", CultureInfo.InvariantCulture);
        string built = BuiltOnly > 0 ? $" and {BuiltOnly} that only built a scene" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"Ran {Frames} frames{built} in {secs:0.00} s: {shown / secs:0.0} FPS; per frame update {Ms(Update)} ms, draw {Ms(Draw)} ms (3D {Ms(World)}, UI {Ms(Ui)}), present {Ms(Present)} ms");
    }
}

/// <summary>Runs the game with no window, as fast as it goes, 1/60 s of game time per frame.</summary>
internal static class HeadlessRunner
{
    private sealed class Driver : Script.IDriver
    {
        public GameHost Host = null!;
        public void ScriptPointer(Vector2 p, bool tap)
        {
            Host.Input.MousePosition = p;
            if (!tap) return;
            Host.Input.TapPointer(p);
            if (Host.IsSuspended?.Invoke() != true) Host.Input.Press(KeyCode.Mouse0);
        }
        public void Screenshot(string path) => Host.Log.Warning($"No screenshot '{path}' in a headless run");
    }

    public static int Run(DesktopOptions o, Script? script)
    {
        var renderer = new HeadlessRenderer();
        var host = GameApp.CreateHost(o, renderer, o.Width, o.Height, headless: true);
        try { return RunHost(o, script, host); }
        finally { GameApp.Close(host); }
    }

    private static int RunHost(DesktopOptions o, Script? script, GameHost host)
    {
        host.LoadSceneNow(GameApp.FirstScene(host, o));
        using var bot = Seams.StartAutoplay(host, o, headless: true);
        var driver = new Driver { Host = host };
        var stats = new FrameStats();
        int limit = o.Frames > 0 ? o.Frames : script != null ? script.LastFrame + 1 : bot != null ? int.MaxValue : 600;
        var sw = new Stopwatch();
        for (int frame = 1; frame <= limit; frame++)
        {
            stats.Mark();
            bool quit = script?.BeforeFrame(frame, host, driver) ?? false;
            sw.Restart();
            host.Frame();
            stats.Add(sw.Elapsed.TotalSeconds, 0, 0);
            stats.FrameEnded(host);
            if (quit || host.App.QuitRequested || bot?.Done == true) break;
        }
        stats.Mark();
        Console.Error.WriteLine(stats.Summary());
        Console.Error.WriteLine(stats.Spread());
        if (stats.Switches.Summary() is { Length: > 0 } switches) Console.Error.WriteLine(switches);
        return Finish(script, bot);
    }

    internal static int Finish(Script? script, Game.Flow.Autoplayer? bot)
    {
        if (bot?.GaveUp is { } why)
        {
            // The bot did not play what it was asked to: the run has not done its job.
            Console.Error.WriteLine($"Autoplay gave up: {why}");
            return 1;
        }
        if (script == null || script.Failures.Count == 0) return 0;
        Console.Error.WriteLine($"The script failed {script.Failures.Count} check(s):");
        foreach (var f in script.Failures) Console.Error.WriteLine("  " + f);
        return 1;
    }
}

/// <summary>Runs the game in its window: input in, frame, draw, sound, screenshots.</summary>
internal static class WindowRunner
{
    public const int NoDisplayExitCode = 3;

    private sealed class Driver : Script.IDriver
    {
        public GameHost Host = null!;
        public InputFeeder Feeder = null!;
        public RaylibRenderer Renderer = null!;
        public void ScriptPointer(Vector2 p, bool tap)
        {
            Feeder.ScriptedPointer = true;
            Host.Input.MousePosition = p;
            if (!tap) return;
            Feeder.ScriptClick = true;
            if (Host.IsSuspended?.Invoke() != true) Host.Input.Press(KeyCode.Mouse0);
        }
        public void Screenshot(string path) => Renderer.PendingShots.Add(path);
    }

    /// <summary>What the player reads when no window can open, and why.</summary>
    internal static string NoWindowMessage(string why)
        => $"{GameApp.Title} cannot open its window: {why}. Run it on a desktop, or use --headless to play without a window.";

    /// <summary>Why no window can open here, or null when a display seems to be there.</summary>
    internal static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display was found (DISPLAY is not set)";
        // raylib does not stop when its window library finds no X server; it crashes further on.
        return X11Opens(display) == false ? $"the display '{display}' could not be opened" : null;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Whether an X server answers on this display; null when Xlib is not there to ask.</summary>
    internal static bool? X11Opens(string display)
    {
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Smooth edges (4x multisampling) cost little on a GPU but a third of the frame on a software
    /// rasteriser, so they are asked for only where a GPU is likely: on Linux, when a render node exists.</summary>
    internal static bool LikelyHasGpu()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } sw && sw != "0") return false;
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The window's icon, drawn in code: a gold star on a night-blue disc.</summary>
    private static void SetIcon()
    {
        const int S = 64;
        var img = GenImageColor(S, S, RL.Color.Blank);
        ImageDrawCircle(ref img, S / 2, S / 2, S / 2 - 1, new RL.Color(22, 36, 71, 255));
        ImageDrawCircle(ref img, S / 2, S / 2, S / 2 - 5, new RL.Color(35, 62, 120, 255));
        var c = new Vector2(S / 2f, S / 2f + 1);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 22f : 9.5f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int i = 0; i < 10; i++) ImageDrawTriangle(ref img, c, pts[(i + 1) % 10], pts[i], new RL.Color(255, 200, 40, 255));
        SetWindowIcon(img);
        UnloadImage(img);
    }

    public static int Run(DesktopOptions o, Script? script)
    {
        if (MissingDisplay() is { } why)
        {
            Console.Error.WriteLine(NoWindowMessage(why));
            return NoDisplayExitCode;
        }
        RaylibLog.Install();
        SetTraceLogLevel(Environment.GetEnvironmentVariable("SKYLINE_GL_INFO") != null ? RL.TraceLogLevel.Info : RL.TraceLogLevel.Warning);
        var flags = RL.ConfigFlags.ResizableWindow;
        if (LikelyHasGpu()) flags |= RL.ConfigFlags.Msaa4xHint;
        if (!o.Uncapped) flags |= RL.ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(o.Width, o.Height, GameApp.Title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine($"{GameApp.Title} cannot open its window: the display refused an OpenGL 3.3 window. Use --headless to play without a window.");
            return NoDisplayExitCode;
        }
        SetExitKey(RL.KeyboardKey.Null);
        SetIcon();

        // Both ways round: a tall window is as good as a wide one.
        SetWindowMinSize(DesktopOptions.MinWindowSide, DesktopOptions.MinWindowSide);
        if (o.Fullscreen) ToggleBorderlessWindowed();
        int targetFps = o.Uncapped ? 0 : 60;
        SetTargetFPS(targetFps);

        var renderer = new RaylibRenderer();
        var feeder = new InputFeeder();
        GameHost? host = null;
        try
        {
            host = GameApp.CreateHost(o, renderer, GetScreenWidth(), GetScreenHeight(), headless: false);
            // A switch builds its scene in a frame that shows the last picture again, so no frame on screen holds both.
            host.BuildScenesInOwnFrame = true;
            renderer.Init(host.Log);
            var gl = Desktop.Rendering.Gl.Renderer();
            host.Log.Info($"Renderer: {(gl.Length > 0 ? gl : "unknown")}; font: {renderer.FontSource}");
            if (Desktop.Rendering.Gl.IsSoftware(gl)) host.Log.Info("Drawing with a software rasteriser: expect a lower frame rate than on a GPU");
            renderer.Pointer = () => feeder.Pointer;
            var display = new DisplayApplier(o);
            display.Start(host);
            host.LoadSceneNow(GameApp.FirstScene(host, o));
            using var bot = Seams.StartAutoplay(host, o, headless: false);
            var driver = new Driver { Host = host, Feeder = feeder, Renderer = renderer };
            var stats = new FrameStats();
            var sw = new Stopwatch();
            // For benchmarks: 1/60 s of game time per frame however long it took, so two builds draw the same frames.
            bool fixedStep = Environment.GetEnvironmentVariable("SKYLINE_FIXED_STEP") is { Length: > 0 } fs && fs != "0";
            int frame = 0;
            bool finalShotTaken = false;
            while (true)
            {
                frame++;
                stats.Mark();
                host.ScreenWidth = Math.Max(1, GetScreenWidth());
                host.ScreenHeight = Math.Max(1, GetScreenHeight());
                feeder.Feed(host);
                display.Frame(host, Game.Flow.GameActions.Fullscreen);
                bool quit = script?.BeforeFrame(frame, host, driver) ?? false;
                bool last = quit || (o.Frames > 0 && frame >= o.Frames);
                if (o.Screenshot != null)
                {
                    if (o.ScreenshotEvery > 0 && frame % o.ScreenshotEvery == 0) renderer.PendingShots.Add(o.ScreenshotPath(frame, true));
                    else if (last && o.ScreenshotEvery == 0) { renderer.PendingShots.Add(o.ScreenshotPath(frame, false)); finalShotTaken = true; }
                }
                float dt = frame == 1 || fixedStep ? 1f / 60f : GetFrameTime();
                sw.Restart();
                host.Frame(dt);
                if (host.FrameOnlyBuiltScene)
                {
                    // A frame of its own built the scene and showed the last picture again; the game's frame follows.
                    stats.Add(sw.Elapsed.TotalSeconds, renderer.DrawSeconds, renderer.PresentSeconds, renderer.WorldSeconds, renderer.UiSeconds, builtOnly: true);
                    if (GlCounts.Counting) stats.AddGl(GlCounts.Plain, GlCounts.Instanced, GlCounts.Uniforms, GlCounts.Vertices);
                    stats.Mark();
                    sw.Restart();
                    host.Frame(dt);
                }
                stats.Add(sw.Elapsed.TotalSeconds, renderer.DrawSeconds, renderer.PresentSeconds, renderer.WorldSeconds, renderer.UiSeconds);
                stats.FrameEnded(host);
                if (GlCounts.Counting) stats.AddGl(GlCounts.Plain, GlCounts.Instanced, GlCounts.Uniforms, GlCounts.Vertices);
                if (last || host.App.QuitRequested || WindowShouldClose() || bot?.Done == true) break;
            }
            stats.Mark();
            if (o.Screenshot != null && !finalShotTaken && (o.ScreenshotEvery == 0 || frame % o.ScreenshotEvery != 0))
            {
                // The window closed, the game quit or the bot finished on its own: one more frame for the shot asked for,
                // or, taking a picture every K frames, for the screen the run ended on (the bot's victory panel).
                renderer.PendingShots.Add(o.ScreenshotPath(frame + 1, o.ScreenshotEvery > 0));
                float dt = GetFrameTime();
                host.Frame(dt);
                // The last frame asked for a scene: that frame only built it, and the picture comes with the rest.
                if (host.FrameOnlyBuiltScene) host.Frame(dt);
            }
            Console.Error.WriteLine(stats.Summary() + $" ({renderer.Batcher.StaticCount} static meshes, {renderer.Batcher.StaticVertices} vertices ({renderer.Batcher.FacetedVertices} faceted), in {renderer.Batcher.Chunks.Count()} chunks; {renderer.Batcher.DynamicCount} moving meshes, {renderer.Batcher.DynamicVertices} vertices; {renderer.Batcher.ChunkRebuilds} chunk builds, {renderer.Batcher.RebuildSeconds * 1000:0} ms, worst {renderer.Batcher.WorstRebuildSeconds * 1000:0.0} ms){stats.GlCalls()}");
            Console.Error.WriteLine(stats.Spread());
            if (stats.Switches.Summary() is { Length: > 0 } switches) Console.Error.WriteLine(switches);
            if (Environment.GetEnvironmentVariable("SKYLINE_FRAME_LOG") is { Length: > 0 } frameLog) stats.WriteFrameLog(frameLog);
            if (renderer.Fragments.Available)
            {
                // The counts do not depend on the machine's speed, so neither does what they leave out: the first
                // second at 60 frames a second, not by the clock (a quick menu put hundreds of frames in that second).
                Console.Error.WriteLine(renderer.Fragments.Summary(60));
                if (Environment.GetEnvironmentVariable("SKYLINE_FRAGMENT_LOG") is { Length: > 0 } fragmentLog) renderer.Fragments.WriteLog(fragmentLog);
            }
            int code = HeadlessRunner.Finish(script, bot);
            if (renderer.FailedShots.Count > 0)
            {
                // A run that was asked for pictures and left some out has not done its job.
                Console.Error.WriteLine($"{renderer.FailedShots.Count} screenshot(s) could not be saved, the first: {renderer.FailedShots[0]}");
                code = 1;
            }
            return code;
        }
        finally
        {
            renderer.Dispose();
            if (host != null) GameApp.Close(host);
            CloseWindow();
        }
    }
}
