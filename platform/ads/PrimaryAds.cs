using Platform.Core;
using Platform.Rendering;

namespace Platform.Ads;

/// <summary>Screen position of a banner.</summary>
public enum BannerPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 x 50.</summary>
    public static readonly BannerSize Standard = new(320, 50);

    /// <summary>The medium rectangle, 300 x 250.</summary>
    public static readonly BannerSize MediumRectangle = new(300, 250);

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What an ad is asked for with; the game sends it empty.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}

/// <summary>Why a primary-network ad did not load or show.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, NotReady = 4, AlreadyShowing = 5;

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>Argument of the primary network's ad events.</summary>
public class AdEventArgs : EventArgs
{
    public string AdUnitId { get; }
    public AdEventArgs(string adUnitId) => AdUnitId = adUnitId;
    public override string ToString() => $"ad unit {AdUnitId}";
}

public sealed class AdErrorEventArgs : AdEventArgs
{
    public AdError Error { get; }
    public AdErrorEventArgs(string adUnitId, AdError error) : base(adUnitId) => Error = error;
    public override string ToString() => Error.ToString();
}

public sealed class AdRewardEventArgs : AdEventArgs
{
    public string Type { get; }
    public double Amount { get; }
    public AdRewardEventArgs(string adUnitId, string type, double amount) : base(adUnitId) { Type = type; Amount = amount; }
    public override string ToString() => $"{Amount} {Type}";
}

public enum AdapterState { NotReady = 0, Ready = 1 }

public readonly record struct AdapterStatus(AdapterState State, string Description);

/// <summary>What the primary network reports when its initialisation completes.</summary>
public sealed class AdsInitStatus
{
    private readonly Dictionary<string, AdapterStatus> adapters;
    internal AdsInitStatus(Dictionary<string, AdapterStatus> adapters) => this.adapters = adapters;

    /// <summary>Adapter name to its state.</summary>
    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap => adapters;
}

/// <summary>Queues work from any thread (the SDK's own) onto the game's main thread, run at the start of the next frame.</summary>
public sealed class MainThreadExecutor
{
    private readonly GameHost host;
    internal MainThreadExecutor(GameHost host) => this.host = host;
    public void Execute(Action work) => host.RunOnMainThread(work);
}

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

/// <summary>The primary SDK as game code calls it on the main thread.</summary>
public static class PrimaryAds
{
    public static PrimaryAdsSdk Current => GameHost.Current.Ads.Primary;
    public static void Initialize(Action<AdsInitStatus>? onComplete) => Current.Initialize(onComplete);

    /// <summary>The executor through which event handlers queue their work onto the main thread; take it on the main thread.</summary>
    public static MainThreadExecutor MainThread => Current.MainThread;
}

/// <summary>Shared part of the primary network's ad objects: the unit, the load in flight, events raised on the SDK thread.</summary>
public abstract class PrimaryAdBase
{
    private protected readonly PrimaryAdsSdk Sdk;
    private PendingAdRequest? load;
    private volatile bool destroyed;

    private protected PrimaryAdBase(string adUnitId)
    {
        Sdk = GameHost.Current.Ads.Primary;
        AdUnitId = adUnitId ?? "";
    }

    public string AdUnitId { get; }
    public bool IsDestroyed => destroyed;
    public bool IsLoaded { get; private protected set; }

    public event EventHandler<AdEventArgs>? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    public event EventHandler<AdEventArgs>? Opening;
    public event EventHandler<AdEventArgs>? Closed;

    /// <summary>Asks the network for an ad; the answer comes as Loaded or FailedToLoad.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed) return;
        if (load != null) load.Cancelled = true;
        load = Sdk.RequestLoad(AdUnitId, () =>
        {
            load = null;
            if (destroyed) return;
            IsLoaded = true;
            Raise(Loaded, new AdEventArgs(AdUnitId));
        }, error =>
        {
            load = null;
            if (destroyed) return;
            IsLoaded = false;
            Raise(FailedToLoad, new AdErrorEventArgs(AdUnitId, error));
        });
    }

    public virtual void Destroy()
    {
        destroyed = true;
        IsLoaded = false;
        if (load != null) { load.Cancelled = true; load = null; }
    }

    private protected void RaiseOpening() => Raise(Opening, new AdEventArgs(AdUnitId));
    private protected void RaiseClosed() => Raise(Closed, new AdEventArgs(AdUnitId));

    private protected void Raise<T>(EventHandler<T>? handler, T args) where T : EventArgs
    {
        if (handler == null) return;
        Sdk.Network.RaiseOnWorker(() =>
        {
            if (!destroyed) handler(this, args);
        });
    }
}

/// <summary>A banner of the primary network: loads, then shows at its position unless hidden.</summary>
public sealed class PrimaryBanner : PrimaryAdBase
{
    public PrimaryBanner(string adUnitId, BannerSize size, BannerPosition position) : base(adUnitId)
    {
        Size = size;
        Position = position;
        Overlay = new BannerOverlay(this);
        Sdk.Host.Rendering.Overlays.Add(Overlay);
    }

    public BannerSize Size { get; }
    public BannerPosition Position { get; private set; }

    /// <summary>Shown unless hidden; a new banner is shown, so it appears as soon as it loads.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>On screen: loaded, shown, not destroyed.</summary>
    public bool IsVisible => IsLoaded && IsShown && !IsDestroyed;
    public BannerOverlay Overlay { get; }

    public void Show() { if (!IsDestroyed) IsShown = true; }
    public void Hide() => IsShown = false;
    public void SetPosition(BannerPosition position) => Position = position;

    /// <summary>A tap on the banner opens the advertiser's page and comes back: Opening, then Closed.</summary>
    public void Click()
    {
        if (!IsVisible) return;
        RaiseOpening();
        RaiseClosed();
    }

    public override void Destroy()
    {
        base.Destroy();
        IsShown = false;
        Sdk.Host.Rendering.Overlays.Remove(Overlay);
    }
}

/// <summary>A full-screen interstitial of the primary network; one load, one show.</summary>
public sealed class PrimaryInterstitial : PrimaryAdBase
{
    public PrimaryInterstitial(string adUnitId) : base(adUnitId) { }

    /// <summary>Covers the screen until closed; nothing when not loaded or another full-screen ad is up.</summary>
    public void Show()
    {
        if (IsDestroyed || !IsLoaded) return;
        var session = new AdSession
        {
            Network = PrimaryAdsSdk.NetworkName, AdUnitId = AdUnitId, Format = AdSessionFormat.Interstitial,
            Length = Sdk.Network.Settings.InterstitialCloseDelay,
            OnClosed = _ => RaiseClosed(),
        };
        if (!Sdk.Network.Begin(session)) return;
        IsLoaded = false;
        RaiseOpening();
    }
}

/// <summary>A rewarded video of the primary network: pays (UserEarnedReward) only when watched to the end.</summary>
public sealed class PrimaryRewarded : PrimaryAdBase
{
    public PrimaryRewarded(string adUnitId) : base(adUnitId) { }

    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

    public void Show()
    {
        if (IsDestroyed) return;
        if (!IsLoaded)
        {
            Raise(FailedToShow, new AdErrorEventArgs(AdUnitId, new AdError(AdError.NotReady, "The ad is not loaded")));
            return;
        }
        var session = new AdSession
        {
            Network = PrimaryAdsSdk.NetworkName, AdUnitId = AdUnitId, Format = AdSessionFormat.Video, Rewarded = true,
            Length = Sdk.Network.Settings.RewardedVideoLength,
            OnFinished = () => Raise(UserEarnedReward, new AdRewardEventArgs(AdUnitId, "Reward", 1)),
            OnClosed = _ => RaiseClosed(),
        };
        if (!Sdk.Network.Begin(session))
        {
            Raise(FailedToShow, new AdErrorEventArgs(AdUnitId, new AdError(AdError.AlreadyShowing, "Another full-screen ad is showing")));
            return;
        }
        IsLoaded = false;
        RaiseOpening();
    }
}
