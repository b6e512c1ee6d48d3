/*
 * Records immediate-mode drawing as data: the static GUI calls build GuiCommand values and append
 * them to the current host's GuiFrame, to be read back through Commands. BeginFrame has to run
 * before a frame's calls, since it empties the list and resets the tint. The tint lives in the
 * frame and is copied into each command as it is made.
 */
using Platform.Core;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>Look of an immediate-mode text.</summary>
public sealed class GUIStyle
{
    public int FontSize { get; set; } = 18;
    public Color TextColor { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public FontStyle FontStyle { get; set; }
    public bool WordWrap { get; set; }

    public GUIStyle() { }
    public GUIStyle(GUIStyle other)
    {
        // Every property is a value type, so the new style can be changed without touching the one
        // it came from.
        FontSize = other.FontSize; TextColor = other.TextColor; Alignment = other.Alignment; FontStyle = other.FontStyle; WordWrap = other.WordWrap;
    }
}

public enum GuiCommandKind { Label, Texture, Box }

/// <summary>One immediate-mode draw: a label or a texture in a screen rectangle (pixels from the top-left).</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string? Text, Texture? Texture, GUIStyle? Style, Color Tint);

/// <summary>The immediate-mode draws of the current frame, in call order.</summary>
public sealed class GuiFrame
{
    private readonly List<GuiCommand> commands = new();
    public IReadOnlyList<GuiCommand> Commands => commands;
    public Color Tint { get; set; } = Color.White;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    internal void BeginFrame(int w, int h)
    {
        // Clearing keeps the same list object, so a Commands reference held from an earlier frame
        // shows the new frame's draws.
        commands.Clear();
        Tint = Color.White;
        ScreenWidth = w; ScreenHeight = h;
    }

    internal void Add(GuiCommand c) => commands.Add(c);
}

/// <summary>Immediate-mode GUI calls, valid inside OnGUI.</summary>
public static class GUI
{
    /// <summary>
    /// Looked up on each call, so draws follow whichever host is current at that moment.
    /// </summary>
    private static GuiFrame F => GameHost.Current.Gui;
    public static readonly GUIStyle DefaultLabel = new();

    public static Color color { get => F.Tint; set => F.Tint = value; }

    public static void Label(Rect rect, string text) => Label(rect, text, DefaultLabel);
    public static void Label(Rect rect, string text, GUIStyle? style) => F.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? "", null, style ?? DefaultLabel, F.Tint));
    public static void DrawTexture(Rect rect, Texture? texture)
    {
        // A null texture queues nothing, so callers need no check of their own.
        if (texture != null) F.Add(new GuiCommand(GuiCommandKind.Texture, rect, null, texture, null, F.Tint));
    }
    public static void Box(Rect rect, string text = "") => F.Add(new GuiCommand(GuiCommandKind.Box, rect, text, null, DefaultLabel, F.Tint));
}
