/*
 * Exercises the main menu through MenuHost: name entry, store notice, loading panel, profile
 * pictures and the buttons. Tests type, press keys or click by object name, run frames so the
 * input is handled, then read panel flags, prefs and the recorded app services. The loading panel
 * covers the menu for about 3 s on the first visit of a run, which is why several tests first run
 * 3.2 s. Each host has its own prefs, so a later app run is imitated by copying a store from one
 * host to the next.
 */
using Platform;

namespace Game.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Goes through the canvas transform so that a closed panel is found too; MenuHost.Object
    /// throws for an inactive object.
    /// </summary>
    private static GameObject Panel(MenuHost m, string name) => m.Object("MenuCanvas").Transform.Find(name)!.GameObject;

    [Fact]
    public void Fresh_install_opens_the_name_panel_with_no_picture_and_no_coins()
    {
        using var m = new MenuHost();
        m.Host.Frame();
        Assert.True(Panel(m, "MakeProfilePanel").ActiveSelf);
        Assert.Equal("Name", m.Object("PlayerName").GetComponent<Text>()!.Value);
        Assert.Equal("0", m.Object("Coins_Amount").GetComponent<Text>()!.Value);
        Assert.All(m.One<ProfileName>().Profile_pics, p => Assert.False(p!.ActiveSelf));
        Assert.True(Panel(m, "Loading_panel").ActiveSelf);
    }

    [Fact]
    public void A_notice_from_the_store_shows_once_over_the_menu_and_a_key_closes_it()
    {
        const string what = "Your saved progress could not be read. The damaged file was kept as prefs.db.damaged-1, in /data.";
        // The notice goes into the store before the first scene loads. The cast ties this test to
        // the in-memory store.
        using var m = new MenuHost(prefs: p => ((MemoryPrefsStore)p).Notice = what);
        m.Host.RunFor(3.2f);
        Assert.True(Panel(m, "StoreNoticePanel").ActiveSelf);
        Assert.Equal(what, m.Object("Message").GetComponent<Text>()!.Value);
        m.Host.Input.Press(KeyCode.Return);
        m.Host.Frame();
        Assert.False(Panel(m, "StoreNoticePanel").ActiveSelf);
        // Three more frames give a leaked Return time to submit the name, which would close the
        // profile panel.
        for (int i = 0; i < 3; i++) m.Host.Frame();
        Assert.True(Panel(m, "MakeProfilePanel").ActiveSelf); // the key that closed the notice did not submit the name
        Assert.True(m.Object("EnterName").GetComponent<InputField>()!.IsFocused);
        // Loading the menu again in the same run must not bring back a notice that was already
        // shown.
        m.Host.LoadSceneNow(SceneNames.MainMenu);
        m.Host.Frame();
        Assert.False(Panel(m, "StoreNoticePanel").ActiveSelf);

        using var quiet = new MenuHost();
        quiet.Host.Frame();
        Assert.False(Panel(quiet, "StoreNoticePanel").ActiveSelf);
    }

    [Fact]
    public void The_loading_panel_shows_on_the_first_visit_of_a_run_only()
    {
        using var m = new MenuHost();
        // At 2.5 s the panel is still up and at 3.1 s it is gone, so the two waits enclose the
        // moment it closes. Check is true while it is up and false afterwards.
        m.Host.RunFor(2.5f);
        Assert.True(Panel(m, "Loading_panel").ActiveSelf);
        Assert.True(MenuHandling.Check);
        m.Host.RunFor(0.6f);
        Assert.False(Panel(m, "Loading_panel").ActiveSelf);
        Assert.True(Panel(m, "Main_panel").ActiveSelf);
        Assert.False(MenuHandling.Check);

        // Check belongs to the type, not to the scene's object, and is false by now; the second
        // load goes straight to Main_panel.
        m.Host.LoadSceneNow(SceneNames.MainMenu);
        m.Host.Frame();
        Assert.False(Panel(m, "Loading_panel").ActiveSelf);
        Assert.True(Panel(m, "Main_panel").ActiveSelf);

        // A new app run starts with the panel again.
        using var next = new MenuHost();
        next.Host.Frame();
        Assert.True(Panel(next, "Loading_panel").ActiveSelf);
    }

    [Fact]
    public void A_bar_stopped_short_of_full_keeps_the_panel_up()
    {
        using var m = new MenuHost();
        var bar = m.Object("Loading").GetComponent<Image>()!;
        // The animation is switched off so that it cannot overwrite the fill set by hand below.
        m.Object("Loading").GetComponent<BarFillAnimation>()!.Enabled = false;
        m.Host.Frame();
        // 0.999 is 99.9 percent, which the label rounds to 100. The panel must stay up all the
        // same, so closing has to go by the fill and not by the shown text.
        bar.FillAmount = 0.999f;
        m.Host.RunFor(5f);
        Assert.True(Panel(m, "Loading_panel").ActiveSelf);
        Assert.Equal("100", m.Object("Loading_text").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// 0.456 is 45.6 percent and shows 46. The 0.005 row is the tie: half a percent must go up to
    /// 1, where rounding halves to even would give 0.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "46")]
    [InlineData(0f, "0")]
    [InlineData(1f, "100")]
    [InlineData(0.005f, "1")]
    public void Percentages_round_to_the_nearest_whole_number(float fill, string shown) => Assert.Equal(shown, MenuHandling.Percent(fill));

    [Fact]
    public void Typing_a_name_on_a_fresh_install_stores_it_and_closes_the_panel()
    {
        using var m = new MenuHost(prefs: p => p.SetInt(PrefKeys.TotalCoins, 70));
        // No click on the field comes first, because the name panel opens with the keyboard focus
        // already in it.
        m.Host.Input.Type("Mira");
        m.Host.Frame();
        Assert.Null(GameObject.Find("NameCancel")); // a first name has to be given
        m.Click("NameOk");
        m.Host.Frame();
        Assert.False(Panel(m, "MakeProfilePanel").ActiveSelf);
        Assert.Equal("Mira", m.Object("PlayerName").GetComponent<Text>()!.Value);
        Assert.True(m.Host.Prefs.TryGetString(PrefKeys.Textname, out var s) && s == "Mira");
        Assert.True(m.Host.Prefs.TryGetInt(PrefKeys.Score, out var score) && score == 120);

        // Editing reopens the same panel and does not touch "Score" again.
        m.Click("EditNameButton");
        Assert.True(Panel(m, "MakeProfilePanel").ActiveSelf);
        // Four backspaces erase the four letters of "Mira", and the newline submits in place of
        // the OK button. A first name of another length needs another number of backspaces.
        m.Host.Input.Type("\b\b\b\bRex\n");
        m.Host.Frame();
        m.Host.Frame();
        Assert.Equal("Rex", m.Object("PlayerName").GetComponent<Text>()!.Value);
        Assert.True(m.Host.Prefs.TryGetInt(PrefKeys.Score, out score) && score == 120);

        // An edit can be given up and keeps the name.
        m.Click("EditNameButton");
        m.Host.Input.Type("Zed");
        m.Host.Frame();
        m.Click("NameCancel");
        m.Host.Frame();
        Assert.False(Panel(m, "MakeProfilePanel").ActiveSelf);
        Assert.Equal("Rex", m.Object("PlayerName").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Choosing_picture_3_puts_the_check_on_button_3_and_shows_it_in_the_next_run()
    {
        // This store outlives both hosts: the first run is copied into it at its end, and the
        // second run is filled from it before its menu loads.
        var store = new MemoryPrefsStore();
        using (var m = new MenuHost(prefs: p => Copy(store, p)))
        {
            m.Host.RunFor(3.2f);
            m.Click("ChangePicture");
            m.Click("Picture3");
            var profile = m.One<ProfileName>();
            // Pictures are numbered from 1 and the arrays from 0, so Picture3 is index 2. The
            // check mark is one object that moves under the chosen button, hence the test of its
            // parent.
            Assert.Same(profile.profile_btn[2]!.Transform, profile.tick!.Transform.Parent);
            Assert.Equal(new[] { false, false, true, false, false, false }, profile.Profile_pics.Select(p => p!.ActiveSelf));
            // The copy has to come before the block ends, because the host is disposed there.
            Copy(m.Host.Prefs, store);
        }
        using var again = new MenuHost(prefs: p => Copy(store, p));
        again.Host.Frame();
        var next = again.One<ProfileName>();
        Assert.True(next.Profile_pics[2]!.ActiveSelf);
        Assert.Same(next.profile_btn[2]!.Transform, next.tick!.Transform.Parent);
    }

    /// <summary>
    /// There are six pictures, so 0 and 7 lie just outside both ends and -2 well below. The stored
    /// choice of 2 must survive as picture index 1, check mark and pref.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-2)]
    public void A_picture_number_without_a_button_does_nothing(int y)
    {
        using var m = new MenuHost(prefs: p => p.SetInt(PrefKeys.CurrentProfile, 2));
        m.Host.Frame();
        var profile = m.One<ProfileName>();
        var tickParent = profile.tick!.Transform.Parent;
        profile.Profile_image(y);
        Assert.True(profile.Profile_pics[1]!.ActiveSelf);
        Assert.Same(tickParent, profile.tick.Transform.Parent);
        Assert.True(m.Host.Prefs.TryGetInt(PrefKeys.CurrentProfile, out var p) && p == 2);
    }

    [Fact]
    public void Buttons_show_their_ads_open_store_pages_quit_and_switch_the_music()
    {
        // Ads are made ready before the menu loads, so that its banner and the interstitials below
        // can show.
        using var m = new MenuHost(scene: null).ReadyAds();
        m.Host.LoadSceneNow(SceneNames.MainMenu);
        m.Host.RunFor(3.2f);
        Assert.True(m.Ads.SmallBanner!.IsVisible);
        Assert.Equal(BannerPosition.Top, m.Ads.SmallBanner.Position);

        m.Click("RateButton");
        m.Click("MoreGamesButton");
        m.Click("OtherGameButton");
        var s = GameSettings.Current;
        // Opened lists the addresses in click order, so this checks which page each button opens
        // as well as the sequence.
        Assert.Equal(new[] { s.AppDetailsAddress(m.Host.App.Identifier), s.DeveloperPageAddress, s.OtherGameAddress }, m.Services.Opened);

        m.Click("ExitButton");
        m.Click("ExitNo");
        // DismissAd returns false when no ad is up, so the assertion also proves that answering no
        // brought one.
        Assert.True(m.DismissAd("Interstitial"));
        Assert.False(m.Object("MenuCanvas").Transform.Find("ExitPanel")!.GameObject.ActiveSelf);
        m.Click("ExitButton");
        m.Click("ExitYes");
        // Quitting is only counted by the recording services, so the host keeps running and the
        // test can go on.
        Assert.Equal(1, m.Services.QuitCount);

        var music = GameObject.FindWithTag(Tags.BSound)!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        m.Click("MusicOff");
        Assert.False(music.IsPlaying);
        m.Click("MusicOn");
        Assert.True(music.IsPlaying);

        m.Click("StartButton");
        // Closing the ad also runs two frames, enough for the scene change to take effect before
        // the name is read.
        Assert.True(m.DismissAd("Interstitial"));
        Assert.Equal(SceneNames.PlayerSelectionLoading, m.Scene);
    }

    /// <summary>
    /// Writes each entry of the source to the target by its runtime type. The source has to be a
    /// MemoryPrefsStore, while the target may be any store. Values other than int, float and string
    /// are skipped without an error, and keys that only the target has are left as they are.
    /// </summary>
    internal static void Copy(IPrefsStore from, IPrefsStore to)
    {
        foreach (var kv in ((MemoryPrefsStore)from).Snapshot)
        {
            switch (kv.Value)
            {
                case int i: to.SetInt(kv.Key, i); break;
                case float f: to.SetFloat(kv.Key, f); break;
                case string s: to.SetString(kv.Key, s); break;
            }
        }
    }
}
