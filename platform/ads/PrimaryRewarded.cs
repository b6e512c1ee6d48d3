/*
 * Turns one loaded ad into at most one full-screen video: Show either reports why it could not
 * start or hands the network a session, whose callbacks later raise the reward and the close.
 */
namespace Platform.Ads;

/// <summary>A rewarded video of the primary network: pays (UserEarnedReward) only when watched to the end.</summary>
public sealed class PrimaryRewarded : PrimaryAdBase
{
    public PrimaryRewarded(string adUnitId) : base(adUnitId) { }

    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<AdRewardEventArgs>? UserEarnedReward;

    public void Show()
    {
        // A destroyed ad returns silently, without raising FailedToShow.
        if (IsDestroyed) return;
        if (!IsLoaded)
        {
            Raise(FailedToShow, new AdErrorEventArgs(AdUnitId, new AdError(AdError.NotReady, "The ad is not loaded")));
            return;
        }
        var session = new AdSession
        {
            Network = PrimaryAdsSdk.NetworkName, AdUnitId = AdUnitId, Format = AdSessionFormat.Video, Rewarded = true,
            Length = Sdk.Network.Settings.RewardedVideoLength,
            OnFinished = () => Raise(UserEarnedReward, new AdRewardEventArgs(AdUnitId, "Reward", 1)),
            OnClosed = _ => RaiseClosed(),
        };
        if (!Sdk.Network.Begin(session))
        {
            Raise(FailedToShow, new AdErrorEventArgs(AdUnitId, new AdError(AdError.AlreadyShowing, "Another full-screen ad is showing")));
            return;
        }
        // Cleared only after Begin accepts the session, so a show refused because of another ad
        // leaves this one loaded for a later try.
        IsLoaded = false;
        RaiseOpening();
    }
}
