using System.Numerics;
using Platform.Core;
using Platform.Inputs;
using Platform.Maths;
using Platform.Objects;
using Platform.Rendering;

namespace Platform.Ui;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>A root of screen UI, laid out against a reference size and scaled to the screen.</summary>
public sealed class Canvas : EngineBehaviour
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the width, 1 the height, 0.5 between (geometric).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Reference pixels to screen pixels.</summary>
    public float ScaleFactor(int screenW, int screenH)
    {
        float lw = MathF.Log2(screenW / ReferenceResolution.X), lh = MathF.Log2(screenH / ReferenceResolution.Y);
        return MathF.Pow(2, Mathf.LerpUnclamped(lw, lh, MatchWidthOrHeight));
    }

    internal override void EngineEnable() => GameObject.Host.Ui.Canvases.Add(this);
    internal override void EngineDisable() => GameObject.Host.Ui.Canvases.Remove(this);
}

/// <summary>Placement of a UI element inside its parent: anchors, pivot, anchored position and size (reference pixels, y up).</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches to fill the parent, inset by the given margin.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero; SizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>The element's rectangle in its canvas, reference pixels from the bottom-left.</summary>
    public Rect CanvasRect
    {
        get
        {
            var parentRect = ParentRect();
            float ax0 = parentRect.X + AnchorMin.X * parentRect.Width, ax1 = parentRect.X + AnchorMax.X * parentRect.Width;
            float ay0 = parentRect.Y + AnchorMin.Y * parentRect.Height, ay1 = parentRect.Y + AnchorMax.Y * parentRect.Height;
            var s = Transform.LocalScale;
            float w = (ax1 - ax0 + SizeDelta.X) * s.X, h = (ay1 - ay0 + SizeDelta.Y) * s.Y;
            float px = Mathf.LerpUnclamped(ax0, ax1, Pivot.X) + AnchoredPosition.X;
            float py = Mathf.LerpUnclamped(ay0, ay1, Pivot.Y) + AnchoredPosition.Y;
            return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
        }
    }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle on screen in pixels from the top-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var host = GameObject.Host;
            var canvas = Canvas;
            float k = canvas?.ScaleFactor(host.ScreenWidth, host.ScreenHeight) ?? 1f;
            var r = CanvasRect;
            return new Rect(r.X * k, host.ScreenHeight - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
        }
    }

    private Rect ParentRect()
    {
        var parent = Transform.Parent;
        var prt = parent?.GameObject.GetComponent<RectTransform>();
        if (prt != null && parent!.GameObject.GetComponent<Canvas>() == null) return prt.CanvasRect;
        var canvas = parent == null ? GameObject.GetComponent<Canvas>() : parent.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return new Rect(0, 0, 1280, 720);
        var host = GameObject.Host;
        float k = canvas.ScaleFactor(host.ScreenWidth, host.ScreenHeight);
        return new Rect(0, 0, host.ScreenWidth / k, host.ScreenHeight / k);
    }
}

/// <summary>Something drawn on a canvas.</summary>
public abstract class Graphic : EngineBehaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this element catches pointer clicks (and so blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A coloured or textured rectangle, optionally filled part-way (bars, cooldowns).</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Texture? Texture { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left or bottom (or the top for radial), 1 from the other side.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>How much is drawn when filled; always kept in 0..1.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Mathf.Clamp01(value) : fill;
    }

    /// <summary>Corner rounding in reference pixels; a look, not a shape.</summary>
    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }

    /// <summary>A named picture the window draws (an icon such as "coin" or "lock").</summary>
    public string? Icon { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A text on a canvas.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public int FontSize { get; set; } = 28;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public FontStyle FontStyle { get; set; }
    public Color? Shadow { get; set; } = new Color(0, 0, 0, 0.6f);
    public bool WrapLines { get; set; } = true;

    public string text { get => Value; set => Value = value ?? ""; }
}

/// <summary>A list of handlers called in order when an event fires.</summary>
public sealed class UiEvent
{
    private readonly List<Action> handlers = new();
    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public int Count => handlers.Count;

    public void Invoke()
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { GameHost.Current.Log.Exception(e, "UI handler"); }
        }
    }

    internal UiEvent CopyTo() { var e = new UiEvent(); e.handlers.AddRange(handlers); return e; }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> handlers = new();
    public void AddListener(Action<T> a) => handlers.Add(a);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { GameHost.Current.Log.Exception(e, "UI handler"); }
        }
    }
}

/// <summary>A clickable element; the looks for hover and press are the window's.</summary>
public sealed class Button : EngineBehaviour
{
    public UiEvent OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 1f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.8f);
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Binds a handler that takes an integer fixed by the scene (a picture or mission number).</summary>
    public void AddListener(Action<int> handler, int argument) => OnClick.AddListener(() => handler(argument));

    /// <summary>Clicks the button as a player would: nothing when it is hidden or not interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnCopied(Component original) => OnClick = ((Button)original).OnClick.CopyTo();
}

/// <summary>A one-line text entry with a caret.</summary>
public sealed class InputField : EngineBehaviour
{
    public string Text { get; set; } = "";
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool IsFocused { get; set; }
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public string text { get => Text; set => Text = value ?? ""; }

    /// <summary>Feeds typed characters while focused; backspace deletes, return ends the edit.</summary>
    internal void Feed(InputState input)
    {
        if (!IsFocused) return;
        bool changed = false;
        foreach (var ch in input.TypedThisFrame)
        {
            if (ch == '\b') { if (Text.Length > 0) { Text = Text[..^1]; changed = true; } continue; }
            if (ch == '\n' || ch == '\r') { IsFocused = false; OnEndEdit.Invoke(Text); break; }
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && Text.Length >= CharacterLimit) continue;
            Text += ch;
            changed = true;
        }
        if (input.GetKeyDown(KeyCode.Backspace) && Text.Length > 0) { Text = Text[..^1]; changed = true; }
        if (changed) OnValueChanged.Invoke(Text);
        if (IsFocused && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))) { IsFocused = false; OnEndEdit.Invoke(Text); }
    }
}
