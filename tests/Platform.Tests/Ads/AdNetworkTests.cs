/*
 * Drives the simulated ad network of a GameHost by hand and checks what two ad SDKs report, what
 * is drawn, and when the game is suspended. The usual path is initialise, complete the
 * initialisation, load, complete the loads, show, then finish or close, with Net standing in for
 * elapsed time and network answers. Handlers of the primary SDK may run off the main thread, so
 * tests collect events in concurrent queues or wait for them, while the secondary SDK's listener
 * is answered inside host.Frame(). A last small test covers the host's own main-thread queue.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Platform;

namespace Platform.Tests.Ads;

/// <summary>A surface that keeps the texts drawn on it, with the pointer where a test puts it.</summary>
internal sealed class ClickSurface : IOverlaySurface
{
    /// <summary>
    /// The default size equals the 1280 by 720 that tests pass to CloseButtonRect, so a button
    /// position worked out there also fits what is drawn on this surface.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public Vector2 Pointer { get; set; }
    public List<string> Texts { get; } = new();
    public void FillRect(Rect r, Color c) { }
    public void DrawText(string text, Vector2 topLeft, float size, Color c) => Texts.Add(text);
    /// <summary>
    /// Width is estimated as half the font size per character, with no font involved: four
    /// characters at size 20 measure 40.
    /// </summary>
    public float MeasureText(string text, float size) => text.Length * size * 0.5f;
}

public sealed class AdNetworkTests : IDisposable
{
    private readonly GameHost host;
    /// <summary>
    /// Read while the test object is built and compared with the ids seen in callbacks. It stands
    /// for the main thread only as long as host.Frame() is called from this same thread.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// xUnit builds a new instance for each test case, so changes to Net.Settings, reachability or
    /// the clock end with the host in Dispose and do not reach the next case.
    /// </summary>
    public AdNetworkTests() => host = new GameHost(new HostOptions { Ads = AdSetups.Manual });

    public void Dispose() => host.Dispose();

    private AdNetwork Net => host.Ads.Network;

    [Fact]
    public void Initialisation_answers_on_the_sdk_thread_and_the_executor_brings_work_to_the_main_thread()
    {
        var sdk = host.Ads.Primary;
        // Managed thread ids are positive, so -1 means "has not run yet"; the check before the
        // second frame relies on that.
        int callbackThread = -1, workThread = -1;
        bool hostOnWorker = true;
        AdsInitStatus? status = null;
        sdk.Initialize(s =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            hostOnWorker = GameHost.CurrentOrNull != null;
            status = s;
            // Queued from the SDK's thread, this work must stay pending until the next
            // host.Frame(), which runs it on the thread that calls the frame.
            sdk.MainThread.Execute(() => workThread = Environment.CurrentManagedThreadId);
        });
        host.Frame();
        Assert.Null(status); // by hand: nothing happens until the test says so
        Net.CompleteInitialisation();

        Assert.True(sdk.IsInitialized);
        // The captured values are read straight after CompleteInitialisation without a further
        // wait, so that call may return only once the callback has been delivered.
        Assert.NotEqual(mainThread, callbackThread);
        Assert.False(hostOnWorker);
        Assert.Equal(AdapterState.Ready, Assert.Single(status!.AdapterStatusMap).Value.State);
        Assert.Equal(-1, workThread);
        host.Frame();
        Assert.Equal(mainThread, workThread);
    }

    [Theory]
    [InlineData("fill", true, AdError.NoFill)]
    [InlineData("offline", false, AdError.NetworkError)]
    [InlineData("ok", true, -1)]
    public void A_load_answers_loaded_or_failed_with_the_reason(string case_, bool online, int expectedError)
    {
        if (!online) host.App.Reachability = NetworkReachability.NotReachable;
        host.Ads.Primary.Initialize(null);
        Net.CompleteInitialisation();
        var ad = new PrimaryInterstitial("unit-i");
        var events = new ConcurrentQueue<string>();
        ad.Loaded += (_, _) => events.Enqueue("loaded");
        ad.FailedToLoad += (_, e) => events.Enqueue("failed " + e.Error.Code);
        if (case_ == "fill") Net.FailNextLoad("unit-i");
        ad.Load(new AdRequest());
        Net.CompleteLoads();

        Assert.Equal(expectedError < 0 ? "loaded" : "failed " + expectedError, Assert.Single(events));
        Assert.Equal(expectedError < 0, ad.IsLoaded);
    }

    [Fact]
    public void Fill_setting_decides_loads_and_latency_runs_on_the_network_clock()
    {
        // With a fill of 0 no load is granted, so the request ends without an ad although nothing
        // failed on the connection.
        Net.Settings.Fill = 0f;
        host.Ads.Primary.Initialize(null);
        Net.Advance(Net.Settings.InitLatency);
        var ad = new PrimaryRewarded("unit-r");
        ad.Load(new AdRequest());
        // Half the latency leaves the request pending. The second advance brings the total to 1.5
        // times the latency, safely past the due moment, so rounding at the exact limit cannot
        // matter.
        Net.Advance(Net.Settings.LoadLatency * 0.5f);
        Assert.Single(Net.Pending);
        Net.Advance(Net.Settings.LoadLatency);
        Assert.Empty(Net.Pending);
        Assert.False(ad.IsLoaded);
    }

    /// <summary>
    /// Takes the network through initialisation and one completed load, and checks the result, so a
    /// test that calls it starts with an ad ready to show. Settings that should affect the show can
    /// be changed before or after it.
    /// </summary>
    private PrimaryInterstitial LoadedInterstitial()
    {
        host.Ads.Primary.Initialize(null);
        Net.CompleteInitialisation();
        var ad = new PrimaryInterstitial("unit-i");
        ad.Load(new AdRequest());
        Net.CompleteLoads();
        Assert.True(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void An_interstitial_suspends_the_game_until_closed_and_closes_only_after_its_delay()
    {
        var ad = LoadedInterstitial();
        var events = new ConcurrentQueue<string>();
        ad.Opening += (_, _) => events.Enqueue("opening");
        ad.Closed += (_, _) => events.Enqueue("closed");
        // Any value other than the normal 1 serves here: if suspending the game worked by
        // overwriting the time scale, the later check for 0.5 would catch it.
        host.Clock.TimeScale = 0.5f;
        ad.Show();
        Net.WaitForEvents();
        // Showing uses up the loaded ad at once, even while it is still on screen; another show
        // needs another load.
        Assert.False(ad.IsLoaded);

        long frames = host.Clock.FrameCount;
        // Frame() returns false while the ad holds the game, and the frame counter must not move.
        Assert.False(host.Frame());
        Assert.Equal(frames, host.Clock.FrameCount);
        Assert.Equal(0.5f, host.Clock.TimeScale);

        var overlay = Net.FullScreenOverlay;
        var close = FullScreenAdOverlay.CloseButtonRect(1280, 720);
        var surface = new ClickSurface { Pointer = close.Center };
        // Taps reach the ad in the frame's input step, also while the game is suspended behind it.
        host.Input.TapPointer(close.Center);
        // This tap lands where the button will be, but before the delay is over, so it must have
        // no effect.
        Assert.False(host.Frame());
        overlay.Draw(surface);
        Assert.NotNull(Net.Showing); // the close button is not there yet
        Assert.Contains(surface.Texts, t => t.StartsWith("You can close this ad in", StringComparison.Ordinal));

        Net.Advance(Net.Settings.InterstitialCloseDelay);
        host.Input.TapPointer(close.Center);
        // The tap takes effect during this frame's input step, so its return value is left
        // unchecked; the frame after it must report that the game runs again.
        host.Frame();
        Net.WaitForEvents();
        Assert.Null(Net.Showing);
        Assert.Equal(new[] { "opening", "closed" }, events);
        Assert.True(host.Frame());
    }

    [Fact]
    public void A_close_key_closes_an_ad_once_allowed_and_a_rewarded_video_only_once_watched_out()
    {
        var inter = LoadedInterstitial();
        inter.Show();
        Assert.False(Net.CloseWithKey()); // its delay is not over
        // Brings the ad to its end without advancing the clock by hand, which lifts the ban on
        // closing.
        Net.FinishShowing();
        Assert.True(Net.CloseWithKey());
        Assert.Null(Net.Showing);

        var video = new PrimaryRewarded("unit-r");
        bool paid = false;
        video.UserEarnedReward += (_, _) => paid = true;
        video.Load(new AdRequest());
        Net.CompleteLoads();
        video.Show();
        Assert.False(Net.CloseWithKey()); // a key meant for the game must not forfeit the reward
        Assert.NotNull(Net.Showing);
        Net.FinishShowing();
        Assert.True(Net.CloseWithKey());
        // Read with no wait in between, so the reward handler must have run by the time the calls
        // above return.
        Assert.True(paid);
        Assert.False(Net.CloseWithKey()); // nothing on screen
        Assert.Contains(KeyCode.Escape, AdNetwork.CloseKeys);
        Assert.Contains(KeyCode.JoystickButton1, AdNetwork.CloseKeys);
    }

    [Fact]
    public void On_real_time_the_ad_clock_runs_from_the_frame_start_while_the_game_is_suspended()
    {
        // This host does not use the manual setup: with both latencies at 0, the initialisation
        // and the load are each answered by the next frame, with no Complete call.
        using var h = new GameHost(new HostOptions { Ads = new AdSettings { InitLatency = 0, LoadLatency = 0 } });
        h.Ads.Primary.Initialize(null);
        h.Frame();
        var ad = new PrimaryRewarded("unit-r");
        ad.Load(new AdRequest());
        h.Frame();
        Assert.True(ad.IsLoaded);
        ad.Show();
        double gameTime = h.Clock.TimeD;
        // Thirty frames of 0.1 s give the ad 3 s. The comparison allows for three decimals because
        // float steps add up inexactly, while the game time must be exactly what it was at the
        // show.
        for (int i = 0; i < 30; i++) h.Frame(0.1f);
        Assert.Equal(3f, h.Ads.Network.Showing!.Elapsed, 3);
        Assert.Equal(gameTime, h.Clock.TimeD);
        Assert.Equal(30, ((HeadlessRenderer)h.Renderer).SuspendedFrames);
    }

    [Fact]
    public void With_auto_close_a_finished_ad_closes_itself_so_an_unattended_run_goes_on()
    {
        Net.Settings.AutoClose = true;
        var ad = LoadedInterstitial();
        ad.Show();
        Net.Advance(Net.Settings.InterstitialCloseDelay * 0.5f);
        Assert.NotNull(Net.Showing);
        // The two advances total 1.5 times the close delay. No tap, key or CloseShowing follows,
        // so the ad can only have closed by itself.
        Net.Advance(Net.Settings.InterstitialCloseDelay);
        Assert.Null(Net.Showing);
        Assert.True(host.Frame());
    }

    [Theory]
    [InlineData(true, "opening,reward,closed")]
    [InlineData(false, "opening,closed")]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(bool watchToEnd, string expected)
    {
        host.Ads.Primary.Initialize(null);
        Net.CompleteInitialisation();
        var ad = new PrimaryRewarded("unit-r");
        var events = new ConcurrentQueue<string>();
        ad.Opening += (_, _) => events.Enqueue("opening");
        ad.UserEarnedReward += (_, _) => events.Enqueue("reward");
        ad.Closed += (_, _) => events.Enqueue("closed");
        ad.Load(new AdRequest());
        Net.CompleteLoads();
        ad.Show();
        // Half the video remains, and the caption rounds the rest up to whole seconds: a length of
        // 15 would leave 7.5 and read "Reward in 8 s".
        Net.Advance(Net.Settings.RewardedVideoLength * 0.5f);
        var caption = FullScreenAdOverlay.Caption(Net.Showing!);
        Assert.Equal($"Reward in {(int)MathF.Ceiling(Net.Settings.RewardedVideoLength * 0.5f)} s", caption);
        // Without this step the video closes half watched, and the list must go from "opening" to
        // "closed" with no "reward" between them.
        if (watchToEnd) Net.FinishShowing();
        Net.CloseShowing(); // a video may be closed at any moment
        Assert.Equal(expected, string.Join(",", events));
    }

    [Fact]
    public void The_caption_over_a_video_counts_down_with_the_clock_and_starts_again_with_the_next_ad()
    {
        host.Ads.Primary.Initialize(null);
        Net.CompleteInitialisation();
        var ad = new PrimaryRewarded("unit-r");
        var overlay = Net.FullScreenOverlay;
        // Draws on a new surface each time, so texts of earlier draws cannot mix in. Single also
        // fails if the caption is missing or drawn twice; the prefix fits both the countdown and
        // the "Reward earned" text.
        string Drawn()
        {
            var surface = new ClickSurface();
            overlay.Draw(surface);
            return surface.Texts.Single(t => t.StartsWith("Reward ", StringComparison.Ordinal));
        }
        // The expected texts print this float directly, so the test needs a whole number of
        // seconds. With 15, the remaining 15, 14.5 and 13.5 seconds must read 15, 15 and 14.
        float length = Net.Settings.RewardedVideoLength;
        // The second round reuses the same ad and overlay, so a caption kept from the first show
        // would be noticed.
        for (int show = 0; show < 2; show++)
        {
            ad.Load(new AdRequest());
            Net.CompleteLoads();
            ad.Show();
            Assert.Equal($"Reward in {length} s", Drawn());
            Net.Advance(0.5f);
            Assert.Equal($"Reward in {length} s", Drawn());
            Net.Advance(1f);
            Assert.Equal($"Reward in {length - 1} s", Drawn());
            Net.FinishShowing();
            Assert.Equal("Reward earned - you can close the video", Drawn());
            Net.CloseShowing();
        }
    }

    [Fact]
    public void A_rewarded_show_that_cannot_run_reports_failed_to_show()
    {
        host.Ads.Primary.Initialize(null);
        Net.CompleteInitialisation();
        var ad = new PrimaryRewarded("unit-r");
        int failed = 0;
        // Only NotReady is counted, so a failure for another reason leaves 0 and fails the test.
        // The increment is interlocked because the handler may run on another thread.
        ad.FailedToShow += (_, e) => { if (e.Error.Code == AdError.NotReady) Interlocked.Increment(ref failed); };
        ad.Show();
        Net.WaitForEvents();
        Assert.Equal(1, failed);
        Assert.Null(Net.Showing);
    }

    /// <summary>
    /// For a 320 by 50 banner on 1280 by 720, the right edge gives x = 1280 - 320 = 960 and the
    /// middle half of that, 480; the bottom gives y = 720 - 50 = 670 and the middle 335.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Top, 480, 0)]
    [InlineData(BannerPosition.Bottom, 480, 670)]
    [InlineData(BannerPosition.TopLeft, 0, 0)]
    [InlineData(BannerPosition.TopRight, 960, 0)]
    [InlineData(BannerPosition.BottomLeft, 0, 670)]
    [InlineData(BannerPosition.BottomRight, 960, 670)]
    [InlineData(BannerPosition.Center, 480, 335)]
    public void A_banner_is_drawn_at_its_position_once_loaded_and_while_shown(BannerPosition position, float x, float y)
    {
        host.Ads.Primary.Initialize(null);
        Net.CompleteInitialisation();
        var banner = new PrimaryBanner("unit-b", BannerSize.Standard, BannerPosition.Center);
        // The overlay is registered as soon as the banner is constructed and merely stays
        // invisible until a load completes; Destroy is what takes it out of the list again.
        Assert.Contains(banner.Overlay, host.Rendering.Overlays);
        Assert.False(banner.Overlay.Visible);
        banner.Load(new AdRequest());
        Net.CompleteLoads();
        Assert.True(banner.Overlay.Visible); // a new banner shows as soon as it loads
        banner.Hide();
        Assert.False(banner.Overlay.Visible);
        banner.Show();
        banner.SetPosition(position);
        Assert.Equal(new Rect(x, y, 320, 50), banner.Overlay.ScreenRect(1280, 720));
        banner.Destroy();
        Assert.DoesNotContain(banner.Overlay, host.Rendering.Overlays);
    }

    /// <summary>
    /// Uses plain lists without a lock, which holds only while callbacks arrive on the main thread;
    /// the secondary test checks the recorded thread ids for that.
    /// </summary>
    private sealed class Listener : ISecondaryInitListener, ISecondaryLoadListener, ISecondaryShowListener
    {
        public readonly List<string> Calls = new();
        public readonly List<int> Threads = new();
        private void Add(string s) { Calls.Add(s); Threads.Add(Environment.CurrentManagedThreadId); }
        public void OnInitializationComplete() => Add("init");
        public void OnInitializationFailed(SecondaryInitError error, string message) => Add("init failed " + error);
        public void OnUnitLoaded(string adUnitId) => Add("loaded " + adUnitId);
        public void OnUnitFailedToLoad(string adUnitId, SecondaryLoadError error, string message) => Add($"load failed {adUnitId} {error}");
        public void OnShowFailure(string adUnitId, SecondaryShowError error, string message) => Add($"show failed {adUnitId} {error}");
        public void OnShowStart(string adUnitId) => Add("start " + adUnitId);
        public void OnShowClick(string adUnitId) => Add("click " + adUnitId);
        public void OnShowComplete(string adUnitId, ShowCompletionState state) => Add($"complete {adUnitId} {state}");
    }

    [Theory]
    [InlineData(true, "complete u Completed")]
    [InlineData(false, "complete u Skipped")]
    public void Secondary_loads_asked_before_initialisation_are_answered_after_it_and_shows_complete_with_a_state(bool watch, string completion)
    {
        var sdk = host.Ads.Secondary;
        var l = new Listener();
        sdk.Initialize("game-1", true, l);
        sdk.Load("u", l);
        // A show is refused at once when initialisation has not finished, whereas the load before
        // it is kept. That is why the refusal comes first in the list.
        sdk.Show("u", l);
        Net.CompleteLoads(); // initialisation still runs: the load waits for it
        host.Frame();
        Assert.Equal(new[] { "show failed u NotInitialized" }, l.Calls);
        // Finishes the initialisation and then the load that waited for it, so "init" must precede
        // "loaded u" in the same frame.
        Net.CompletePending();
        host.Frame();
        Assert.Equal(new[] { "show failed u NotInitialized", "init", "loaded u" }, l.Calls);

        sdk.Show("u", l);
        if (watch) Net.FinishShowing();
        Net.CloseShowing();
        host.Frame();
        // Skips the three entries checked above, leaving only those of this show.
        Assert.Equal(new[] { "start u", completion }, l.Calls.Skip(3));
        Assert.All(l.Threads, t => Assert.Equal(mainThread, t));

        sdk.Show("u", l); // shown once: needs a new load
        host.Frame();
        Assert.Equal("show failed u NotReady", l.Calls[^1]);
    }

    [Fact]
    public void Secondary_offline_fails_initialisation_and_loads_with_named_errors()
    {
        host.App.Reachability = NetworkReachability.NotReachable;
        var l = new Listener();
        host.Ads.Secondary.Initialize("game-1", false, l);
        host.Ads.Secondary.Load("u", l);
        // One call settles both requests: the load asked before the failed initialisation still
        // gets its own answer, after that of the initialisation.
        Net.CompletePending();
        host.Frame();
        Assert.Equal(new[] { "init failed NoConnection", "load failed u NoConnection" }, l.Calls);
    }
}

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_queued_by_main_thread_work_waits_for_the_next_frame()
    {
        using var host = new GameHost();
        int runs = 0;
        // Queues itself again on each run. If a frame emptied the queue until nothing was left,
        // host.Frame() would never return; one run per frame shows that new work is held back.
        void Again() { runs++; host.RunOnMainThread(Again); }
        host.RunOnMainThread(Again);
        host.Frame();
        Assert.Equal(1, runs);
        host.Frame();
        Assert.Equal(2, runs);
    }
}
