/*
 * Holds the content and look of a canvas text as plain settings, with text and Value sharing one
 * string.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Rendering;

namespace Platform.Ui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A text on a canvas.</summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// Graphic turns this on; with it off, UiWorld.Hit skips the text and finds what lies beneath.
    /// </summary>
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public int FontSize { get; set; } = 28;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public FontStyle FontStyle { get; set; }
    public Color? Shadow { get; set; } = new Color(0, 0, 0, 0.6f);
    public bool WrapLines { get; set; } = true;

    /// <summary>
    /// Null becomes an empty string here; Value stores what it is given.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
    public string text { get => Value; set => Value = value ?? ""; }
}
