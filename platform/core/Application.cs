
namespace Platform.Core;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the app asks of the system around it; the desktop opens real addresses, tests record them.</summary>
public interface IAppServices
{
    /// <summary>Opens an http or https address in the system's browser. Returns false when it could not be opened.</summary>
    bool OpenUrl(Uri address);
    void Quit();
}

/// <summary>Records what would have been opened; the default for tests and headless runs.</summary>
public sealed class RecordingAppServices : IAppServices
{
    public List<string> Opened { get; } = new();
    public int QuitCount { get; private set; }
    public bool OpenUrl(Uri address) { Opened.Add(address.ToString()); return true; }
    public void Quit() => QuitCount++;
}

/// <summary>App-level settings and services of one host.</summary>
public sealed class AppState
{
    private readonly GameHost host;
    internal AppState(GameHost host, HostOptions o)
    {
        this.host = host;
        Identifier = o.Identifier;
        Platform = o.Platform;
        Reachability = o.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        Services = o.Services ?? new RecordingAppServices();
    }

    public string Identifier { get; set; }
    public RuntimePlatform Platform { get; set; }
    public NetworkReachability Reachability { get; set; }
    public IAppServices Services { get; set; }
    public bool QuitRequested { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Only http and https addresses are opened; anything else is logged and refused.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            host.Log.Warning($"Refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        return Services.OpenUrl(uri);
    }

    public void Quit()
    {
        QuitRequested = true;
        Services.Quit();
    }
}

/// <summary>App services as game code calls them.</summary>
public static class Application
{
    private static AppState A => GameHost.Current.App;
    public static void OpenURL(string url) => A.OpenUrl(url);
    public static void Quit() => A.Quit();
    public static string identifier => A.Identifier;
    public static RuntimePlatform platform => A.Platform;
    public static NetworkReachability internetReachability => A.Reachability;
    public static int targetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
}

/// <summary>Screen size in pixels, as the window (or the headless host) reports it.</summary>
public static class Screen
{
    public static int width => GameHost.Current.ScreenWidth;
    public static int height => GameHost.Current.ScreenHeight;
}
