/*
 * Runs the primary ad network from start-up to reward. Start initialises the SDK, and its
 * completion callback creates the four ad objects, attaches their handlers and requests the first
 * ads, in that order. The Show methods act only on what has been created and loaded, and
 * full-screen requests with nothing loaded go to the secondary network's manager on the tagged
 * object. SDK events come back through OnMain, which keeps the banner flags current, pays rewards,
 * and replaces an interstitial or rewarded video once it closes.
 */
using Platform;

namespace Game.Ads;

/// <summary>One id set of the primary network, as the scene gives it.</summary>
public sealed class AdmobId
{
    public string ADMOB_APP_ID = "";
    public string ADMOB_BANNER_AD_ID = "";
    public string ADMOB_INTERTITIAL_AD_ID = "";
    public string ADMOB_REWARDED_AD_ID = "";

    /// <summary>
    /// Copies the four ids into a new mutable object, so later edits to the result leave the
    /// settings record as it was.
    /// </summary>
    public static AdmobId From(AdIdSet s) => new()
    {
        ADMOB_APP_ID = s.AppId, ADMOB_BANNER_AD_ID = s.BannerId,
        ADMOB_INTERTITIAL_AD_ID = s.InterstitialId, ADMOB_REWARDED_AD_ID = s.RewardedId,
    };
}

/// <summary>The one entry point for the primary network's banners, interstitials and rewarded videos.</summary>
/// <remarks>The SDK raises its events on its own thread; every handler here only queues its work onto the main
/// thread through the SDK's executor, so the ad objects, the flags and the reward name are main-thread only.</remarks>
public class AdsManager : Behaviour
{
    /// <summary>
    /// Read once, in Awake: switching it later does not change the ids in use.
    /// </summary>
    public bool EnableTestMode;
    public AdmobId AndroidAdmobIds = new();
    public AdmobId IOSAdmobIds = new();
    public AdmobId TestAdmobIds = new();
    /// <summary>
    /// The set in use, held by reference and read again whenever an ad object is created, so a
    /// changed id reaches the next object and not the existing ones.
    /// </summary>
    public AdmobId ADMOB_ID = new();
    public PrimaryInterstitial? interstitial;
    public PrimaryBanner? SmallBanner;
    public PrimaryBanner? MediumBanner;
    public PrimaryRewarded? rewardBasedVideo;
    /// <summary>
    /// The name given to the latest rewarded request made while online. It serves as the reward
    /// only when the video that paid out has no entry in shownFor.
    /// </summary>
    private string? rewardName;
    // The name each video was shown for: its reward event can arrive after another show has named something else.
    private readonly Dictionary<PrimaryRewarded, string?> shownFor = new(ReferenceEqualityComparer.Instance);
    private bool isAdmobInitialized;
    /// <summary>
    /// Follows the latest load result: Loaded sets it and FailedToLoad clears it. Hiding or closing
    /// the banner leaves it alone, so a hidden banner can be shown again without a new load.
    /// </summary>
    private bool isSmallBannerLoaded;
    private bool isMediumBannerLoaded;

    /// <summary>
    /// Set in Awake, or by InitializingofAds if that runs first. OnMain uses it without a null
    /// check, so one of the two must come before any handler is bound.
    /// </summary>
    private MainThreadExecutor executor = null!;

    internal string? RewardName => rewardName;
    internal bool IsAdmobInitialized => isAdmobInitialized;
    internal bool IsSmallBannerLoaded => isSmallBannerLoaded;
    internal bool IsMediumBannerLoaded => isMediumBannerLoaded;

    /// <summary>The ad manager on the object tagged "AdsManager", or null when there is none.</summary>
    public static AdsManager? Find() => GameObject.FindWithTag(Tags.AdsManager)?.GetComponent<AdsManager>();

    private static bool NetworkReachable => Application.internetReachability != NetworkReachability.NotReachable;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        // Must happen before Start, because the initialisation begun there ends by building the ad
        // objects from these ids.
        ADMOB_ID = EnableTestMode ? TestAdmobIds : AndroidAdmobIds;
        executor = PrimaryAds.MainThread;
    }

    protected override void Start() => InitializingofAds();

    // ---- initialisation ----

    public void InitializingofAds()
    {
        executor ??= PrimaryAds.MainThread;
        var run = executor;
        // The callback only queues the completion, so creating and binding the ad objects happens
        // on the main thread.
        PrimaryAds.Initialize(status => run.Execute(() => OnInitializationComplete(status)));
    }

    private void OnInitializationComplete(AdsInitStatus status)
    {
        // The manager may have been destroyed between the request and this queued call; ads
        // created then would have no live owner.
        if (IsDestroyed) return;
        foreach (var (name, adapter) in status.AdapterStatusMap)
        {
            if (adapter.State == AdapterState.NotReady) Debug.Log("Adapter: " + name + " not ready.");
            else if (adapter.State == AdapterState.Ready) Debug.Log("Adapter: " + name + " is initialized.");
        }
        // Set whatever the adapters reported: their states are only logged, and one that is not
        // ready does not hold back the ads.
        isAdmobInitialized = true;
        // The order matters. Binding skips objects that are still null, so creation comes first;
        // binding before loading means no Loaded event can be missed, and without that event the
        // banner flags would stay false and the banners could not be shown.
        AssignAdId_to_AdObjects();
        BindAdsEvent();
        loadAllAds();
    }

    public void AssignAdId_to_AdObjects()
    {
        interstitial = new PrimaryInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID);
        rewardBasedVideo = new PrimaryRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID);
        // Both banners share one ad id and differ in size and starting position. The position
        // given here lasts until a Show call sets another.
        SmallBanner = new PrimaryBanner(ADMOB_ID.ADMOB_BANNER_AD_ID, BannerSize.Standard, BannerPosition.Center);
        MediumBanner = new PrimaryBanner(ADMOB_ID.ADMOB_BANNER_AD_ID, BannerSize.MediumRectangle, BannerPosition.BottomLeft);
    }

    // ---- showing ----

    public void ShowSmallBanner(BannerPosition position)
    {
        // Returns silently unless the network is reachable, initialisation has finished and the
        // latest load succeeded; the caller is not told that nothing appeared.
        if (!NetworkReachable || !isAdmobInitialized || !isSmallBannerLoaded || SmallBanner == null) return;
        SmallBanner.Show();
        SmallBanner.SetPosition(position);
    }

    /// <summary>The position as its number: 0 top ... 6 centre.</summary>
    public void ShowSmallBanner(int position) => ShowSmallBanner((BannerPosition)position);

    public void ShowMediumBanner(BannerPosition position)
    {
        if (!NetworkReachable || !isAdmobInitialized || !isMediumBannerLoaded || MediumBanner == null) return;
        MediumBanner.Show();
        MediumBanner.SetPosition(position);
        Debug.Log("ShowFunction");
    }

    public void ShowMediumBanner(int position) => ShowMediumBanner((BannerPosition)position);

    public void HideSmallBannerEvent() => SmallBanner?.Hide();

    public void HideMediumBannerEvent() => MediumBanner?.Hide();

    /// <summary>
    /// Shows the loaded interstitial, or asks the secondary network when one exists but is not
    /// loaded yet. Before the ad objects are created, neither network is asked.
    /// </summary>
    public void ShowInterstitial()
    {
        if (!NetworkReachable) return;
        if (interstitial == null) return;
        if (interstitial.IsLoaded)
        {
            Debug.Log("Qz >> Admob:iad:WillDisplay");
            interstitial.Show();
            return;
        }
        Fallback()?.ShowInterstitialAd();
    }

    public void ShowRewardedVideo(string OperationName)
    {
        if (!NetworkReachable) return;
        // Recorded after the network check, so a request made offline leaves the earlier name in
        // place.
        rewardName = OperationName;
        if (rewardBasedVideo == null) return;
        if (rewardBasedVideo.IsLoaded)
        {
            Debug.Log("Qz >> Admob:rad:WillDisplay");
            // Stored before Show, so the entry already exists when the reward event arrives.
            shownFor[rewardBasedVideo] = OperationName;
            rewardBasedVideo.Show();
            return;
        }
        // The fallback pays its own fixed reward, whatever was named.
        Fallback()?.ShowRewardedAd();
    }

    /// <summary>
    /// Looked up on each call; null when no object has the tag or the one found lacks the
    /// component, so callers use a null-conditional call.
    /// </summary>
    private static FallbackAdManager? Fallback() => GameObject.FindWithTag(Tags.AdsManager)?.GetComponent<FallbackAdManager>();

    // ---- loading ----

    public void LoadSmallBanner()
    {
        if (!NetworkReachable || SmallBanner == null) return;
        Debug.Log("  Admob:smallBanner:LoadRequest");
        SmallBanner.Load(new AdRequest());
        // Keeps the requested banner out of sight until ShowSmallBanner is called.
        SmallBanner.Hide();
    }

    public void LoadMediumBanner()
    {
        if (!NetworkReachable || MediumBanner == null) return;
        MediumBanner.Load(new AdRequest());
        MediumBanner.Hide();
    }

    public void LoadInterstitial()
    {
        if (!NetworkReachable || interstitial == null) return;
        Debug.Log("QZ >> Admob:iad:LoadRequest");
        interstitial.Load(new AdRequest());
    }

    public void LoadRewardedVideo()
    {
        if (!NetworkReachable || rewardBasedVideo == null) return;
        Debug.Log("QZ >> Admob:rad:LoadRequest");
        rewardBasedVideo.Load(new AdRequest());
    }

    /// <summary>
    /// Each load checks its own object and the network, so one missing ad does not stop the others.
    /// </summary>
    public void loadAllAds()
    {
        LoadSmallBanner();
        LoadMediumBanner();
        LoadInterstitial();
        LoadRewardedVideo();
    }

    // ---- rewards ----

    public void AdrewardHandling() => AdrewardHandling(rewardName);

    /// <summary>Grants the reward of the named operation.</summary>
    public void AdrewardHandling(string? name)
    {
        // The match is exact and case-sensitive: "Coins" adds 666 to the balance, while "coins" or
        // null adds nothing. "FunCar" also grants nothing when the controller object or its
        // component is absent.
        switch (name)
        {
            case "Coins":
                Coins.Add(666);
                break;
            case "FunCar":
                GameObject.Find(ObjectNames.Game_controller)?.GetComponent<PlayerTransformation>()?.Robot_Car();
                break;
            // "check_points", "DoubleCoins", none and any other name grant nothing.
        }
    }

    // ---- duplicates ----

    public void DontdestroyonLoad()
    {
        // With exactly one tagged object, this one is just marked to survive scene loads; with
        // none, nothing happens.
        int count = GameObject.FindGameObjectsWithTag(Tags.AdsManager).Length;
        if (count >= 2)
        {
            Destroy(GameObject.FindWithTag(Tags.AdsManager));
            DontDestroyOnLoad(GameObject);
        }
        else if (count == 1) DontDestroyOnLoad(GameObject);
    }

    // ---- events: each handler runs on the SDK thread and only queues its work ----

    private void BindAdsEvent()
    {
        BindInterstitialEvents();
        BindRewardedEvents();
        BindSmallBannerEvents();
        BindMediumBannerEvents();
    }

    private void OnMain(Action work)
    {
        executor.Execute(() =>
        {
            // Tested when the work runs, not when it is queued, because the manager can be
            // destroyed in between.
            if (!IsDestroyed) work();
        });
    }

    /// <summary>
    /// Call once for each new object: a second call on the same one would subscribe the handlers
    /// twice, and every event would then run them twice.
    /// </summary>
    private void BindInterstitialEvents()
    {
        if (interstitial == null) return;
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpening;
        interstitial.Closed += HandleInterstitialClosed;
    }

    private void BindRewardedEvents()
    {
        if (rewardBasedVideo == null) return;
        rewardBasedVideo.Loaded += HandleRewardedLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardedFailedToLoad;
        rewardBasedVideo.Opening += HandleRewardedOpening;
        rewardBasedVideo.FailedToShow += HandleRewardedFailedToShow;
        rewardBasedVideo.UserEarnedReward += HandleUserEarnedReward;
        rewardBasedVideo.Closed += HandleRewardedClosed;
    }

    private void BindSmallBannerEvents()
    {
        if (SmallBanner == null) return;
        SmallBanner.Loaded += HandleSmallBannerLoaded;
        SmallBanner.FailedToLoad += HandleSmallBannerFailedToLoad;
        SmallBanner.Opening += HandleSmallBannerOpening;
        SmallBanner.Closed += HandleSmallBannerClosed;
    }

    private void BindMediumBannerEvents()
    {
        if (MediumBanner == null) return;
        MediumBanner.Loaded += HandleMediumBannerLoaded;
        MediumBanner.FailedToLoad += HandleMediumBannerFailedToLoad;
        MediumBanner.Opening += HandleMediumBannerOpening;
        MediumBanner.Closed += HandleMediumBannerClosed;
    }

    private void HandleInterstitialLoaded(object? sender, AdEventArgs args) => OnMain(() => Debug.Log("GG >> Admob:iad:Loaded"));

    private void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        // Turned into text before queueing, so the main-thread work holds a plain string and not
        // the SDK's event arguments.
        string text = args.ToString();
        OnMain(() => Debug.Log("GG >> Admob:iad:NoInventory :: " + text));
    }

    private void HandleInterstitialOpening(object? sender, AdEventArgs args) => OnMain(() => Debug.Log("GG >> Admob:iad:Displayed "));

    private void HandleInterstitialClosed(object? sender, AdEventArgs args) => OnMain(() =>
    {
        Debug.Log("GG >> Admob:iad:new object ");
        interstitial?.Destroy();
        // A closed interstitial is replaced, not reused. The new object starts with no handlers
        // and no ad, so it is bound and then loaded, as at start-up.
        interstitial = new PrimaryInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID);
        BindInterstitialEvents();
        LoadInterstitial();
    });

    private void HandleRewardedLoaded(object? sender, AdEventArgs args) => OnMain(() => Debug.Log("GG >> Admob:rad:Loaded"));

    private void HandleRewardedFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        string text = args.ToString();
        OnMain(() => Debug.Log("GG >> Admob:rad:NoInventory :: " + text));
    }

    private void HandleRewardedOpening(object? sender, AdEventArgs args) => OnMain(() => Debug.Log("GG >> Admob:rad:Displayed"));

    private void HandleRewardedFailedToShow(object? sender, AdErrorEventArgs args) => OnMain(() => Debug.Log("GG >> Admob:rad:FailedToShow"));

    /// <summary>
    /// Pays by the video that raised the event. If video A was shown for "Coins" and a later
    /// request named "FunCar", A's late event still finds "Coins" and adds 666. Removing the entry
    /// uses up that name.
    /// </summary>
    private void HandleUserEarnedReward(object? sender, AdRewardEventArgs args) => OnMain(() =>
    {
        Debug.Log("GG >> give reward to user after watching rAd");
        if (sender is PrimaryRewarded video && shownFor.Remove(video, out var name)) AdrewardHandling(name);
        else AdrewardHandling();
    });

    private void HandleRewardedClosed(object? sender, AdEventArgs args) => OnMain(() =>
    {
        Debug.Log("GG >> Admob:rad:Closed");
        // The old object is let go without a destroy; only the new one is listened to.
        rewardBasedVideo = new PrimaryRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID);
        // Handlers belong to the object, so the replacement needs its own. A late reward event
        // from the old video still works, since shownFor is keyed by the video itself and not by
        // this field.
        BindRewardedEvents();
        LoadRewardedVideo();
    });

    private void HandleSmallBannerLoaded(object? sender, AdEventArgs args) => OnMain(() =>
    {
        Debug.Log("GG >> Admob:smallBanner:Loaded");
        isSmallBannerLoaded = true;
    });

    /// <summary>
    /// Blocks ShowSmallBanner until a later load succeeds.
    /// </summary>
    private void HandleSmallBannerFailedToLoad(object? sender, AdErrorEventArgs args) => OnMain(() => isSmallBannerLoaded = false);

    private void HandleSmallBannerOpening(object? sender, AdEventArgs args) => OnMain(() => Debug.Log("GG >> Admob:smallBanner:Displayed"));

    private void HandleSmallBannerClosed(object? sender, AdEventArgs args) => OnMain(() => Debug.Log("GG >> Admob:smallBanner:Closed"));

    private void HandleMediumBannerLoaded(object? sender, AdEventArgs args)
    {
        string text = args.ToString();
        OnMain(() =>
        {
            Debug.Log("GG >> Admob:mediumBanner:Loaded :: " + text);
            isMediumBannerLoaded = true;
        });
    }

    private void HandleMediumBannerFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        string text = args.ToString();
        OnMain(() =>
        {
            Debug.Log("GG >> Admob:mediumBanner:NoInventory :: " + text);
            isMediumBannerLoaded = false;
        });
    }

    private void HandleMediumBannerOpening(object? sender, AdEventArgs args) => OnMain(() => Debug.Log("GG >> Admob:mediumBanner:Displayed"));

    private void HandleMediumBannerClosed(object? sender, AdEventArgs args) => OnMain(() => Debug.Log("GG >> Admob:mediumBanner:Closed"));
}
