using Platform.Core;

namespace Platform.Ads;

/// <summary>The primary ads SDK of one app run: initialisation, the main-thread executor, and the ad objects' home.</summary>
/// <remarks>Events of its ad objects, and the initialisation callback, are raised on a worker thread of the SDK.</remarks>
public sealed class PrimaryAdsSdk
{
    public const string NetworkName = "primary";

    internal readonly GameHost Host;
    internal readonly AdNetwork Network;
    private readonly List<Action<AdsInitStatus>> initCallbacks = new();
    private PendingAdRequest? initRequest;

    internal PrimaryAdsSdk(GameHost host, AdNetwork network)
    {
        Host = host;
        Network = network;
        MainThread = new MainThreadExecutor(host);
    }

    public MainThreadExecutor MainThread { get; }
    public bool IsInitialized { get; private set; }

    /// <summary>Starts initialisation; the callback comes on the SDK's thread. A call while one runs joins it.</summary>
    public void Initialize(Action<AdsInitStatus>? onComplete)
    {
        if (onComplete != null) initCallbacks.Add(onComplete);
        if (IsInitialized) { Answer(); return; }
        initRequest ??= Network.Schedule(PendingAdKind.Initialisation, NetworkName, "", Network.Settings.InitLatency, () =>
        {
            initRequest = null;
            IsInitialized = true;
            Answer();
        });
    }

    private void Answer()
    {
        var status = Status();
        foreach (var callback in initCallbacks) Network.RaiseOnWorker(() => callback(status));
        initCallbacks.Clear();
    }

    private AdsInitStatus Status()
    {
        bool up = Network.IsReachable;
        var map = new Dictionary<string, AdapterStatus>(StringComparer.Ordinal);
        foreach (var name in Network.Settings.PrimaryAdapters)
            map[name] = up ? new AdapterStatus(AdapterState.Ready, "Ready") : new AdapterStatus(AdapterState.NotReady, "No network connection");
        return new AdsInitStatus(map);
    }

    /// <summary>Answers a load after the network's latency: loaded, or failed with the reason.</summary>
    internal PendingAdRequest RequestLoad(string adUnitId, Action loaded, Action<AdError> failed)
    {
        if (string.IsNullOrEmpty(adUnitId))
            return Network.Schedule(PendingAdKind.Load, NetworkName, "", 0f, () => failed(new AdError(AdError.InvalidRequest, "The ad unit id is empty")));
        if (!Network.IsReachable)
            return Network.Schedule(PendingAdKind.Load, NetworkName, adUnitId, 0f, () => failed(new AdError(AdError.NetworkError, "No network connection")));
        return Network.Schedule(PendingAdKind.Load, NetworkName, adUnitId, Network.Settings.LoadLatency, () =>
        {
            if (!Network.IsReachable) failed(new AdError(AdError.NetworkError, "No network connection"));
            else if (!IsInitialized) failed(new AdError(AdError.InternalError, "The SDK is not initialised"));
            else if (!Network.ConsumeFill(adUnitId)) failed(new AdError(AdError.NoFill, "No ad to show"));
            else loaded();
        });
    }
}
