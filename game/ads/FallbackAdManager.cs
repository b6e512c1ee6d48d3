using Platform;

namespace Game.Ads;

/// <summary>Shows the secondary network's interstitial and rewarded video when the primary network has none ready.</summary>
/// <remarks>Its rewarded video always pays the same 333 coins, whatever reward the caller named.</remarks>
public class FallbackAdManager : Behaviour, ISecondaryInitListener, ISecondaryLoadListener, ISecondaryShowListener
{
    // Set by the scene (same assembly), so not public.
    internal string _androidGameId = "";
    internal string _iOSGameId = "";
    internal bool _testMode = true;
    internal string _androidAdUnitId_inter = "Interstitial_Android";
    internal string _iOsAdUnitId_inter = "Interstitial_iOS";
    internal string _androidAdUnitId_reward = "Rewarded_Android";
    internal string _iOSAdUnitId_reward = "Rewarded_iOS";
    private string _gameId = "";
    private string _adUnitId_inter = "";
    private string _adUnitId_rewarded = "";

    // Set while the one interstitial retry after a failed show is out, so its own failure is only logged.
    private bool retryingAfterFailure;

    internal string GameId => _gameId;
    internal string InterstitialUnit => _adUnitId_inter;
    internal string RewardedUnit => _adUnitId_rewarded;

    protected override void Awake() => InitializeAds();

    protected override void Start()
    {
        Debug.Log("LoadingAd");
        LoadInterstitialAd();
        LoadRewardedAd();
    }

    public void InitializeAds()
    {
        _gameId = Application.platform == RuntimePlatform.IPhonePlayer ? _iOSGameId : _androidGameId;
        SecondaryAds.Initialize(_gameId, _testMode, this);
        // The phone-build units on every platform.
        _adUnitId_inter = _androidAdUnitId_inter;
        _adUnitId_rewarded = _androidAdUnitId_reward;
    }

    public void LoadInterstitialAd()
    {
        Debug.Log("Loading Ad: " + _androidAdUnitId_inter);
        SecondaryAds.Load(_androidAdUnitId_inter, this);
    }

    public void LoadRewardedAd()
    {
        Debug.Log("Loading Ad: " + _androidAdUnitId_reward);
        SecondaryAds.Load(_androidAdUnitId_reward, this);
    }

    public void ShowInterstitialAd()
    {
        Debug.Log("Showing Ad: " + _androidAdUnitId_inter);
        SecondaryAds.Show(_androidAdUnitId_inter, this);
    }

    public void ShowRewardedAd() => SecondaryAds.Show(_adUnitId_rewarded, this);

    public void OnInitializationComplete() => Debug.Log("Fallback Ads initialization complete.");

    public void OnInitializationFailed(SecondaryInitError error, string message)
        => Debug.Log("Fallback Ads Initialization Failed: " + error + " - " + message);

    public void OnUnitLoaded(string adUnitId) { }

    public void OnUnitFailedToLoad(string adUnitId, SecondaryLoadError error, string message)
        => Debug.Log("Error loading Ad Unit: " + adUnitId + " - " + error + " - " + message);

    public void OnShowFailure(string adUnitId, SecondaryShowError error, string message)
    {
        Debug.Log("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);
        if (retryingAfterFailure)
        {
            // The retry failed as well: that is only logged, or a failing unit would retry for ever.
            retryingAfterFailure = false;
            return;
        }
        var other = GameObject.Find(ObjectNames.AdsManager)?.GetComponent<FallbackAdManager>();
        if (other == null) return;
        other.retryingAfterFailure = true;
        other.ShowInterstitialAd();
    }

    public void OnShowStart(string adUnitId) => retryingAfterFailure = false;

    public void OnShowClick(string adUnitId) { }

    public void OnShowComplete(string adUnitId, ShowCompletionState state)
    {
        if (adUnitId == _adUnitId_rewarded && state == ShowCompletionState.Completed)
        {
            Debug.Log("Fallback Ads Rewarded Ad Completed");
            Coins.Add(333);
            SecondaryAds.Load(_adUnitId_rewarded, this);
        }
        if (adUnitId == _adUnitId_inter && state == ShowCompletionState.Completed)
            SecondaryAds.Load(_adUnitId_inter, this);
    }
}
