namespace Platform.Core;

/// <summary>The display the game asks for (window or borderless fullscreen, size, vsync, frame cap) and what the window
/// reports back (the monitor's sizes, focus); the window applies a request when it changes.</summary>
public sealed class DisplayRequest
{
    public bool Borderless { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool VSync { get; set; } = true;

    /// <summary>Frames per second; 0 for none.</summary>
    public int FpsCap { get; set; } = 60;

    /// <summary>Window sizes that fit the monitor, smallest first; the window fills it in.</summary>
    public IReadOnlyList<(int Width, int Height)> Sizes { get; set; } = new[] { (1280, 720) };

    /// <summary>Whether the window has the keyboard; headless runs always do.</summary>
    public bool HasFocus { get; set; } = true;
}
