using System.Numerics;

namespace Platform.Rendering;

/// <summary>Primitive drawing for overlays, in screen pixels from the top-left.</summary>
public interface IOverlaySurface
{
    int Width { get; }
    int Height { get; }
    /// <summary>Where the pointer is, for hover looks.</summary>
    Vector2 Pointer { get; }
    void FillRect(Rect r, Color c);
    void DrawText(string text, Vector2 topLeft, float size, Color c);
    float MeasureText(string text, float size);
}
