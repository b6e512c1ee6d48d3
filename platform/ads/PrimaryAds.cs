using Platform.Core;

namespace Platform.Ads;

/// <summary>The primary SDK as game code calls it on the main thread.</summary>
public static class PrimaryAds
{
    public static PrimaryAdsSdk Current => GameHost.Current.Ads.Primary;
    public static void Initialize(Action<AdsInitStatus>? onComplete) => Current.Initialize(onComplete);

    /// <summary>The executor through which event handlers queue their work onto the main thread; take it on the main thread.</summary>
    public static MainThreadExecutor MainThread => Current.MainThread;
}
