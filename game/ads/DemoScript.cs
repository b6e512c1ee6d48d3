/*
 * Forwards each button press to one of the two ad managers, looking that manager up again every
 * time, so no reference is held across scene loads. When the lookup gives null, the press does
 * nothing.
 */
using Platform;

namespace Game.Ads;

/// <summary>A panel of buttons for trying every ad operation by hand; it adds no gate, log or reward of its own.</summary>
public class DemoScript : Behaviour
{
    private static AdsManager? Ads => AdsManager.Find();
    /// <summary>
    /// Relies on the tag that AdsObject.Ensure puts on the ad object.
    /// </summary>
    private static FallbackAdManager? Fallback => GameObject.FindWithTag(Tags.AdsManager)?.GetComponent<FallbackAdManager>();

    public void RestartScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    public void LoadInterstitialAd() => Ads?.LoadInterstitial();
    public void LoadSmallBanner() => Ads?.LoadSmallBanner();
    public void LoadBigBanner() => Ads?.LoadMediumBanner();
    public void LoadRewardedVideo() => Ads?.LoadRewardedVideo();
    public void ShowInterstitialAd() => Ads?.ShowInterstitial();
    public void ShowSmallBanner() => Ads?.ShowSmallBanner(BannerPosition.Top);
    public void ShowBigBanner() => Ads?.ShowMediumBanner(BannerPosition.BottomLeft);
    /// <summary>
    /// The reward name goes to the primary manager only; the fallback's rewarded video takes none
    /// and pays its fixed coins.
    /// </summary>
    public void ShowRewardedVideo() => Ads?.ShowRewardedVideo("Coins");
    public void ShowFallbackAd() => Fallback?.ShowInterstitialAd();
    public void ShowRewardedAd() => Fallback?.ShowRewardedAd();
    public void HideBigBanner() => Ads?.HideMediumBannerEvent();
    public void HideSmallBanner() => Ads?.HideSmallBannerEvent();
    public void UnlockAllThings() { }
    public void ShowCP() { }
}
