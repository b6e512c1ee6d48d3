/*
 * Covers the mission selection scene: which missions are unlocked, which one is animated as next,
 * and what pressing a mission does. Progress is written to prefs before the scene loads, and the
 * lock check runs in the first frame, so tests run one frame before reading level_selection.
 * Pressing an open mission stores its number at once, while the interstitial and the game scene
 * follow after 0.2 s.
 */
using Platform;

namespace Game.Tests.Menus;

public class MissionSelectionTests
{
    /// <summary>
    /// Opens the scene with the given missions, numbered from 1, flagged as completed with the
    /// value 1.
    /// </summary>
    private static MenuHost Open(params int[] completed) =>
        new(SceneNames.LevelSelection, p => { foreach (var n in completed) p.SetInt(PrefKeys.MissionCompleted(n), 1); });

    /// <summary>
    /// The second child of a mission button is its lock cover, so an inactive cover means unlocked.
    /// This relies on the order of the button's children.
    /// </summary>
    private static bool Unlocked(level_selection s, int mission) => !s.levels[mission - 1]!.Transform.GetChild(1).GameObject.ActiveSelf;
    private static bool Animated(level_selection s, int mission) => s.levels[mission - 1]!.GetComponent<Animator>()!.Enabled;

    /// <summary>
    /// In the row with 1 and 3 completed, mission 2 stays locked and 4 opens: the next mission
    /// follows the highest completed one, not the first gap. With all 20 completed nothing is
    /// animated, written as 0, and NextLevel stays at 20.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 1 }, 1, 1)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3, 4 }, 4, 4)]
    [InlineData(new[] { 1, 3 }, new[] { 1, 3, 4 }, 4, 4)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 },
        new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, 0, 20)]
    public void The_lock_check_unlocks_completed_missions_and_the_next_one(int[] completed, int[] unlocked, int animated, int nextLevel)
    {
        using var m = Open(completed);
        m.Host.Frame();
        var s = m.One<level_selection>();
        Assert.Equal(20, s.levels.Length);
        Assert.Equal(unlocked, Enumerable.Range(1, 20).Where(n => Unlocked(s, n)));
        Assert.Equal(animated == 0 ? Array.Empty<int>() : new[] { animated }, Enumerable.Range(1, 20).Where(n => Animated(s, n)));
        Assert.Equal(nextLevel, s.NextLevel);
        Assert.Equal(20, s.NumberOflevels);
    }

    [Fact]
    public void A_completion_flag_other_than_1_counts_as_not_completed()
    {
        // Were 2 accepted as completed, mission 2 would open as well; only mission 1, which is
        // open from the start, may be unlocked.
        using var m = new MenuHost(SceneNames.LevelSelection, p => p.SetInt(PrefKeys.MissionCompleted(1), 2));
        m.Host.Frame();
        var s = m.One<level_selection>();
        Assert.Equal(new[] { 1 }, Enumerable.Range(1, 20).Where(n => Unlocked(s, n)));
    }

    [Fact]
    public void The_animated_mission_pulses()
    {
        using var m = Open();
        m.Host.RunFor(0.3f);
        var scale = m.One<level_selection>().levels[0]!.Transform.LocalScale.X;
        Assert.True(scale > 1.01f, scale.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(2)]  // locked
    [InlineData(0)]  // no such button
    [InlineData(21)]
    [InlineData(-1)]
    public void A_locked_or_unknown_mission_writes_and_loads_nothing(int mission)
    {
        using var m = Open();
        m.Host.Frame();
        // The method is called directly because 0, 21 and -1 have no button to click. The 0.5 s
        // that follow outlast the 0.2 s delay, so a wrongly started load would show.
        m.One<level_selection>().Level_btn(mission);
        m.Host.RunFor(0.5f);
        Assert.False(m.Host.Prefs.HasKey(PrefKeys.CurrentMission));
        Assert.Equal(SceneNames.LevelSelection, m.Scene);
    }

    [Fact]
    public void A_locked_mission_on_the_hidden_page_stays_locked()
    {
        // Eleven completed missions make 12 the waiting one, which lies on the second page.
        using var m = Open(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11);
        m.Host.Frame();
        var s = m.One<level_selection>();
        Assert.False(s.First_levels!.ActiveSelf); // it opens on the page of mission 12, the one that waits
        m.Click("PrevPage");
        Assert.True(s.First_levels.ActiveSelf);
        // Mission 14 sits on page 2, under page 1: its cover is hidden from view but still locks it.
        s.Level_btn(14);
        m.Host.RunFor(0.5f);
        Assert.Equal(SceneNames.LevelSelection, m.Scene);
    }

    [Fact]
    public void A_mission_stores_its_number_and_shows_an_interstitial_after_0_2_s()
    {
        using var m = new MenuHost(scene: null, prefs: p => p.SetInt(PrefKeys.MissionCompleted(1), 1)).ReadyAds();
        m.Host.LoadSceneNow(SceneNames.LevelSelection);
        m.Host.Frame();
        Assert.True(m.Ads.SmallBanner!.IsVisible);
        Assert.Equal(BannerPosition.Top, m.Ads.SmallBanner.Position);
        m.Click("Level_2");
        Assert.True(m.Host.Prefs.TryGetInt(PrefKeys.CurrentMission, out var n) && n == 2);
        // After the click's own frame this stays below 0.2 s, so no ad may be up yet; the next 0.1
        // s passes the limit.
        m.Host.RunFor(0.15f);
        Assert.Null(m.Net.Showing);
        m.Host.RunFor(0.1f);
        Assert.True(m.DismissAd("Interstitial"));
        Assert.Equal(SceneNames.GameScene, m.Scene);
    }

    [Fact]
    public void A_mission_pressed_twice_within_its_delay_loads_twice()
    {
        using var m = Open();
        m.Host.Frame();
        // ClickButton is used instead of MenuHost.Click, which would run a frame between the two
        // presses.
        m.Host.ClickButton("Level_1");
        m.Host.ClickButton("Level_1");
        m.Host.RunFor(0.25f);
        Assert.True(m.RunUntilScene(SceneNames.GameScene, 0.1f));
        int loads = m.Host.SceneManager.LoadCount;
        m.Host.Frame();
        Assert.Equal(loads, m.Host.SceneManager.LoadCount); // both loads asked in one frame end in one new scene
    }

    [Fact]
    public void Back_and_video_show_their_ads()
    {
        using var m = new MenuHost(scene: null).ReadyAds();
        m.Host.LoadSceneNow(SceneNames.LevelSelection);
        m.Host.Frame();
        m.Click("WatchVideoButton");
        // The expected kind is the ad's format followed by "rewarded". The coins start at 0, so
        // the 666 checked next is the reward of this one ad.
        Assert.True(m.DismissAd("Video rewarded"));
        Assert.Equal(666, m.Coins);
        m.Click("BackButton");
        Assert.True(m.DismissAd("Interstitial"));
        Assert.Equal(SceneNames.PlayerSelectionLoading, m.Scene);
    }

    [Fact]
    public void A_scene_count_larger_than_its_buttons_checks_only_the_buttons()
    {
        using var m = Open();
        var s = m.One<level_selection>();
        // Both fields are changed before the first frame, ahead of the lock check. The check must
        // cut 25 down to the 20 real buttons, and clearing NextLevel proves that the 1 comes from
        // the check.
        s.NumberOflevels = 25;
        s.NextLevel = 0;
        m.Host.Frame();
        Assert.Equal(1, s.NextLevel);
        Assert.Equal(20, s.NumberOflevels);
    }
}
