using Platform;

namespace Game.Ui;

/// <summary>Immediate-mode GUI laid out against the 1280x720 reference and scaled with the rest of the UI.</summary>
public static class GuiScale
{
    /// <summary>Reference pixels to screen pixels, as the canvases scale them: the 1280x720 reference fits inside the window.</summary>
    public static float Factor => Canvas.Fit(Screen.width, Screen.height);

    public static Rect Of(float x, float y, float w, float h)
    {
        float k = Factor;
        return new Rect(x * k, y * k, w * k, h * k);
    }

    /// <summary>The style with its font scaled; the same style object when no scaling is needed.</summary>
    public static GUIStyle? Style(GUIStyle? style)
    {
        float k = Factor;
        if (style == null || MathF.Abs(k - 1f) < 1e-3f) return style;
        return new GUIStyle(style) { FontSize = Math.Max(1, (int)MathF.Round(style.FontSize * k)) };
    }
}
