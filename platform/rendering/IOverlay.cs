using System.Numerics;

namespace Platform.Rendering;

/// <summary>Something drawn above the whole game, such as an ad; the window calls Draw with its drawing surface, and the
/// UI hands it the taps it takes in the frame's input step.</summary>
public interface IOverlay
{
    /// <summary>Higher draws later (on top).</summary>
    int Order { get; }
    bool Visible { get; }

    /// <summary>Draws the overlay (only draws: taps come through Click); the surface gives primitive drawing in screen pixels.</summary>
    void Draw(IOverlaySurface surface);

    /// <summary>A tap at a screen point (pixels from the top-left) that this overlay takes, as the topmost one covering it.</summary>
    void Click(Vector2 screenPoint, int width, int height) { }

    /// <summary>Whether the overlay, while visible, covers this screen point (pixels from the top-left), so the UI below must not get it.</summary>
    bool Covers(Vector2 screenPoint, int width, int height) => false;
}
