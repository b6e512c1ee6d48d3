using Platform.Rendering;

namespace Platform.Ui;

public enum GuiCommandKind { Label, Texture, Box }

/// <summary>One immediate-mode draw: a label or a texture in a screen rectangle (pixels from the top-left).</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string? Text, Texture? Texture, GUIStyle? Style, Color Tint);
