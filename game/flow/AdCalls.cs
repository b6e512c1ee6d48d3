using Platform;

namespace Game.Flow;

/// <summary>Ad requests for callers that hold no ad manager: each asks the one on the ad object, and is skipped when there is none.</summary>
public static class AdCalls
{
    public static void ShowSmallBanner(int position) => AdsManager.Find()?.ShowSmallBanner(position);
    public static void ShowMediumBanner(int position) => AdsManager.Find()?.ShowMediumBanner(position);
    public static void HideMediumBannerEvent() => AdsManager.Find()?.HideMediumBannerEvent();
    public static void ShowInterstitial() => AdsManager.Find()?.ShowInterstitial();
    public static void ShowRewardedVideo(string rewardName) => AdsManager.Find()?.ShowRewardedVideo(rewardName);
}
