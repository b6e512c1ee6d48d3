using System.Globalization;
using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>The look every screen shares.</summary>
public static class Palette
{
    public static readonly Color Backdrop = Color.Hex(0x0B1526);
    public static readonly Color BackdropTop = Color.Hex(0x1A2F55);
    public static readonly Color Panel = Color.Hex(0x15233D, 0.94f);
    public static readonly Color PanelLight = Color.Hex(0x22375E);
    public static readonly Color PanelEdge = Color.Hex(0x4A78C2);
    public static readonly Color Text = Color.Hex(0xF2F5FA);
    public static readonly Color TextDim = Color.Hex(0x9FB1CF);
    public static readonly Color Accent = Color.Hex(0xFF9F1C);
    public static readonly Color Gold = Color.Hex(0xFFD23F);
    public static readonly Color Good = Color.Hex(0x2BB673);
    public static readonly Color Info = Color.Hex(0x2F80ED);
    public static readonly Color Danger = Color.Hex(0xE23A4E);
    public static readonly Color Muted = Color.Hex(0x3B4A66);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.72f);
}

public enum ButtonStyle { Primary, Secondary, Success, Danger, Muted }

/// <summary>Points of a parent rectangle that an element is placed from.</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}

/// <summary>Building pieces of the game's screens: canvases, panels, texts, buttons, bars and the coin balance.</summary>
/// <remarks>Positions are the element's centre in reference pixels from an anchor point of its parent, y growing downwards.</remarks>
public static class UiKit
{
    /// <summary>The main camera of a screen made only of UI: it just clears to the backdrop.</summary>
    public static Camera ScreenCamera()
    {
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Palette.Backdrop;
        return cam;
    }

    /// <summary>A screen-space canvas filling the window, laid out against 1280x720 and scaled so that area fits
    /// inside any window, wide or tall (the extra room goes to the edges the elements are anchored to).</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.FitInside = true;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>An empty UI element (a group) placed in its parent.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchor, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        Place(rt, anchor, x, y, w, h);
        return go;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Stretch(inset);
        return go;
    }

    public static void Place(RectTransform rt, Vector2 anchor, float x, float y, float w, float h)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
    }

    /// <summary>Starts a placed element off by an offset and slides it to where it was placed, at a speed in layout units a second.</summary>
    public static MoveImage SlideIn(GameObject element, Vector2 from, float speed = 1600f)
    {
        var rt = element.GetComponent<RectTransform>()!;
        var mover = element.AddComponent<MoveImage>();
        mover.onMoving = true;
        mover.destinationPosition = new Vector3(rt.AnchoredPosition, 0f);
        mover.speed = speed;
        rt.AnchoredPosition += from;
        return mover;
    }

    public static Image AddImage(GameObject go, Color color, float corner = 0f, Color? outline = null, bool catchesClicks = true)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = corner;
        img.Outline = outline;
        img.RaycastTarget = catchesClicks;
        return img;
    }

    /// <summary>A full-screen backdrop: a deep colour with a lighter band across the top edged by a thin line.</summary>
    public static GameObject Backdrop(GameObject canvas, Color? tint = null)
    {
        var bg = Fill(canvas, "Backdrop");
        AddImage(bg, tint ?? Palette.Backdrop, catchesClicks: false);
        var band = Element(bg, "Band", Anchor.Top, 0, 85, 3000, 170);
        AddImage(band, Palette.BackdropTop.WithAlpha(0.5f), catchesClicks: false);
        var edge = Element(bg, "BandEdge", Anchor.Top, 0, 171, 3000, 2);
        AddImage(edge, Palette.PanelEdge.WithAlpha(0.35f), catchesClicks: false);
        var floor = Element(bg, "Floor", Anchor.Bottom, 0, -40, 3000, 80);
        AddImage(floor, Color.Black.WithAlpha(0.25f), catchesClicks: false);
        return bg;
    }

    /// <summary>A rounded panel with an edge; it blocks clicks to what lies below.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, float x, float y, float w, float h, Color? color = null)
    {
        var go = Element(parent, name, anchor, x, y, w, h);
        AddImage(go, color ?? Palette.Panel, 18, Palette.PanelEdge.WithAlpha(0.8f));
        return go;
    }

    /// <summary>A dark layer over the whole screen with a centred dialog panel; returns the layer (show or hide it).</summary>
    public static GameObject Dialog(GameObject parent, string name, float w, float h, out GameObject box)
    {
        var layer = Fill(parent, name);
        AddImage(layer, Palette.Shade);
        box = Panel(layer, name + "_Box", Anchor.Center, 0, 0, w, h);
        return layer;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, float x, float y, float w, float h,
        int size = 28, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Element(parent, name, anchor, x, y, w, h);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? Palette.Text;
        t.Alignment = align;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }

    /// <summary>A screen title with a coloured underline.</summary>
    public static Text Title(GameObject parent, string text, float y = 60f, int size = 54, string name = "Title")
    {
        var t = Label(parent, name, text, Anchor.Top, 0, y, 900, 80, size, Palette.Text, bold: true);
        t.Shadow = new Color(0, 0, 0, 0.8f);
        var line = Element(parent, name + "_Line", Anchor.Top, 0, y + size * 0.75f, 220, 6);
        AddImage(line, Palette.Accent, 3, catchesClicks: false);
        return t;
    }

    public static Color StyleColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Palette.Accent,
        ButtonStyle.Secondary => Palette.Info,
        ButtonStyle.Success => Palette.Good,
        ButtonStyle.Danger => Palette.Danger,
        _ => Palette.Muted,
    };

    /// <summary>A rounded button with a centred caption; the object's name is what tests and scripts click.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, float x, float y, float w, float h,
        Action? onClick, ButtonStyle style = ButtonStyle.Primary, int size = 28)
    {
        var go = Element(parent, name, anchor, x, y, w, h);
        var face = StyleColor(style);
        AddImage(go, face, h * 0.3f, Color.Lerp(face, Color.White, 0.35f));
        var b = go.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        var label = Label(go, "Caption", caption, Anchor.Center, 0, 0, w - 16, h, size, Color.White, bold: true);
        label.Shadow = new Color(0, 0, 0, 0.45f);
        return b;
    }

    /// <summary>A round button with a drawn icon (a name the window knows: "sound", "mute", "back"...) and a caption under it.</summary>
    public static Button RoundButton(GameObject parent, string name, string icon, string caption, Vector2 anchor, float x, float y,
        Action? onClick, ButtonStyle style = ButtonStyle.Secondary, float d = 72f)
    {
        var b = Button(parent, name, "", anchor, x, y, d, d, onClick, style, 30);
        b.GameObject.GetComponent<Image>()!.CornerRadius = d / 2;
        var symbol = Element(b.GameObject, "Icon", Anchor.Center, 0, 0, d * 0.5f, d * 0.5f);
        AddImage(symbol, Color.White, catchesClicks: false).Icon = icon;
        // No wider than the button and a little more, so captions of round buttons in a row keep apart at any text size.
        if (caption.Length > 0) Label(b.GameObject, "Under", caption, Anchor.Bottom, 0, 20, d + 24, 26, 18, Palette.TextDim);
        return b;
    }

    /// <summary>The coin balance: a pill with a coin icon and the amount; returns the amount's text.</summary>
    public static Text CoinBalance(GameObject parent, Vector2 anchor, float x, float y, string name = "Coins")
    {
        var pill = Element(parent, name, anchor, x, y, 230, 58);
        AddImage(pill, Palette.Panel, 29, Palette.Gold.WithAlpha(0.7f));
        CoinIcon(pill, Anchor.Left, 32, 0, 42);
        var amount = Label(pill, name + "_Amount", "0", Anchor.Left, 130, 0, 150, 50, 30, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        return amount;
    }

    /// <summary>A gold coin, drawn by the window's coin icon.</summary>
    public static GameObject CoinIcon(GameObject parent, Vector2 anchor, float x, float y, float d)
    {
        var coin = Element(parent, "CoinIcon", anchor, x, y, d, d);
        AddImage(coin, Palette.Gold, d / 2, Color.Hex(0xC98A0B), catchesClicks: false).Icon = "coin";
        return coin;
    }

    /// <summary>A horizontal bar: a dark track and a filled image; returns the fill's object.</summary>
    public static GameObject Bar(GameObject parent, string name, Vector2 anchor, float x, float y, float w, float h, Color fillColor, float fill)
    {
        var track = Element(parent, name + "_Track", anchor, x, y, w, h);
        AddImage(track, Color.Hex(0x0A1220), h / 2, Palette.PanelEdge.WithAlpha(0.5f), catchesClicks: false);
        var bar = Fill(track, name, 3);
        var img = AddImage(bar, fillColor, (h - 6) / 2, catchesClicks: false);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = fill;
        return bar;
    }

    /// <summary>A loading bar that fills from empty to full over <paramref name="duration"/> seconds.</summary>
    public static GameObject FillingBar(GameObject parent, string name, float x, float y, float w, float h, float duration)
    {
        var bar = Bar(parent, name, Anchor.Center, x, y, w, h, Palette.Accent, 0f);
        var fill = bar.AddComponent<BarFillAnimation>();
        fill.Target = bar.GetComponent<Image>();
        fill.Duration = duration;
        return bar;
    }

    /// <summary>The "0 %" count under a loading bar: the number right-aligned in its box, the sign just right of centre.</summary>
    public static Text PercentReadout(GameObject parent, float x, float y, float w, float h, int size)
    {
        var value = Label(parent, "Loading_text", "0", Anchor.Center, x, y, w, h, size, Palette.Text, TextAnchor.MiddleRight, bold: true);
        Label(parent, "Percent", "%", Anchor.Center, 26, y, 40, h, size, Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
        return value;
    }

    /// <summary>A light text entry box; the window draws the typed text, the placeholder and the caret.</summary>
    public static InputField TextField(GameObject parent, string name, string placeholder, Vector2 anchor, float x, float y, float w, float h, int limit)
    {
        var go = Element(parent, name, anchor, x, y, w, h);
        AddImage(go, Color.Hex(0xF2F5FA), 12, Palette.PanelEdge);
        var field = go.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        return field;
    }

    // The numbers screens show most (percents, counts, seconds) get their texts all at once, with the first screen:
    // one met for the first time would otherwise make its text in the frame that shows it.
    private static readonly string[] smallNumbers = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Number(int v) => (uint)v < (uint)smallNumbers.Length ? smallNumbers[v] : v.ToString(CultureInfo.InvariantCulture);
}
