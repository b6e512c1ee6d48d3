using System.Numerics;
using Platform.Animations;
using Platform.Audio;
using Platform.Core;
using Platform.Inputs;
using Platform.Objects;
using Platform.Ui;

namespace Platform.Rendering;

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

    private readonly List<Canvas> sortedCanvases = new();

    /// <summary>Active canvases, lowest sorting order first; the list is reused, read it before the next call.</summary>
    public IReadOnlyList<Canvas> CanvasesInOrder()
    {
        SortCanvases(sortedCanvases);
        return sortedCanvases;
    }

    // Hit testing keeps its own list, so a caller walking CanvasesInOrder may hit-test as it goes.
    private readonly List<Canvas> hitCanvases = new();

    private void SortCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in Canvases) if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
    }

    // Reused snapshots: a tick may enable or disable components, which changes the sets under the loop.
    private readonly List<Animation> animationPass = new();
    private readonly List<Animator> animatorPass = new();
    private readonly List<ParticleSystem> particlePass = new();
    private readonly List<Canvas> canvasPass = new();
    private readonly List<Button> buttonPass = new();
    private readonly List<InputField> fieldPass = new();

    internal void TickAnimation(float dt)
    {
        if (Animations.Count > 0)
        {
            Snapshot(Animations, animationPass);
            foreach (var a in animationPass) if (a.IsActiveAndEnabled) a.Tick(dt);
            animationPass.Clear();
        }
        if (Animators.Count > 0)
        {
            Snapshot(Animators, animatorPass);
            foreach (var a in animatorPass) if (a.IsActiveAndEnabled) a.Tick(dt);
            animatorPass.Clear();
        }
        if (Particles.Count > 0)
        {
            Snapshot(Particles, particlePass);
            foreach (var p in particlePass) if (p.IsActiveAndEnabled) p.Simulate(dt);
            particlePass.Clear();
        }
    }

    private static void Snapshot<T>(HashSet<T> set, List<T> into)
    {
        into.Clear();
        into.AddRange(set); // a collection: copied without an enumerator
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

        if (Canvases.Count == 0) { pressed = null; return; }
        var input = host.Input;
        // An ad drawn over the UI takes the pointer there, as a native ad view would.
        var hit = UnderOverlay(input.MousePosition, host.ScreenWidth, host.ScreenHeight) ? default : Hit(input.MousePosition);
        Snapshot(Canvases, canvasPass);
        foreach (var c in canvasPass)
        {
            c.GameObject.CollectComponentsInChildren(buttonPass, false);
            foreach (var b in buttonPass) { b.IsHovered = b == hit.button; b.IsPressed = b == pressed && b.IsHovered; }
            buttonPass.Clear();
        }

        if (input.GetKeyDown(KeyCode.Mouse0))
        {
            pressed = hit.button;
            foreach (var c in canvasPass)
            {
                c.GameObject.CollectComponentsInChildren(fieldPass, false);
                foreach (var f in fieldPass) f.IsFocused = f == hit.field;
                fieldPass.Clear();
            }
        }
        if (input.GetKeyUp(KeyCode.Mouse0))
        {
            var p = pressed;
            pressed = null;
            if (p != null && p == hit.button) p.Click();
        }
        // Fields are gathered first: ending an edit runs game handlers that may change the UI.
        foreach (var c in canvasPass) c.GameObject.CollectComponentsInChildren(fieldPass, false);
        foreach (var f in fieldPass) f.Feed(input);
        fieldPass.Clear();
        canvasPass.Clear();
    }

    /// <summary>Whether a screen point lies on a shown overlay (an ad), which takes the pointer from the game.</summary>
    public bool UnderOverlay(Vector2 p, int width, int height)
    {
        for (int i = 0; i < Overlays.Count; i++)
            if (Overlays[i].Visible && Overlays[i].Covers(p, width, height)) return true;
        return false;
    }

    /// <summary>The topmost element under a screen point (pixels from the top-left) and the button or field it belongs to.</summary>
    public (Graphic? graphic, Button? button, InputField? field) Hit(Vector2 screenPoint)
    {
        (Graphic?, Button?, InputField?) result = (null, null, null);
        SortCanvases(hitCanvases);
        for (int i = 0; i < hitCanvases.Count; i++) Visit(hitCanvases[i].GameObject, screenPoint, ref result);
        hitCanvases.Clear();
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
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, p, ref result);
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

    /// <summary>Whether the overlay, while visible, covers this screen point (pixels from the top-left), so the UI below must not get it.</summary>
    bool Covers(Vector2 screenPoint, int width, int height) => false;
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

/// <summary>One camera render as the headless renderer saw it, with the settings in force at that moment.</summary>
public readonly record struct CameraRender(Camera Camera, RenderTexture? Target, int CullingMask, bool InvertCulling, int PixelLightCount);

/// <summary>Records what would be drawn; the renderer of tests and headless runs.</summary>
public sealed class HeadlessRenderer : IFrameRenderer
{
    public int Frames { get; private set; }
    public int SuspendedFrames { get; private set; }
    public List<string> CamerasThisFrame { get; } = new();

    /// <summary>Every camera render of this frame in order, renders on request (a mirror's) included.</summary>
    public List<CameraRender> RendersThisFrame { get; } = new();
    public int RenderersDrawnThisFrame { get; private set; }
    public int CanvasesThisFrame { get; private set; }
    public int GuiCommandsThisFrame { get; private set; }
    public Dictionary<string, int> SoundsPlayed { get; } = new();

    public void BeginFrame(GameHost host)
    {
        Frames++;
        CamerasThisFrame.Clear();
        RendersThisFrame.Clear();
        RenderersDrawnThisFrame = 0;
    }

    public void RenderCamera(GameHost host, Camera camera)
    {
        CamerasThisFrame.Add(camera.GameObject.Name);
        var settings = host.Rendering.Settings;
        RendersThisFrame.Add(new CameraRender(camera, camera.TargetTexture, camera.CullingMask, settings.InvertCulling, settings.PixelLightCount));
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
