namespace Platform.Ads;

/// <summary>What kind of thing a network request is waiting for.</summary>
public enum PendingAdKind { Initialisation, Load }

/// <summary>A request of either network that has not got its answer yet.</summary>
public sealed class PendingAdRequest
{
    internal Action Complete = null!;
    internal double Due;
    internal bool Cancelled;

    public PendingAdKind Kind { get; internal init; }
    public string Network { get; internal init; } = "";
    public string AdUnitId { get; internal init; } = "";
}
