using Platform;

namespace Game.Tests.Menus;

/// <summary>A stand-in ad manager that writes down what the screens ask of it.</summary>
public sealed class AdsManager : Behaviour
{
    public List<string> Requests { get; } = new();
    public void ShowSmallBanner(int position) => Requests.Add("small " + position);
    public void ShowMediumBanner(int position) => Requests.Add("medium " + position);
    public void HideMediumBannerEvent() => Requests.Add("hide medium");
    public void ShowInterstitial() => Requests.Add("interstitial");
    public void ShowRewardedVideo(string rewardName) => Requests.Add("rewarded " + rewardName);

    /// <summary>The ad object as the first scene creates it: named and tagged, kept across loads.</summary>
    public static AdsManager Create(GameHost host)
    {
        host.MakeCurrent();
        var go = new GameObject("AdsManager") { Tag = Tags.AdsManager };
        var ads = go.AddComponent<AdsManager>();
        EngineObject.DontDestroyOnLoad(go);
        return ads;
    }
}
