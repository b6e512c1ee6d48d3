using Platform;

namespace Game.Ads;

/// <summary>The persistent ad object, named and tagged "AdsManager", carrying both ad managers.</summary>
public static class AdsObject
{
    /// <summary>Creates the ad object once per app run; every later call (the first scene loaded again) returns the
    /// one that exists. Scene builders call it; the ids come from <see cref="GameSettings"/>.</summary>
    public static GameObject Ensure()
    {
        var existing = GameObject.FindWithTag(Tags.AdsManager);
        if (existing != null) return existing;

        var settings = GameSettings.Current;
        var go = new GameObject(ObjectNames.AdsManager) { Tag = Tags.AdsManager };
        // Hidden while its fields are set, so they are in place when the components wake.
        go.SetActive(false);
        var ads = go.AddComponent<AdsManager>();
        ads.EnableTestMode = settings.AdsTestMode;
        ads.AndroidAdmobIds = AdmobId.From(settings.AndroidAdIds);
        ads.IOSAdmobIds = AdmobId.From(settings.IosAdIds);
        ads.TestAdmobIds = AdmobId.From(settings.TestAdIds);
        var fallback = go.AddComponent<FallbackAdManager>();
        fallback._androidGameId = settings.FallbackAndroidGameId;
        fallback._iOSGameId = settings.FallbackIosGameId;
        fallback._testMode = settings.FallbackTestMode;
        fallback._androidAdUnitId_inter = settings.FallbackInterstitialUnit;
        fallback._androidAdUnitId_reward = settings.FallbackRewardedUnit;
        go.SetActive(true);
        return go;
    }
}
