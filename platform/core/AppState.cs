/*
 * Holds the app-level settings of one host and hands address opening and quitting to Services.
 * GameHost builds it from its HostOptions, and Application forwards to the instance of the current
 * host.
 */
namespace Platform.Core;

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
        // Without supplied services each host gets its own RecordingAppServices.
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
        // Relative or malformed text fails TryCreate. Uri lowercases the scheme, so an address
        // typed in capitals still matches.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            host.Log.Warning($"Refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        return Services.OpenUrl(uri);
    }

    public void Quit()
    {
        // Set before the service call, so code run by Services.Quit already sees the request.
        QuitRequested = true;
        Services.Quit();
    }
}
