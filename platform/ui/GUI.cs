/*
 * Turns static GUI calls into GuiCommand records appended to the current host's GuiFrame. Each
 * command copies the tint in force when it is made, so setting the colour affects later calls and
 * leaves queued ones alone.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>Immediate-mode GUI calls, valid inside OnGUI.</summary>
public static class GUI
{
    private static GuiFrame F => GameHost.Current.Gui;
    public static readonly GUIStyle DefaultLabel = new();

    [SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
    public static Color color { get => F.Tint; set => F.Tint = value; }

    public static void Label(Rect rect, string text) => Label(rect, text, DefaultLabel);
    /// <summary>
    /// Null text becomes an empty string and a null style becomes DefaultLabel, so a label command
    /// carries neither as null.
    /// </summary>
    public static void Label(Rect rect, string text, GUIStyle? style) => F.Add(new GuiCommand(GuiCommandKind.Label, rect, text ?? "", null, style ?? DefaultLabel, F.Tint));
    public static void DrawTexture(Rect rect, Texture? texture)
    {
        if (texture != null) F.Add(new GuiCommand(GuiCommandKind.Texture, rect, null, texture, null, F.Tint));
    }
    public static void Box(Rect rect, string text = "") => F.Add(new GuiCommand(GuiCommandKind.Box, rect, text, null, DefaultLabel, F.Tint));
}
