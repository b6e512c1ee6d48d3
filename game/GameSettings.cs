using System.Globalization;

namespace Game;

/// <summary>One id set of the primary ad network.</summary>
public sealed record AdIdSet(string AppId, string BannerId, string InterstitialId, string RewardedId);

/// <summary>Values that are settings rather than code: ad ids, store addresses. One per app run; the desktop
/// may change them before the first scene loads.</summary>
public sealed class GameSettings
{
    public static GameSettings Current => Statics.Of<GameSettings>();

    // ---- store pages ----

    /// <summary>The store's app-details address; {0} is the app's package identifier.</summary>
    public string StoreAppDetailsFormat { get; set; } = "https://play.google.com/store/apps/details?id={0}";
    public string DeveloperPageAddress { get; set; } = "https://play.google.com/store/apps/developer?id=Skyline+Studio";
    public string OtherGameAddress { get; set; } = "https://play.google.com/store/apps/details?id=com.skyline.streetrace";

    public string AppDetailsAddress(string identifier)
        => string.Format(CultureInfo.InvariantCulture, StoreAppDetailsFormat, Uri.EscapeDataString(identifier ?? ""));

    // ---- primary ad network ----

    public bool AdsTestMode { get; set; } = true;
    public AdIdSet AndroidAdIds { get; set; } = new("skyline-app-android", "skyline-banner-android", "skyline-interstitial-android", "skyline-rewarded-android");
    public AdIdSet IosAdIds { get; set; } = new("skyline-app-ios", "skyline-banner-ios", "skyline-interstitial-ios", "skyline-rewarded-ios");
    public AdIdSet TestAdIds { get; set; } = new("skyline-app-test", "skyline-banner-test", "skyline-interstitial-test", "skyline-rewarded-test");

    // ---- secondary ad network ----

    public string FallbackAndroidGameId { get; set; } = "skyline-fallback-android";
    public string FallbackIosGameId { get; set; } = "skyline-fallback-ios";
    public bool FallbackTestMode { get; set; } = true;
    public string FallbackInterstitialUnit { get; set; } = "Interstitial_Android";
    public string FallbackRewardedUnit { get; set; } = "Rewarded_Android";
}
