namespace Platform.Ads;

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
