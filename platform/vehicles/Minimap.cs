using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Objects;
using Platform.Rendering;
using Platform.Scripts;
using Platform.Ui;

namespace Platform.Vehicles;

/// <summary>The minimap: a top-down camera over a followed target, drawn into a texture shown in a corner of the screen.</summary>
public sealed class Minimap : Behaviour
{
    /// <summary>Layer of the marker icons: only the map camera draws it.</summary>
    public const int MarkerLayer = 30;

    /// <summary>The object the map stays centred on.</summary>
    public Transform? Target;

    /// <summary>Camera height above the target.</summary>
    public float Height = 80f;

    /// <summary>Half the height of the ground area shown, in world units.</summary>
    public float ViewSize = 45f;
    public bool RotateWithTarget;
    public int TextureSize = 256;

    /// <summary>The map is drawn every this many frames (1: every frame); the city seen from above changes slowly.</summary>
    public int RenderEveryFrames = 2;

    /// <summary>The corner image that shows the map; given the map texture at creation.</summary>
    public Image? Display;

    public Camera? MapCamera { get; private set; }
    public RenderTexture? Texture { get; private set; }

    private bool shownBefore = true;
    private Canvas? displayCanvas;

    protected internal override void Awake()
    {
        MapCamera = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
        MapCamera.Orthographic = true;
        MapCamera.OrthographicSize = ViewSize;
        MapCamera.ClearFlags = CameraClearFlags.SolidColor;
        MapCamera.BackgroundColor = new Color(0.12f, 0.14f, 0.16f);
        MapCamera.Depth = 10f;
        MapCamera.FarClipPlane = Height + 200f;
        Texture ??= new RenderTexture(TextureSize, TextureSize) { Name = "Minimap" };
        MapCamera.TargetTexture = Texture;
        MapCamera.RenderOnlyOnRequest = RenderEveryFrames > 1;
        // The city seen from above changes only when its static shapes do: drawn once, then only the markers over it.
        MapCamera.StaticFromPicture = true;
        MapCamera.LiveLayers = 1 << MarkerLayer;
        if (Display.Alive()) Display!.Texture = Texture;
    }

    // The corner image shows this camera's picture: with the camera off it would hold a stale map, so it goes too.
    protected internal override void OnEnable()
    {
        if (Display.Alive()) Display!.Enabled = true;
    }

    protected internal override void OnDisable()
    {
        if (Display.Alive()) Display!.Enabled = false;
    }

    protected internal override void LateUpdate()
    {
        if (Target.Alive())
        {
            var t = Target!.Position;
            Transform.Position = new Vector3(t.X, t.Y + Height, t.Z);
            float yaw = RotateWithTarget ? Quat.ToEuler(Target.Rotation).Y : 0f;
            Transform.Rotation = Quat.Euler(90f, yaw, 0f);
        }
        if (RenderEveryFrames > 1 && MapCamera.Alive() && MapCamera!.IsActiveAndEnabled)
        {
            // No one sees the map while its corner is hidden (under a cutscene or the pause panel), so it is not drawn
            // then; it is drawn again the frame its corner comes back, so the corner never shows a stale map.
            bool shown = DisplayShown();
            if (shown && (!shownBefore || Time.frameCount % RenderEveryFrames == 0)) MapCamera.Render();
            shownBefore = shown;
        }
    }

    // Without a corner image the texture may be shown some other way: it is drawn as always then.
    private bool DisplayShown()
    {
        if (!Display.Alive()) return true;
        if (!Display!.IsActiveAndEnabled) return false;
        displayCanvas ??= Display.GetComponentInParent<Canvas>();
        return !displayCanvas.Alive() || displayCanvas!.IsActiveAndEnabled;
    }

    /// <summary>Keeps a world camera from drawing the marker icons.</summary>
    public static void HideMarkersFrom(Camera camera) => camera.CullingMask &= ~(1 << MarkerLayer);

    /// <summary>Builds a map camera and its corner display (top right, size in reference pixels) under a new canvas.</summary>
    public static Minimap Create(Transform? target, float cornerSize = 220f, string name = "Minimap")
    {
        var canvasGo = new GameObject(name + "Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        var frame = new GameObject(name + "Display");
        frame.Transform.SetParent(canvasGo.Transform, false);
        var rt = frame.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
        rt.AnchoredPosition = new Vector2(-16, -16);
        rt.SizeDelta = new Vector2(cornerSize, cornerSize);
        var image = frame.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Outline = Color.White;

        var camGo = new GameObject(name);
        camGo.SetActive(false);
        var map = camGo.AddComponent<Minimap>();
        map.Target = target;
        map.Display = image;
        camGo.SetActive(true);
        return map;
    }
}
