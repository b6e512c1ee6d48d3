using Platform.Core;

namespace Platform.Ads;

/// <summary>Shared part of the primary network's ad objects: the unit, the load in flight, events raised on the SDK thread.</summary>
public abstract class PrimaryAdBase
{
    private protected readonly PrimaryAdsSdk Sdk;
    private PendingAdRequest? load;
    /// <summary>
    /// Volatile because Destroy writes it while the worker thread may be reading it in Raise.
    /// </summary>
    private volatile bool destroyed;

    private protected PrimaryAdBase(string adUnitId)
    {
        Sdk = GameHost.Current.Ads.Primary;
        AdUnitId = adUnitId ?? "";
        plainArgs = new AdEventArgs(AdUnitId);
    }

    // The arguments of every event that carries only the unit, made once: they cannot change.
    private readonly AdEventArgs plainArgs;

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
            Raise(Loaded, plainArgs);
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

    private protected void RaiseOpening() => Raise(Opening, plainArgs);
    private protected void RaiseClosed() => Raise(Closed, plainArgs);

    private protected void Raise<T>(EventHandler<T>? handler, T args) where T : EventArgs
    {
        if (handler != null) Sdk.Network.RaiseOnWorker(this, handler, args);
    }
}
