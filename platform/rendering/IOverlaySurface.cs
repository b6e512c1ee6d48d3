using System.Numerics;

namespace Platform.Rendering;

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
