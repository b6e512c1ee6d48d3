using System.Reflection;
using Platform;

namespace Game;

/// <summary>The screens' ad requests: find the ad object by its tag and call its ad manager; skip quietly when it is missing.</summary>
public static class AdCalls
{
    public static void ShowSmallBanner(int position) => Call("ShowSmallBanner", position);
    public static void ShowMediumBanner(int position) => Call("ShowMediumBanner", position);
    public static void HideMediumBannerEvent() => Call("HideMediumBannerEvent", null);
    public static void ShowInterstitial() => Call("ShowInterstitial", null);
    public static void ShowRewardedVideo(string rewardName) => Call("ShowRewardedVideo", rewardName);

    // Only the ad manager component is asked, not every component of the ad object: the fallback
    // manager on the same object has operations of the same names that must not run twice.
    private static void Call(string operation, object? argument)
    {
        var go = GameObject.FindWithTag(Tags.AdsManager);
        if (go == null) return;
        foreach (var c in go.GetComponents<Behaviour>())
        {
            if (c.GetType().Name != "AdsManager") continue;
            var m = c.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, argument == null ? Type.EmptyTypes : new[] { argument.GetType() });
            if (m == null) return;
            try { m.Invoke(c, argument == null ? null : new[] { argument }); }
            catch (TargetInvocationException e) { GameHost.Current.Log.Exception(e.InnerException ?? e, "AdsManager." + operation); }
            return;
        }
    }
}
