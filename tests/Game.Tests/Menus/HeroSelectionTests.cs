/*
 * Drives the hero selection screen through its buttons and checks paging, ownership, buying,
 * rewarded videos and which hero Play starts. Open loads the screen with chosen coins and saved
 * values, and Buy presses through the purchase. The tests then compare three places that must
 * agree: the PlayerSelection component, the texts and buttons on show, and the stored preferences.
 * Tests that involve ads start without a scene, so that the ads are ready before the screen loads.
 */
using Platform;

namespace Game.Tests.Menus;

public class HeroSelectionTests
{
    /// <summary>
    /// With 0 coins the key is not written at all, which is the state of a fresh install. The extra
    /// action runs last and can override the coins.
    /// </summary>
    private static MenuHost Open(int coins = 0, Action<IPrefsStore>? more = null) =>
        new(SceneNames.PlayerSelection, p => { if (coins != 0) p.SetInt(PrefKeys.TotalCoins, coins); more?.Invoke(p); });

    /// <summary>Presses buy and confirms the purchase when the confirmation comes up.</summary>
    private static void Buy(MenuHost m)
    {
        m.Click("BuyButton");
        // The confirmation does not come up when the coins fall short, so its absence is accepted
        // here and the caller checks the outcome.
        if (GameObject.Find("BuyConfirmPanel") != null) m.Click("BuyConfirmYes");
    }

    /// <summary>
    /// The order health, power, damage matches the stat indexes 0, 1 and 2 of HeroModels.Stat,
    /// which lets a test compare whole arrays.
    /// </summary>
    private static float[] Fills(PlayerSelection s) =>
        new[] { s.Health!, s.Power!, s.Damage! }.Select(b => b.GetComponent<Image>()!.FillAmount).ToArray();

    [Fact]
    public void Fresh_install_owns_the_first_hero_only_and_shows_it_selected()
    {
        using var m = Open();
        m.Host.Frame();
        var s = m.One<PlayerSelection>();
        Assert.Equal("Selected", s.price!.Value);
        Assert.Equal("0", s.TotalCoins!.Value);
        Assert.True(s.PlayBtn!.ActiveSelf);
        Assert.False(s.BuyBtn!.ActiveSelf);
        // Compares ownership for every index, so a second hero owned by mistake fails as surely as
        // a missing first one.
        Assert.Equal(Enumerable.Range(0, s.Players.Length).Select(i => i == 0), Enumerable.Range(0, s.Players.Length).Select(s.IsOwned));
        Assert.Equal(new[] { true, false, false, false, false, false }, s.Players.Select(p => p!.ActiveSelf));
        // Pairs each price with the next one, so prices must rise strictly from hero to hero.
        Assert.True(s.Prices.Zip(s.Prices.Skip(1)).All(p => p.First < p.Second));
    }

    [Fact]
    public void Paging_stops_at_both_ends_and_the_bars_step_back_to_where_they_started()
    {
        using var m = Open();
        m.Host.Frame();
        var s = m.One<PlayerSelection>();
        var start = Fills(s);

        // Already at index 0, so this press must leave both the index and the bars as they were.
        m.Click("PrevHero");
        Assert.Equal(0, s.CurrentItem);
        Assert.Equal(start, Fills(s));

        for (int i = 0; i < 3; i++) m.Click("NextHero");
        Assert.Equal(3, s.CurrentItem);
        Assert.Equal(new[] { false, false, false, true, false, false }, s.Cars.Select(c => c!.ActiveSelf));
        Assert.Equal("2000", s.price!.Value);
        Assert.True(s.BuyBtn!.ActiveSelf);
        Assert.False(s.PlayBtn!.ActiveSelf);
        for (int i = 0; i < 3; i++) m.Click("PrevHero");
        // Compared with a small tolerance, because the bars have gone three heroes up and three
        // back and need not match to the last bit.
        Assert.Equal(start, Fills(s), new Tolerance());

        // Five presses from index 0 reach index 5, the last of the six heroes.
        for (int i = 0; i < 5; i++) m.Click("NextHero");
        var atEnd = Fills(s);
        s.Next(); // the next button is still on screen at the last hero
        Assert.Equal(5, s.CurrentItem);
        Assert.Equal(atEnd, Fills(s));
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_owns_the_hero()
    {
        // Hero 1 costs 500, so this is the lowest sum that buys it; the test with 499 covers the
        // other side of the limit.
        using var m = Open(coins: 500);
        m.Host.Frame();
        var s = m.One<PlayerSelection>();
        m.Click("NextHero");
        Buy(m);
        Assert.Equal(0, m.Coins);
        Assert.True(s.IsOwned(1));
        Assert.Equal("Selected", s.price!.Value);
        Assert.True(s.PlayBtn!.ActiveSelf);
        Assert.False(s.BuyBtn!.ActiveSelf);
        Assert.Equal(1, s.Buything);
        Assert.Equal("0", s.TotalCoins!.Value);
    }

    [Fact]
    public void Too_few_coins_opens_the_panel_and_writes_nothing()
    {
        using var m = Open(coins: 499);
        m.Host.Frame();
        var s = m.One<PlayerSelection>();
        m.Click("NextHero");
        m.Click("BuyButton");
        Assert.True(s.Buy_Panel!.ActiveSelf);
        // Neither the coins nor the ownership may change when the purchase is refused.
        Assert.Equal(499, m.Coins);
        Assert.False(s.IsOwned(1));
        m.Click("BuyPanelClose");
        Assert.False(s.Buy_Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 0)] // nothing bought on this visit: the scene's starting hero plays
    [InlineData(true, 1)]  // a purchase, then paging on to another unowned hero: the hero just bought plays
    public void Play_with_an_unowned_hero_on_display_plays_the_hero_bought_last(bool buyFirst, int plays)
    {
        using var m = Open(coins: 500);
        m.Host.Frame();
        m.Click("NextHero");
        if (buyFirst) Buy(m);
        // From hero 1 the display goes to 2, 3 and back to 2, which is not owned. Play must then
        // fall back on hero 1 if it was just bought, or else on hero 0.
        m.Click("NextHero");
        m.Click("NextHero");
        m.Click("PrevHero"); // paging back shows play next to buy
        Assert.True(m.One<PlayerSelection>().PlayBtn!.ActiveSelf);
        m.Click("PlayButton");
        // TryGetInt also proves that the key was written: a plain default of 0 could pass for hero
        // 0.
        Assert.True(m.Host.Prefs.TryGetInt(PrefKeys.ItemInPlay, out var hero));
        Assert.Equal(plays, hero);
        Assert.True(m.RunUntilScene(SceneNames.LevelsLoading, 0.1f));
    }

    [Fact]
    public void A_renamed_hero_object_is_no_longer_owned()
    {
        // Ownership is stored under the hero object's name, not its index, so renaming a hero
        // object in the scene loses a player's purchase.
        using var m = Open(more: p => p.SetInt(PrefKeys.Item("Hero2"), 1));
        m.Host.Frame();
        var s = m.One<PlayerSelection>();
        Assert.True(s.IsOwned(1));
        s.Players[1]!.Name = "Hero2b";
        Assert.False(s.IsOwned(1));
    }

    [Fact]
    public void A_watched_video_pays_666_which_shows_on_the_next_frame_and_buys_a_hero()
    {
        using var m = new MenuHost(scene: null).ReadyAds();
        m.Host.LoadSceneNow(SceneNames.PlayerSelection);
        m.Host.Frame();
        var s = m.One<PlayerSelection>();
        m.Click("NextHero");
        m.Click("BuyButton");
        m.Click("BuyPanelWatch");
        Assert.False(s.Buy_Panel!.ActiveSelf);
        Assert.True(m.DismissAd("Video rewarded"));
        Assert.Equal(666, m.Coins);
        Assert.Equal("666", s.TotalCoins!.Value);

        // 666 - 500 leaves 166, too little for hero 2 at 1000, so the next buy opens the refusal
        // panel again.
        Buy(m);
        Assert.Equal(166, m.Coins);
        Assert.True(s.IsOwned(1));
        m.Click("NextHero");
        m.Click("BuyButton");
        m.Click("BuyPanelClose");
        Assert.True(m.DismissAd("Interstitial"));
        m.Click("WatchVideoButton");
        Assert.True(m.DismissAd("Video rewarded"));
        // The second video adds 666 to the remaining 166.
        Assert.Equal(832, m.Coins);
        // Goes back to hero 1, which is owned, so that Play starts the hero on display.
        m.Click("PrevHero");
        m.Click("PlayButton");
        Assert.True(m.DismissAd("Interstitial"));
        Assert.Equal(SceneNames.LevelsLoading, m.Scene);
    }

    [Fact]
    public void Back_shows_an_interstitial_then_the_main_menu()
    {
        using var m = new MenuHost(scene: null).ReadyAds();
        m.Host.LoadSceneNow(SceneNames.PlayerSelection);
        m.Host.Frame();
        m.Click("BackButton");
        Assert.True(m.DismissAd("Interstitial"));
        Assert.Equal(SceneNames.MainMenu, m.Scene);
    }

    [Fact]
    public void Paging_back_onto_an_unowned_hero_shows_buy_and_play_apart_and_play_names_the_hero_it_plays()
    {
        using var m = Open();
        m.Host.Frame();
        var s = m.One<PlayerSelection>();
        Assert.Equal("PLAY", m.Object("PlayButton").GetComponentInChildren<Text>()!.Value);
        m.Click("NextHero");
        m.Click("NextHero");
        // Arriving at hero 1 from above is what shows Buy and Play together; going forward onto an
        // unowned hero shows Buy alone.
        m.Click("PrevHero");
        m.Host.Frame();
        Assert.True(s.BuyBtn!.ActiveInHierarchy && s.PlayBtn!.ActiveInHierarchy);
        var (buy, play) = (s.BuyBtn.GetComponent<RectTransform>()!.ScreenRect, s.PlayBtn.GetComponent<RectTransform>()!.ScreenRect);
        // Two rectangles overlap only when they cross on both axes, so one failed comparison is
        // enough to prove them apart.
        Assert.False(buy.X < play.XMax && play.X < buy.XMax && buy.Y < play.YMax && play.Y < buy.YMax, $"buy {buy} and play {play} overlap");
        // Nothing has been bought, so Play would start hero 0, and the label has to name that hero
        // and not the one on display.
        Assert.Equal("PLAY AS " + HeroModels.Names[0].ToUpperInvariant(), m.Object("PlayButton").GetComponentInChildren<Text>()!.Value);
        m.Click("PlayButton");
        // The -1 makes a key that was never written fail, where a default of 0 would look like the
        // right hero.
        Assert.Equal(0, m.Host.Prefs.TryGetInt(PrefKeys.ItemInPlay, out var hero) ? hero : -1);
    }

    [Fact]
    public void Each_hero_shows_its_own_stats_whatever_the_paging_and_a_purchase_is_confirmed_first()
    {
        using var m = Open(coins: 1500);
        m.Host.Frame();
        var s = m.One<PlayerSelection>();
        // Reads the expected bars straight from the hero table, so the result cannot depend on the
        // route taken to a hero.
        float[] Expected(int hero) => Enumerable.Range(0, 3).Select(k => HeroModels.Stat(hero, k)).ToArray();
        Assert.Equal(Expected(0), Fills(s));
        for (int i = 0; i < 3; i++) m.Click("NextHero");
        // Hero 2 is reached from 3 here and from 1 further down; bars that were stepped by the
        // paging direction could differ between the two.
        m.Click("PrevHero");
        m.Host.Frame();
        Assert.Equal(Expected(2), Fills(s));
        // The label is the stat as a rounded percentage, so a stat of 0.5 would read 50.
        Assert.Equal(UiKit.Number((int)MathF.Round(HeroModels.Stat(2, 0) * 100)), m.Object("Health_Value").GetComponent<Text>()!.Value);
        m.Click("PrevHero");
        m.Click("NextHero");
        m.Host.Frame();
        Assert.Equal(Expected(2), Fills(s));

        m.Click("BuyButton");
        Assert.True(m.Object("BuyConfirmPanel").ActiveSelf);
        Assert.Equal($"Buy {HeroModels.Names[2]} for 1000 coins?", m.Object("Question").GetComponent<Text>()!.Value);
        // Opening the question must not take any coins yet; only the confirmation does.
        Assert.Equal(1500, m.Coins);
        // Escape answers no: the panel goes and nothing is bought. Return, below, answers yes and
        // leaves 1500 - 1000 = 500 coins.
        m.Host.Input.Press(KeyCode.Escape);
        m.Host.Frame();
        Assert.Null(GameObject.Find("BuyConfirmPanel"));
        Assert.False(s.IsOwned(2));
        m.Click("BuyButton");
        m.Host.Input.Press(KeyCode.Return);
        m.Host.Frame();
        Assert.True(s.IsOwned(2));
        Assert.Equal(500, m.Coins);
    }

    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
