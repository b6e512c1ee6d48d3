using Platform.Core;

namespace Platform.Ads;

/// <summary>The secondary SDK as game code calls it on the main thread.</summary>
public static class SecondaryAds
{
    public static SecondaryAdsSdk Current => GameHost.Current.Ads.Secondary;
    public static void Initialize(string gameId, bool testMode, ISecondaryInitListener? listener) => Current.Initialize(gameId, testMode, listener);
    public static void Load(string adUnitId, ISecondaryLoadListener? listener) => Current.Load(adUnitId, listener);
    public static void Show(string adUnitId, ISecondaryShowListener? listener) => Current.Show(adUnitId, listener);
}
