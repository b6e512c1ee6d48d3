/*
 * Reports the state of two ad sources as text. Each frame the panel polls the managers afresh and
 * rewrites the state text, so nothing is cached and no load event is needed. The outcome text
 * changes only when a caller reports a button press, and it is worded from the ad state at that
 * moment. That call therefore belongs after the button's own action, or it describes the state
 * before it.
 */
using System.Text;
using Platform;

namespace Game.Ui;

/// <summary>The ad test panel's read-out: every ad's loaded state, kept up to date, and what the last button did,
/// or why it could do nothing.</summary>
public sealed class AdTestStatus : Behaviour
{
    public Text? States;
    public Text? Outcome;

    private static AdsManager? Ads => AdsManager.Find();
    /// <summary>
    /// Null both when there is no manager and when the manager's object lacks this component;
    /// Describe prints the same line for either.
    /// </summary>
    private static FallbackAdManager? Fallback => AdsManager.Find()?.GetComponent<FallbackAdManager>();
    private static bool Online => Application.internetReachability != NetworkReachability.NotReachable;

    protected override void Update()
    {
        if (States != null) States.text = Describe();
    }

    /// <summary>One line per network: initialised, and each ad loaded (and a banner shown) or not.</summary>
    public static string Describe()
    {
        var a = Ads;
        var f = Fallback;
        var secondary = GameHost.Current.Ads.Secondary;
        static string Yes(bool v) => v ? "loaded" : "not loaded";
        var sb = new StringBuilder();
        sb.Append("Network: ").Append(Online ? "online" : "offline (nothing loads or shows)").Append('\n');
        if (a == null) sb.Append("Primary: no ad object\n");
        else
        {
            // Comparing with true turns a missing ad object into "not loaded", so a half-started
            // manager still gives a full line.
            sb.Append("Primary: ").Append(a.IsAdmobInitialized ? "ready" : "starting")
              .Append("  |  interstitial ").Append(Yes(a.interstitial?.IsLoaded == true))
              .Append("  |  rewarded ").Append(Yes(a.rewardBasedVideo?.IsLoaded == true))
              .Append("  |  small banner ").Append(Yes(a.IsSmallBannerLoaded)).Append(a.SmallBanner?.IsVisible == true ? ", shown" : "")
              .Append("  |  big banner ").Append(Yes(a.IsMediumBannerLoaded)).Append(a.MediumBanner?.IsVisible == true ? ", shown" : "")
              .Append('\n');
        }
        if (f == null) sb.Append("Fallback: no ad object");
        else
        {
            // The fallback component supplies only the unit ids; readiness comes from the host's
            // secondary network.
            sb.Append("Fallback: ").Append(secondary.IsInitialized ? "ready" : "starting")
              .Append("  |  interstitial ").Append(Yes(secondary.IsReady(f.InterstitialUnit)))
              .Append("  |  rewarded ").Append(Yes(secondary.IsReady(f.RewardedUnit)));
        }
        return sb.ToString();
    }

    /// <summary>Says what the button just pressed did; for a show that put nothing up, why.</summary>
    public void After(string caption, string button)
    {
        if (Outcome == null) return;
        var net = GameHost.Current.Ads.Network;
        var a = Ads;
        // Arms are tried from the top, so order matters. Offline, "HideBigBanner" still says
        // "done" because it stands above the offline arm, while "LoadBigBanner" stops there. Any
        // name not listed falls to the last arm and is judged as a full-screen show, by whether
        // the network is showing something now.
        string result = button switch
        {
            "UnlockAllThings" => "nothing to do in this game: heroes are bought in the shop and missions unlock one by one",
            "ShowCP" => "nothing to do in this game: it has no checkpoint ad",
            "RestartScene" or "HideBigBanner" or "HideSmallBanner" => "done",
            _ when !Online => "offline: no ad loads or shows",
            "LoadInterstitialAd" or "LoadSmallBanner" or "LoadBigBanner" or "LoadRewardedVideo" =>
                a?.IsAdmobInitialized == true ? "requested: the state above changes when the network answers" : "the primary network is still starting",
            "ShowSmallBanner" => a?.SmallBanner?.IsVisible == true ? "shown at the top" : "not loaded yet: load it first",
            "ShowBigBanner" => a?.MediumBanner?.IsVisible == true ? "shown at the bottom left" : "not loaded yet: load it first",
            _ => net.Showing != null ? $"showing ({net.Showing.Network})" : "nothing was loaded to show: load it first",
        };
        Outcome.text = $"{caption}: {result}";
    }
}
