namespace Platform.Core;

/// <summary>Screen size in pixels, as the window (or the headless host) reports it.</summary>
public static class Screen
{
    public static int width => GameHost.Current.ScreenWidth;
    public static int height => GameHost.Current.ScreenHeight;
}
