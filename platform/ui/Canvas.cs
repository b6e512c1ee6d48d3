using System.Numerics;
using Platform.Maths;
using Platform.Objects;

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

    /// <summary>Scale so the whole reference area fits the screen (the smaller of the two ratios), so a tall or a
    /// wide window never pushes what is laid out inside it off screen or onto each other.</summary>
    public bool FitInside { get; set; }

    /// <summary>The fit-inside factor of the 1280x720 reference: what the screen UI, the GUI and the ad overlays all scale by.</summary>
    public static float Fit(int screenW, int screenH) => screenW <= 0 || screenH <= 0 ? 1f : MathF.Min(screenW / 1280f, screenH / 720f);

    /// <summary>Reference pixels to screen pixels.</summary>
    public float ScaleFactor(int screenW, int screenH)
    {
        if (FitInside) return screenW <= 0 || screenH <= 0 ? 1f : MathF.Min(screenW / ReferenceResolution.X, screenH / ReferenceResolution.Y);
        float lw = MathF.Log2(screenW / ReferenceResolution.X), lh = MathF.Log2(screenH / ReferenceResolution.Y);
        return MathF.Pow(2, Mathf.LerpUnclamped(lw, lh, MatchWidthOrHeight));
    }

    internal override void EngineEnable() => GameObject.Host.Ui.Canvases.Add(this);
    internal override void EngineDisable() => GameObject.Host.Ui.Canvases.Remove(this);
}
