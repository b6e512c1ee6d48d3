/*
 * Carries what the primary network's ad objects tell their event handlers: the base argument names
 * the ad unit, and its subclasses add an error or a reward. The event arguments are get-only, as
 * handlers read them on the SDK's worker thread.
 */
namespace Platform.Ads;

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
    /// <summary>
    /// Replaces the base text, so the ad unit is not printed.
    /// </summary>
    public override string ToString() => Error.ToString();
}

public sealed class AdRewardEventArgs : AdEventArgs
{
    public string Type { get; }
    public double Amount { get; }
    public AdRewardEventArgs(string adUnitId, string type, double amount) : base(adUnitId) { Type = type; Amount = amount; }
    /// <summary>
    /// The amount is formatted in the current culture, so 1.5 may print as 1,5.
    /// </summary>
    public override string ToString() => $"{Amount} {Type}";
}
