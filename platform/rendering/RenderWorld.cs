using System.Numerics;

namespace Platform;

/// <summary>Draws what a host holds; the desktop's window and the headless recorder implement it.</summary>
public interface IFrameRenderer
{
    void BeginFrame(GameHost host);

    /// <summary>Draws one camera's view, to the screen or into its target texture.</summary>
    void RenderCamera(GameHost host, Camera camera);

    /// <summary>Draws canvases, the immediate-mode GUI and overlays, plays the frame's sounds and presents.</summary>
    void EndFrame(GameHost host);

    /// <summary>A frame in which the game is suspended behind a full-screen overlay.</summary>
    void RenderSuspended(GameHost host);
}

/// <summary>What the host holds for drawing and sound, registered as components wake and sleep.</summary>
public sealed class RenderWorld
{
    private readonly List<Camera> sortedCameras = new();

    public HashSet<Camera> Cameras { get; } = new();
    public HashSet<Renderer> Renderers { get; } = new();
    public HashSet<Light> Lights { get; } = new();
    public HashSet<ParticleSystem> Particles { get; } = new();
    public HashSet<AudioSource> AudioSources { get; } = new();
    public HashSet<Canvas> Canvases { get; } = new();
    public HashSet<Animation> Animations { get; } = new();
    public HashSet<Animator> Animators { get; } = new();
    public RenderSettings Settings { get; private set; } = new();

    /// <summary>Sounds started this frame; the window plays them, then they are cleared.</summary>
    public List<SoundEvent> Sounds { get; } = new();
    public List<AudioSource> StoppedSources { get; } = new();
    public float MasterVolume { get; set; } = 1f;
    public bool AudioPaused { get; set; }

    /// <summary>Overlays drawn above everything (the ad networks'); each draws itself through the window's overlay API.</summary>
    public List<IOverlay> Overlays { get; } = new();

    internal void ResetSettings() => Settings = new RenderSettings();

    public IReadOnlyList<Camera> CamerasInDepthOrder()
    {
        sortedCameras.Clear();
        foreach (var c in Cameras) if (c.IsActiveAndEnabled) sortedCameras.Add(c);
        sortedCameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.GameObject.Name.CompareTo(b.GameObject.Name));
        return sortedCameras;
    }

    public List<Canvas> CanvasesInOrder()
    {
        var list = Canvases.Where(c => c.IsActiveAndEnabled).ToList();
        list.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        return list;
    }

    internal void TickAnimation(float dt)
    {
        if (Animations.Count > 0) foreach (var a in Animations.ToArray()) if (a.IsActiveAndEnabled) a.Tick(dt);
        if (Animators.Count > 0) foreach (var a in Animators.ToArray()) if (a.IsActiveAndEnabled) a.Tick(dt);
        if (Particles.Count > 0) foreach (var p in Particles.ToArray()) if (p.IsActiveAndEnabled) p.Simulate(dt);
    }

    // ---- UI events ----

    private Button? pressed;

    /// <summary>Named clicks from tests or scripts, then the pointer: hover, press, click; typing into the focused field.</summary>
    internal void ProcessUiInput(GameHost host, List<string> namedClicks)
    {
        foreach (var name in namedClicks)
        {
            var go = GameObject.Find(name);
            var b = go?.GetComponent<Button>();
            if (b == null) { host.Log.Warning($"No active button named '{name}' to click"); continue; }
            if (!b.Click()) host.Log.Warning($"Button '{name}' is not interactable");
        }

        var input = host.Input;
        var hit = Hit(input.MousePosition);
        foreach (var c in Canvases)
            foreach (var b in c.GameObject.GetComponentsInChildren<Button>()) { b.IsHovered = b == hit.button; b.IsPressed = b == pressed && b.IsHovered; }

        if (input.GetKeyDown(KeyCode.Mouse0))
        {
            pressed = hit.button;
            foreach (var c in Canvases)
                foreach (var f in c.GameObject.GetComponentsInChildren<InputField>()) f.IsFocused = f == hit.field;
        }
        if (input.GetKeyUp(KeyCode.Mouse0))
        {
            var p = pressed;
            pressed = null;
            if (p != null && p == hit.button) p.Click();
        }
        foreach (var c in Canvases.ToArray())
            foreach (var f in c.GameObject.GetComponentsInChildren<InputField>()) f.Feed(input);
    }

    /// <summary>The topmost element under a screen point (pixels from the top-left) and the button or field it belongs to.</summary>
    public (Graphic? graphic, Button? button, InputField? field) Hit(Vector2 screenPoint)
    {
        (Graphic?, Button?, InputField?) result = (null, null, null);
        foreach (var canvas in CanvasesInOrder())
            Visit(canvas.GameObject, screenPoint, ref result);
        return result;
    }

    private static void Visit(GameObject go, Vector2 p, ref (Graphic?, Button?, InputField?) result)
    {
        if (!go.ActiveInHierarchy) return;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.IsActiveAndEnabled && g.RaycastTarget && g.GetComponent<RectTransform>() is { } rt && rt.ScreenRect.Contains(p))
        {
            var b = go.GetComponentInParent<Button>();
            var f = go.GetComponentInParent<InputField>();
            result = (g, b != null && b.IsActiveAndEnabled && b.Interactable ? b : null, f);
        }
        foreach (var child in go.Transform.Children) Visit(child.GameObject, p, ref result);
    }
}

/// <summary>Something drawn above the whole game, such as an ad; the window calls Draw with its drawing surface.</summary>
public interface IOverlay
{
    /// <summary>Higher draws later (on top).</summary>
    int Order { get; }
    bool Visible { get; }

    /// <summary>Draws the overlay and handles the pointer; the surface gives primitive drawing in screen pixels.</summary>
    void Draw(IOverlaySurface surface);
}

/// <summary>Primitive drawing for overlays, in screen pixels from the top-left.</summary>
public interface IOverlaySurface
{
    int Width { get; }
    int Height { get; }
    Vector2 Pointer { get; }
    bool PointerClicked { get; }
    void FillRect(Rect r, Color c);
    void DrawText(string text, Vector2 topLeft, float size, Color c);
    float MeasureText(string text, float size);
}

/// <summary>Records what would be drawn; the renderer of tests and headless runs.</summary>
public sealed class HeadlessRenderer : IFrameRenderer
{
    public int Frames { get; private set; }
    public int SuspendedFrames { get; private set; }
    public List<string> CamerasThisFrame { get; } = new();
    public int RenderersDrawnThisFrame { get; private set; }
    public int CanvasesThisFrame { get; private set; }
    public int GuiCommandsThisFrame { get; private set; }
    public Dictionary<string, int> SoundsPlayed { get; } = new();

    public void BeginFrame(GameHost host)
    {
        Frames++;
        CamerasThisFrame.Clear();
        RenderersDrawnThisFrame = 0;
    }

    public void RenderCamera(GameHost host, Camera camera)
    {
        CamerasThisFrame.Add(camera.GameObject.Name);
        if (camera.TargetTexture != null) camera.TargetTexture.RenderCount++;
        foreach (var r in host.Rendering.Renderers) if (r.IsVisibleTo(camera)) RenderersDrawnThisFrame++;
    }

    public void EndFrame(GameHost host)
    {
        CanvasesThisFrame = host.Rendering.CanvasesInOrder().Count;
        GuiCommandsThisFrame = host.Gui.Commands.Count;
        foreach (var s in host.Rendering.Sounds) SoundsPlayed[s.Clip.Name] = SoundsPlayed.GetValueOrDefault(s.Clip.Name) + 1;
    }

    public void RenderSuspended(GameHost host) => SuspendedFrames++;
}
