/*
 * Drives the ad manager and its fallback against a simulated ad network and checks what loads,
 * shows, pays and logs. Tests build a Menu, which boots a bare main menu scene with the ad object,
 * or a MenuHost where the ad test screen's own buttons are clicked. The network answers only when
 * told to: CompleteInitialisation, CompleteLoads, FinishShowing and CloseShowing raise events, and
 * the next Host.Frame lets the managers handle them. An assertion placed before that frame
 * therefore still sees the old state, so the order of these calls matters.
 */
using Game.Tests.Flow;
using Platform;

namespace Game.Tests.Ads;

public sealed class AdsManagerTests
{
    /// <summary>
    /// The interstitial's unit id, used to pick its load out of the pending ones and to make just
    /// that load fail.
    /// </summary>
    private static readonly string Inter = GameSettings.Current.TestAdIds.InterstitialId;

    /// <summary>The app's first scene with the ad object, and a controller object with the form switch.</summary>
    private sealed class Menu : IDisposable
    {
        public readonly GameHost Host;
        /// <summary>
        /// With ready false the network is left unanswered, so a test can arm load failures or step
        /// through the initialisation itself.
        /// </summary>
        public Menu(bool offline = false, bool ready = true, RuntimePlatform platform = RuntimePlatform.Headless)
        {
            Host = new GameHost(new HostOptions { Ads = AdSetups.Manual, Offline = offline, Platform = platform });
            // The scene must be registered before it is loaded. Its builder asks for the ad object
            // on each load, which the test of the object being made once relies on.
            Host.SceneManager.Register(SceneNames.MainMenu, _ =>
            {
                AdsObject.Ensure();
                new GameObject(ObjectNames.Game_controller).AddComponent<PlayerTransformation>();
            });
            Host.LoadSceneNow(SceneNames.MainMenu);
            Host.Frame();
            if (ready) Ready();
        }

        /// <summary>
        /// Completes the initialisation and the first loads. Failures armed with FailNextLoad take
        /// effect here, so arm them before calling it.
        /// </summary>
        public void Ready() => AdSetups.Ready(Host);

        public AdNetwork Net => Host.Ads.Network;
        /// <summary>
        /// Looked up anew on each read, so a test that compares managers over time must hold on to
        /// the first one itself.
        /// </summary>
        public AdsManager Ads => AdsManager.Find()!;
        public FallbackAdManager Fallback => Ads.GetComponent<FallbackAdManager>()!;
        public int Car => PlayerTransformation.CarNumber; // 1 once the car was called
        /// <summary>
        /// Reads the stored preference, so it sees what was really paid out; a key that was never
        /// written counts as 0.
        /// </summary>
        public int Coins => Host.Prefs.TryGetInt(PrefKeys.TotalCoins, out var c) ? c : 0;
        public void Dispose() => Host.Dispose();

        /// <summary>Watches (or skips) the ad on screen and lets the handlers run.</summary>
        public void Watch(bool toTheEnd = true)
        {
            // Stops here if no ad came up, so a show that was ignored cannot pass for one that
            // paid nothing.
            Assert.NotNull(Net.Showing);
            // Finishing raises the reward and closing does not, so it comes first, and leaving it
            // out plays a viewer who quits early.
            if (toTheEnd) Net.FinishShowing();
            Net.CloseShowing();
            Host.Frame();
        }
    }

    [Fact]
    public void Initialisation_logs_the_adapters_makes_the_four_ads_from_the_test_ids_and_loads_them()
    {
        using var m = new Menu(ready: false);
        int lines = m.Host.Log.Lines.Count;
        m.Ads.ShowInterstitial();
        m.Ads.ShowRewardedVideo("Coins");
        m.Ads.ShowSmallBanner(BannerPosition.Top);
        Assert.Equal(lines, m.Host.Log.Lines.Count); // before initialisation: nothing, not even a line
        Assert.Null(m.Net.Showing);

        m.Ready();
        var ads = m.Ads;
        Assert.Contains("Adapter: SkylineSimulatedNetwork is initialized.", m.Host.Log.Texts);
        // Compares references, not values: the manager must have taken the test set itself as its
        // active ids.
        Assert.Same(ads.TestAdmobIds, ads.ADMOB_ID);
        Assert.Equal(Inter, ads.interstitial!.AdUnitId);
        Assert.Equal(BannerSize.MediumRectangle, ads.MediumBanner!.Size);
        Assert.True(ads.interstitial.IsLoaded && ads.rewardBasedVideo!.IsLoaded);
        Assert.True(ads.IsSmallBannerLoaded && ads.IsMediumBannerLoaded);
        Assert.False(ads.SmallBanner!.IsVisible); // loaded hidden
        // Each entry must equal a whole logged line, so the leading spaces and the differing
        // prefixes are part of what is checked.
        foreach (var line in new[] { "  Admob:smallBanner:LoadRequest", "QZ >> Admob:iad:LoadRequest", "QZ >> Admob:rad:LoadRequest",
                     "GG >> Admob:iad:Loaded", "GG >> Admob:rad:Loaded", "GG >> Admob:smallBanner:Loaded", "LoadingAd", "Loading Ad: Interstitial_Android" })
            Assert.Contains(line, m.Host.Log.Texts);
    }

    [Fact]
    public void Events_raised_on_the_sdk_thread_are_handled_on_the_main_thread_in_the_next_frame()
    {
        using var m = new Menu(ready: false);
        int main = Environment.CurrentManagedThreadId;
        // A concurrent collection, because a handler wrongly run on the SDK thread would add to it
        // from there.
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        // The sink notes the thread it is called on, which stands for the thread the handler
        // logged from.
        m.Host.Log.AddSink(l => { if (l.Text.StartsWith("GG >>", StringComparison.Ordinal)) threads.Add(Environment.CurrentManagedThreadId); });
        m.Net.CompleteInitialisation();
        m.Host.Frame();
        m.Net.CompleteLoads(); // every loaded event has been raised on the SDK thread by now
        // No frame has run since the loads completed, so a handler that ran straight on the SDK
        // thread would be caught here.
        Assert.False(m.Ads.IsSmallBannerLoaded);
        Assert.DoesNotContain("GG >> Admob:iad:Loaded", m.Host.Log.Texts);
        m.Host.Frame();
        Assert.True(m.Ads.IsSmallBannerLoaded);
        // Needed because the check below passes on an empty collection.
        Assert.NotEmpty(threads);
        Assert.All(threads, t => Assert.Equal(main, t));
    }

    /// <summary>
    /// Names match exactly: "Coins" pays 666 and "FunCar" the car, while "coins" in lower case pays
    /// nothing. The reward callback runs in every row, as the log line shows, so an unknown name is
    /// no error.
    /// </summary>
    [Theory]
    [InlineData("Coins", 666, 0)]
    [InlineData("FunCar", 0, 1)]
    [InlineData("DoubleCoins", 0, 0)]
    [InlineData("check_points", 0, 0)]
    [InlineData("coins", 0, 0)]
    public void A_primary_video_watched_to_the_end_rewards_by_name(string name, int coins, int car)
    {
        using var m = new Menu();
        m.Ads.ShowRewardedVideo(name);
        m.Watch();
        Assert.Equal(coins, m.Coins);
        Assert.Equal(car, m.Car);
        Assert.Equal(name, m.Ads.RewardName); // kept after the grant
        Assert.Contains("GG >> give reward to user after watching rAd", m.Host.Log.Texts);
    }

    [Fact]
    public void A_late_reward_pays_what_its_own_show_was_for()
    {
        using var m = new Menu();
        m.Ads.ShowRewardedVideo("Coins");
        m.Net.FinishShowing(); // the reward is on its way, not yet handled
        m.Net.CloseShowing();
        m.Ads.ShowRewardedVideo("FunCar"); // the primary video is spent: the fallback shows and pays its own
        m.Watch();
        m.Host.Frame();
        // The primary video pays 666 for "Coins" and the fallback its own 333, whatever name was
        // asked for. Had the late reward read the newest name, it would have paid the car, leaving
        // 333 coins and Car at 1.
        Assert.Equal(666 + 333, m.Coins);
        Assert.Equal(0, m.Car);
    }

    [Fact]
    public void Closing_a_video_early_grants_nothing_and_still_replaces_and_reloads_it()
    {
        using var m = new Menu();
        var first = m.Ads.rewardBasedVideo;
        m.Ads.ShowRewardedVideo("Coins");
        m.Watch(toTheEnd: false);
        Assert.Equal(0, m.Coins);
        Assert.NotSame(first, m.Ads.rewardBasedVideo);
        // The replacement's load has been requested but not answered yet.
        Assert.Contains(m.Net.Pending, p => p.AdUnitId == m.Ads.rewardBasedVideo!.AdUnitId);
        // Without this load and frame the second show would find the primary video not ready and
        // go to the fallback, paying 333 instead of 666.
        m.Net.CompleteLoads();
        m.Host.Frame();
        m.Ads.ShowRewardedVideo("Coins");
        m.Watch();
        Assert.Equal(666, m.Coins); // the new object is listened to
    }

    [Fact]
    public void Closing_an_interstitial_destroys_it_and_loads_a_new_one()
    {
        using var m = new Menu();
        // Kept before the show, since the property returns the replacement once the ad is closed.
        var first = m.Ads.interstitial!;
        m.Ads.ShowInterstitial();
        Assert.Contains("Qz >> Admob:iad:WillDisplay", m.Host.Log.Texts);
        Assert.Equal(PrimaryAdsSdk.NetworkName, m.Net.Showing!.Network);
        m.Watch();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, m.Ads.interstitial);
        Assert.Contains("GG >> Admob:iad:new object ", m.Host.Log.Texts);
        m.Net.CompleteLoads();
        m.Host.Frame();
        Assert.True(m.Ads.interstitial!.IsLoaded);
    }

    [Fact]
    public void Offline_nothing_loads_or_shows_and_the_reward_name_stays()
    {
        using var m = new Menu();
        // Sets the reward name to "Coins", so there is something the refused "FunCar" call could
        // wrongly overwrite.
        m.Ads.ShowRewardedVideo("Coins");
        m.Watch(toTheEnd: false);
        m.Host.App.Reachability = NetworkReachability.NotReachable;
        // Empties the queue of the replacement video's load, so a primary load found pending at
        // the end could only have been requested while offline.
        m.Net.CompleteLoads();
        m.Host.Frame();

        m.Ads.ShowRewardedVideo("FunCar");
        m.Ads.ShowInterstitial();
        m.Ads.ShowMediumBanner(BannerPosition.BottomLeft);
        m.Ads.LoadInterstitial();
        Assert.Equal("Coins", m.Ads.RewardName);
        Assert.Null(m.Net.Showing);
        Assert.False(m.Ads.MediumBanner!.IsVisible);
        Assert.DoesNotContain(m.Net.Pending, p => p.Network == PrimaryAdsSdk.NetworkName);
    }

    [Fact]
    public void An_interstitial_closed_while_offline_is_replaced_but_not_loaded_so_the_next_show_goes_to_the_fallback()
    {
        using var m = new Menu();
        m.Ads.ShowInterstitial();
        m.Host.App.Reachability = NetworkReachability.NotReachable;
        m.Watch();
        Assert.False(m.Ads.interstitial!.IsLoaded);
        Assert.DoesNotContain(m.Net.Pending, p => p.AdUnitId == Inter);

        // Being reachable again does not start the skipped load by itself, so the primary
        // interstitial is still empty when the show is asked for.
        m.Host.App.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        m.Ads.ShowInterstitial();
        Assert.Equal(SecondaryAdsSdk.NetworkName, m.Net.Showing!.Network);
    }

    /// <summary>
    /// The unit names keep their Android ending on both platforms; only the game id follows the
    /// platform.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "skyline-fallback-android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "skyline-fallback-ios")]
    public void On_an_iphone_only_the_fallback_game_id_differs(RuntimePlatform platform, string gameId)
    {
        using var m = new Menu(platform: platform);
        Assert.Equal(gameId, m.Fallback.GameId);
        Assert.Equal(gameId, m.Host.Ads.Secondary.GameId);
        Assert.Equal("Interstitial_Android", m.Fallback.InterstitialUnit);
        Assert.Equal("Rewarded_Android", m.Fallback.RewardedUnit);
    }

    [Fact]
    public void Offline_from_the_start_the_first_loads_are_skipped()
    {
        using var m = new Menu(offline: true);
        // Initialisation still completes without a connection, with the adapter reported as not
        // ready; it is the load requests that are held back.
        Assert.True(m.Ads.IsAdmobInitialized);
        Assert.Contains("Adapter: SkylineSimulatedNetwork not ready.", m.Host.Log.Texts);
        Assert.False(m.Ads.interstitial!.IsLoaded);
        Assert.DoesNotContain("QZ >> Admob:iad:LoadRequest", m.Host.Log.Texts);
    }

    [Fact]
    public void A_failed_load_sends_shows_to_the_fallback_which_pays_its_own_reward()
    {
        using var m = new Menu(ready: false);
        m.Net.CompleteInitialisation();
        m.Host.Frame();
        // The loads were requested in the frame above and are settled by CompleteLoads, so
        // failures armed in between still catch them.
        m.Net.FailNextLoad(Inter);
        m.Net.FailNextLoad(GameSettings.Current.TestAdIds.RewardedId);
        m.Net.CompleteLoads();
        m.Host.Frame();
        // Matches the beginning only, so the code is pinned but the wording after it is free.
        Assert.Contains(m.Host.Log.Texts, t => t.StartsWith("GG >> Admob:iad:NoInventory :: Code: 3", StringComparison.Ordinal));

        m.Ads.ShowRewardedVideo("FunCar");
        Assert.Equal(SecondaryAdsSdk.NetworkName, m.Net.Showing!.Network);
        m.Watch();
        // The fallback pays its flat 333 coins although the car was asked for; the requested name
        // is recorded all the same.
        Assert.Equal(333, m.Coins);
        Assert.Equal(0, m.Car);
        Assert.Equal("FunCar", m.Ads.RewardName);
        Assert.Contains("Fallback Ads Rewarded Ad Completed", m.Host.Log.Texts);
        Assert.Contains(m.Net.Pending, p => p.AdUnitId == "Rewarded_Android"); // watched through: loaded again

        m.Ads.ShowInterstitial();
        Assert.Contains("Showing Ad: Interstitial_Android", m.Host.Log.Texts);
        m.Watch(toTheEnd: false);
        Assert.DoesNotContain(m.Net.Pending, p => p.AdUnitId == "Interstitial_Android"); // skipped: not loaded again
        Assert.Equal(333, m.Coins);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_failed_fallback_show_is_retried_once_as_an_interstitial(bool interstitialReady, int shown)
    {
        using var m = new Menu(ready: false);
        m.Net.FailNextLoad("Rewarded_Android");
        if (!interstitialReady) m.Net.FailNextLoad("Interstitial_Android");
        m.Ready();

        // Goes straight to the fallback, past the primary manager, so its own failure handling is
        // what gets tested.
        m.Fallback.ShowRewardedAd();
        m.Host.Frame(); // the failure
        m.Host.Frame(); // the retry's answer
        // One frame more than the failure and the retry need, so a retry that kept repeating would
        // show up in the counts below.
        m.Host.Frame();
        var log = m.Host.Log.Texts.ToList();
        Assert.Contains(log, t => t.StartsWith("Error showing Ad Unit Rewarded_Android: NotReady - ", StringComparison.Ordinal));
        // One attempt in both rows: when the interstitial fails too, its error must not set off
        // another retry.
        Assert.Equal(1, log.Count(t => t == "Showing Ad: Interstitial_Android"));
        Assert.Equal(interstitialReady ? 0 : 1, log.Count(t => t.StartsWith("Error showing Ad Unit Interstitial_Android", StringComparison.Ordinal)));
        Assert.Equal(shown, m.Net.Showing == null ? 0 : 1);
    }

    [Fact]
    public void A_small_banner_shows_where_asked_until_a_failed_load()
    {
        using var m = new Menu();
        m.Ads.ShowSmallBanner(0);
        Assert.True(m.Ads.SmallBanner!.IsVisible);
        Assert.Equal(BannerPosition.Top, m.Ads.SmallBanner.Position);
        // Hidden first, so that finding it invisible at the end means the last show was refused.
        m.Ads.HideSmallBannerEvent();

        // The banner had loaded before, so this checks that a later failed load takes its
        // readiness away again.
        m.Net.FailNextLoad(m.Ads.SmallBanner.AdUnitId);
        m.Ads.LoadSmallBanner();
        m.Net.CompleteLoads();
        m.Host.Frame();
        m.Ads.ShowSmallBanner(BannerPosition.Top);
        Assert.False(m.Ads.SmallBanner.IsVisible);
    }

    [Fact]
    public void The_ad_object_is_made_once_and_survives_every_load()
    {
        using var m = new Menu();
        var first = m.Ads;
        m.Host.LoadSceneNow(SceneNames.MainMenu);
        m.Host.Frame();
        m.Host.LoadSceneNow(SceneNames.MainMenu);
        m.Host.Frame();
        var all = GameObject.FindGameObjectsWithTag(Tags.AdsManager);
        // Assert.Single returns the one element it found, so this checks both the count and that
        // the survivor is the first object.
        Assert.Same(first.GameObject, Assert.Single(all));
        Assert.Equal(ObjectNames.AdsManager, all[0].Name);
    }

    [Fact]
    public void Duplicate_handling_destroys_the_first_copy_and_keeps_this_one()
    {
        using var m = new Menu();
        // Built by hand with the tag, because AdsObject.Ensure does not make a second one.
        var extra = new GameObject(ObjectNames.AdsManager) { Tag = Tags.AdsManager };
        var second = extra.AddComponent<AdsManager>();
        m.Host.Frame();
        // Called on the newer copy, and the caller is the one that stays.
        second.DontdestroyonLoad();
        m.Host.Frame();
        Assert.Same(extra, Assert.Single(GameObject.FindGameObjectsWithTag(Tags.AdsManager)));
    }

    [Fact]
    public void The_test_panel_forwards_to_the_managers()
    {
        using var m = new Menu();
        var panel = new GameObject("AdPanel").AddComponent<DemoScript>();
        panel.ShowBigBanner();
        Assert.True(m.Ads.MediumBanner!.IsVisible);
        Assert.Equal(BannerPosition.BottomLeft, m.Ads.MediumBanner.Position);
        panel.HideBigBanner();
        Assert.False(m.Ads.MediumBanner.IsVisible);
        panel.ShowRewardedVideo();
        m.Watch();
        Assert.Equal(666, m.Coins);
        // No frame runs after this call, so the requested load is still pending and can be read.
        panel.RestartScene();
        Assert.Equal(SceneNames.MainMenu, m.Host.SceneManager.PendingLoad);
    }

    [Fact]
    public void The_test_panel_screen_binds_its_buttons_to_both_managers()
    {
        // Opens the real test screen rather than a panel made in code, so the clicks go through
        // the buttons' own bindings.
        using var m = new Game.Tests.Menus.MenuHost(SceneNames.AdTest).ReadyAds();
        m.Click("ShowSmallBanner");
        Assert.True(m.Ads.SmallBanner!.IsVisible);
        Assert.Equal(BannerPosition.Top, m.Ads.SmallBanner.Position);
        m.Click("ShowRewardedVideo");
        Assert.True(m.DismissAd("Video rewarded"));
        Assert.Equal(666, m.Coins);
        // This button leads to the fallback, which adds 333 to the primary video's 666 and makes
        // 999.
        m.Click("ShowRewardedAd");
        Assert.True(m.DismissAd("Video"));
        Assert.Equal(999, m.Coins);
    }

    [Fact]
    public void The_test_panel_shows_each_ads_state_says_why_a_button_does_nothing_and_stays_clear_of_the_big_banner()
    {
        using var m = new Game.Tests.Menus.MenuHost(SceneNames.AdTest).ReadyAds();
        // Functions rather than stored strings, because the texts change with the clicks that
        // follow.
        string States() => m.Object("AdStates").GetComponent<Text>()!.Value;
        string Outcome() => m.Object("AdOutcome").GetComponent<Text>()!.Value;
        Assert.Contains("Primary: ready  |  interstitial loaded", States());
        Assert.Contains("Fallback: ready  |  interstitial loaded  |  rewarded loaded", States());

        m.Click("UnlockAllThings");
        Assert.StartsWith("UNLOCK ALL: nothing to do in this game", Outcome());
        m.Click("ShowCP");
        Assert.StartsWith("SHOW CP: nothing to do in this game", Outcome());

        m.Click("ShowBigBanner");
        m.Host.Frame();
        Assert.Contains("big banner loaded, shown", States());
        // The height limit tells the big banner from a flatter one, and Single throws unless
        // exactly one overlay is left.
        var banner = m.Host.Rendering.Overlays.OfType<BannerOverlay>().Single(o => o.Visible && o.ScreenRect(1280, 720).Height > 100).ScreenRect(1280, 720);
        foreach (var b in m.Host.Ui.CanvasesInOrder().SelectMany(c => c.GameObject.GetComponentsInChildren<Button>()))
        {
            var r = b.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles overlap only when they do so on both axes. The comparisons are
            // strict, so touching edges pass: a button starting at x 300 beside a banner ending at
            // 300 gives 300 < 300, which is false.
            Assert.False(r.X < banner.XMax && banner.X < r.XMax && r.Y < banner.YMax && banner.Y < r.YMax, $"{b.GameObject.Name} at {r} lies under the big banner");
        }

        // The interstitial was loaded at the start, so the refusal can only come from being
        // offline.
        m.Host.App.Reachability = NetworkReachability.NotReachable;
        m.Click("ShowInterstitialAd");
        Assert.Equal("SHOW INTERSTITIAL: offline: no ad loads or shows", Outcome());
    }
}
