using System.Diagnostics.CodeAnalysis;

namespace Platform.Core;

/// <summary>Screen size in pixels, as the window (or the headless host) reports it.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
public static class Screen
{
    public static int width => GameHost.Current.ScreenWidth;
    public static int height => GameHost.Current.ScreenHeight;
}
