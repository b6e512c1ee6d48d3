namespace Platform.Ads;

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
