/*
 * Holds the text settings a GUI label is drawn with, and can copy them from another style.
 */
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
        // Copied one by one, so a property added to the class must be added here too.
        FontSize = other.FontSize; TextColor = other.TextColor; Alignment = other.Alignment; FontStyle = other.FontStyle; WordWrap = other.WordWrap;
    }
}
