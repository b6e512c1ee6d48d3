/*
 * Forwards static calls from game code to the AppState of the current thread's host.
 */
using System.Diagnostics.CodeAnalysis;

namespace Platform.Core;

/// <summary>App services as game code calls them.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
public static class Application
{
    /// <summary>
    /// Looked up again on each use, so it follows MakeCurrent; GameHost.Current throws on a thread
    /// without a host.
    /// </summary>
    private static AppState A => GameHost.Current.App;
    public static void OpenURL(string url) => A.OpenUrl(url);
    public static void Quit() => A.Quit();
    public static string identifier => A.Identifier;
    public static RuntimePlatform platform => A.Platform;
    public static NetworkReachability internetReachability => A.Reachability;
    public static int targetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
}
