using System.Diagnostics;
using System.Numerics;
using Desktop.Audio;
using Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Rendering;

/// <summary>The window's renderer: the host's cameras, canvases, GUI and overlays drawn with raylib, and its sounds played.</summary>
internal sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly GpuResources gpu = new();
    private readonly SceneBatcher batcher;
    private readonly WorldRenderer world;
    private readonly Fonts fonts = new();
    private readonly UiRenderer ui;
    private readonly AudioOut audio = new();
    private readonly Stopwatch watch = new();
    private bool drawing, handCursor;

    // raylib's own batch has one vertex buffer, and refilling it waits until the rasteriser is done with it:
    // a software rasteriser then draws nothing while we work. Buffers in turn (more than a frame flushes) keep it busy.
    private const int BatchBuffers = 32, BatchQuads = 2048;
    private unsafe RL.RenderBatch* batch;

    /// <summary>Pointer position for the overlays' hover looks, from the real mouse or the script.</summary>
    public Func<Vector2> Pointer { get; set; } = () => Vector2.Zero;

    /// <summary>Screenshots to save from this frame, before it is shown.</summary>
    public List<string> PendingShots { get; } = new();
    public List<(string Path, int Canvases, int Elements, int Texts)> Saved { get; } = new();

    /// <summary>Screenshots asked for that could not be written; the run then ends as failed.</summary>
    public List<string> FailedShots { get; } = new();

    public double DrawSeconds { get; private set; }
    public double WorldSeconds { get; private set; }
    public double UiSeconds { get; private set; }
    public double PresentSeconds { get; private set; }
    public int DrawCalls { get; private set; }
    public bool AudioReady => audio.Ready;
    public string FontSource => fonts.Source;
    internal SceneBatcher Batcher => batcher;

    /// <summary>Fragments shaded per frame, when SKYLINE_GL_COUNTS asks for them and the GL can count them.</summary>
    internal FragmentCounter Fragments { get; } = new();

    public RaylibRenderer()
    {
        batcher = new SceneBatcher(gpu);
        world = new WorldRenderer(gpu, batcher);
        ui = new UiRenderer(gpu, fonts);
    }

    /// <summary>Loads GPU resources and opens the audio device; call once the window exists.</summary>
    public unsafe void Init(Platform.Core.Log log)
    {
        batch = (RL.RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RL.RenderBatch));
        *batch = RL.Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        RL.Rlgl.SetRenderBatchActive(batch);
        GlCounts.Install();
        gpu.Init();
        fonts.Load();
        LoadUiShader();
        if (world.Init() is { } warning) log.Warning(warning);
        // The first of each kind of draw costs a software rasteriser tens of milliseconds: paid here, before any frame.
        world.WarmUp();
        HoldPicture();
        if (holding) Gl.CopyColour(held.Id, 0, held.Texture.Width, held.Texture.Height);
        holding = false;
        audio.Init(log);
        if (Environment.GetEnvironmentVariable("SKYLINE_GL_COUNTS") is { Length: > 0 } c && c != "0"
            && !Fragments.Init(GetRenderWidth() * GetRenderHeight()))
            log.Warning("SKYLINE_GL_COUNTS: this GL cannot count fragments");
        if (Fragments.Available) world.Counter = Fragments;
    }

    // Every part of the frame's times starts from zero, an ad's frame too: the results line sums them per frame.
    private void StartFrameTimes()
    {
        DrawSeconds = PresentSeconds = WorldSeconds = UiSeconds = 0;
        DrawCalls = 0;
        GlCounts.StartFrame();
        ui.ResetCounts();
        Fragments.BeginFrame();
        watch.Restart();
    }

    public void BeginFrame(GameHost host)
    {
        StartFrameTimes();
        if (!drawing) { BeginDrawing(); drawing = true; }
        screenToClear = true;
        // A few milliseconds a frame: the screens before a mission stay smooth, and its first frame finds the city uploaded.
        // Then, with the meshes up, the resting city is merged ahead too, so that frame draws it merged.
        if (gpu.UploadAhead(host.Rendering.MeshesAhead, AheadBudgetMs) == 0) Batcher.BuildAhead(host.Rendering.RestingAhead, AheadBudgetMs);
        DrawSeconds += watch.Elapsed.TotalSeconds;
    }

    /// <summary>Time per frame for uploading the meshes the game listed ahead.</summary>
    public const double AheadBudgetMs = 4;

    // The screen is cleared to black before the first thing drawn on it, unless that is a camera that clears all of it
    // itself: a software rasteriser pays for each full-screen clear in every pixel.
    private bool screenToClear;

    private void ClearScreenUnless(bool coveredBy)
    {
        if (!screenToClear) return;
        screenToClear = false;
        if (!coveredBy) ClearBackground(RL.Color.Black);
    }

    public void RenderCamera(GameHost host, Camera camera)
    {
        watch.Restart();
        if (camera.TargetTexture is { } target)
        {
            target.RenderCount++;
            if (gpu.RenderTarget(target) is { } rt)
            {
                Fragments.Begin(FragmentCounter.Part.Textures);
                world.CoveredRows = default;
                world.PreparePicture(host, camera);
                BeginTextureMode(rt);
                Guard(host, "drawing a camera into its texture", (this, host, camera, target.Width, target.Height, new Rect(0, 0, target.Width, target.Height)), DrawWorld);
                EndTextureMode();
                DrawCalls += world.DrawCalls;
            }
        }
        else if (drawing)
        {
            int w = GetRenderWidth(), h = GetRenderHeight();
            var r = camera.Rect;
            float x0 = Math.Clamp(r.X, 0, 1) * w, y0 = Math.Clamp(r.Y, 0, 1) * h;
            float x1 = Math.Clamp(r.X + r.Width, 0, 1) * w, y1 = Math.Clamp(r.Y + r.Height, 0, 1) * h;
            if (x1 - x0 >= 1 && y1 - y0 >= 1)
            {
                var viewport = new Rect(MathF.Round(x0), MathF.Round(y0), MathF.Round(x1 - x0), MathF.Round(y1 - y0));
                bool whole = viewport == new Rect(0, 0, w, h);
                // Only the first view on the screen: a later one may clear it again or draw under the bars.
                bool first = screenToClear;
                ClearScreenUnless(whole && camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor);
                Fragments.Begin(FragmentCounter.Part.World);
                var rows = RowsUnderOpaqueUi(host, h);
                world.CoveredRows = rows;
                world.ClearInstead = first && whole ? barsColour : null;
                Guard(host, "drawing a camera", (this, host, camera, w, h, viewport), DrawWorld);
                world.ClearInstead = null;
                DrawCalls += world.DrawCalls;
                if (world.ClearedInstead)
                {
                    float toScreen = host.ScreenHeight / (float)h;
                    ui.BarsCleared(bars, rows.Top * toScreen, rows.Bottom * toScreen, host.ScreenHeight);
                }
                else ui.NoBarsCleared();
            }
        }
        Fragments.End();
        DrawSeconds += watch.Elapsed.TotalSeconds;
        WorldSeconds += watch.Elapsed.TotalSeconds;
    }

    private long bandsFrame = -1;
    private (float Top, float Bottom) bands;
    private readonly List<Image> bars = new();
    private RL.Color? barsColour;
    private GameObject? screenCover;

    private (int Top, int Bottom) RowsUnderOpaqueUi(GameHost host, int renderHeight)
    {
        if (Gl.NoOcclusion) return default;
        FindBars(host);
        return CoveredRows(bands, host.ScreenHeight, renderHeight);
    }

    private void FindBars(GameHost host)
    {
        if (host.Clock.FrameCount == bandsFrame) return;
        bandsFrame = host.Clock.FrameCount;
        bands = UiRenderer.OpaqueBands(host, bars, out screenCover);
        barsColour = UiRenderer.OneColour(bars);
    }

    /// <summary>The whole rows of the render at its top and bottom that bands of the screen (in the host's units) cover,
    /// a pixel to spare for the rounding of their edges.</summary>
    internal static (int Top, int Bottom) CoveredRows((float Top, float Bottom) bands, int screenHeight, int renderHeight)
    {
        float scale = renderHeight / (float)Math.Max(1, screenHeight);
        int top = bands.Top > 0 ? Math.Clamp((int)MathF.Floor(bands.Top * scale) - 1, 0, renderHeight) : 0;
        int bottom = bands.Bottom > 0 ? Math.Clamp((int)MathF.Floor(bands.Bottom * scale) - 1, 0, renderHeight) : 0;
        return (top, bottom);
    }

    /// <summary>Whether a screen no view drew on can be cleared to the bars' colour: only where black would show
    /// nowhere else, because the bars are black or cover the whole screen.</summary>
    internal static bool ScreenCanTake(RL.Color bars, (float Top, float Bottom) bands, float screenHeight)
        => bars is { R: 0, G: 0, B: 0, A: 255 } || bands.Top + bands.Bottom >= screenHeight;

    public void EndFrame(GameHost host)
    {
        watch.Restart();
        if (!drawing) { BeginDrawing(); drawing = true; }
        if (screenToClear && !Gl.NoOcclusion)
        {
            // No view drew: the whole screen is the clear's, so it can be the bars' colour in place of black.
            FindBars(host);
            if (barsColour is { } c && ScreenCanTake(c, bands, host.ScreenHeight))
            {
                screenToClear = false;
                ClearBackground(c);
                ui.BarsCleared(bars, host.ScreenHeight, host.ScreenHeight, host.ScreenHeight);
            }
        }
        ClearScreenUnless(false);
        Fragments.Begin(FragmentCounter.Part.Ui);
        try
        {
            FindBars(host);
            Guard(host, "drawing the UI", (ui, host, screenCover), static a => a.ui.DrawCanvases(a.host, a.screenCover));
            Guard(host, "drawing the GUI", (ui, host), static a => a.ui.DrawGui(a.host));
            ui.DrawOverlays(host, Pointer());
        }
        finally { ui.EndShapes(); }
        if (ui.AnyHovered != handCursor)
        {
            handCursor = ui.AnyHovered;
            SetMouseCursor(handCursor ? RL.MouseCursor.PointingHand : RL.MouseCursor.Default);
        }
        UiSeconds += watch.Elapsed.TotalSeconds;
        Guard(host, "playing sounds", (audio, host), static a => a.audio.Update(a.host, false));
        DrawSeconds += watch.Elapsed.TotalSeconds;
        Present(host);
    }

    private readonly HashSet<string> reported = new();

    private RL.Shader plainUi;

    private void LoadUiShader()
    {
        // raylib's own vertex shader.
        plainUi = LoadShaderFromMemory(null, Shaders.PlainUiFragment);
        if (plainUi.Id != 0 && plainUi.Id != RL.Rlgl.GetShaderIdDefault()) ui.PlainShapes = plainUi;
        else plainUi = default;
    }

    /// <summary>A fault in drawing one part of a frame costs that part, not the game; each kind is logged once.</summary>
    private static readonly Action<(RaylibRenderer r, GameHost host, Camera cam, int w, int h, Rect viewport)> DrawWorld =
        static a => a.r.world.Render(a.host, a.cam, a.w, a.h, a.viewport);

    // The state goes in as an argument to a static lambda: a closure would be a new object every frame.
    private void Guard<T>(GameHost host, string what, T state, Action<T> draw)
    {
        try { draw(state); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            RL.Rlgl.DrawRenderBatchActive();
            if (reported.Add(what + e.GetType().Name + e.Message)) host.Log.Exception(e, what);
        }
    }

    public void RenderSuspended(GameHost host)
    {
        StartFrameTimes();
        if (!drawing) { BeginDrawing(); drawing = true; }
        ClearBackground(new RL.Color(8, 9, 12, 255));
        Fragments.Begin(FragmentCounter.Part.Ui);
        try { ui.DrawOverlays(host, Pointer()); }
        finally { ui.EndShapes(); }
        UiSeconds = watch.Elapsed.TotalSeconds; // the ad is all there is to draw
        Guard(host, "playing sounds", (audio, host), static a => a.audio.Update(a.host, true));
        DrawSeconds += watch.Elapsed.TotalSeconds;
        Present(host);
    }

    private void Present(GameHost host)
    {
        Fragments.End();
        watch.Restart();
        foreach (var path in PendingShots) SaveScreenshot(host, path);
        PendingShots.Clear();
        // The next frame builds a scene and shows this picture again meanwhile.
        if (host.BuildScenesInOwnFrame && host.SceneManager.PendingLoad != null) HoldPicture();
        EndDrawing();
        drawing = false;
        PresentSeconds = watch.Elapsed.TotalSeconds;
    }

    // The last picture shown before a scene is built, for the frame that builds it.
    private RL.RenderTexture2D held;
    private bool holding;

    private void HoldPicture()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (held.Id != 0 && (held.Texture.Width != w || held.Texture.Height != h)) { UnloadRenderTexture(held); held = default; }
        if (held.Id == 0) held = LoadRenderTexture(w, h);
        if (held.Id == 0) return;
        holding = Gl.CopyColour(0, held.Id, w, h);
    }

    public void RenderSceneBuilt(GameHost host)
    {
        StartFrameTimes();
        if (!drawing) { BeginDrawing(); drawing = true; }
        int w = GetRenderWidth(), h = GetRenderHeight();
        // Without a picture of the right size the frame is plain black for once: the window changed size meanwhile, or the
        // load was asked between frames (a script's), after the last picture was shown.
        if (!(holding && held.Texture.Width == w && held.Texture.Height == h && Gl.CopyColour(held.Id, 0, w, h))) ClearBackground(RL.Color.Black);
        holding = false;
        // The new scene's renderers are sorted now, its resting city taken back merged: its first frame only draws.
        batcher.Sync(host, again: true);
        DrawSeconds += watch.Elapsed.TotalSeconds;
        watch.Restart();
        EndDrawing();
        drawing = false;
        PresentSeconds = watch.Elapsed.TotalSeconds;
    }

    private void SaveScreenshot(GameHost host, string path)
    {
        RL.Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, path);
            UnloadImage(img);
            if (!ok) { FailedShots.Add(path); host.Log.Error($"Could not save screenshot '{path}'"); return; }
            Saved.Add((path, ui.CanvasesDrawn, ui.ElementsDrawn, ui.TextsDrawn));
            host.Log.Info($"Screenshot {path} (canvases {ui.CanvasesDrawn}, ui elements {ui.ElementsDrawn}, texts {ui.TextsDrawn})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailedShots.Add(path);
            host.Log.Error($"Could not save screenshot '{path}': {e.Message}");
        }
    }

    public unsafe void Dispose()
    {
        if (batch != null)
        {
            RL.Rlgl.SetRenderBatchActive(null);
            RL.Rlgl.UnloadRenderBatch(*batch);
            System.Runtime.InteropServices.NativeMemory.Free(batch);
            batch = null;
        }
        Fragments.Dispose();
        audio.Dispose();
        world.Dispose();
        batcher.Dispose();
        if (plainUi.Id != 0) UnloadShader(plainUi);
        if (held.Id != 0) UnloadRenderTexture(held);
        fonts.Dispose();
        gpu.Dispose();
    }
}
