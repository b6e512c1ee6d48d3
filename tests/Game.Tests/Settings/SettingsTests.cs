/*
 * Covers the player's settings from the stored prefs to what the player sees and hears: volumes,
 * text size, key bindings, captions, and the trial of a display change. PlayerSettings.Current is
 * shared by the tests and the game, so it is fetched after the host has been set up. The capture
 * and display tests open the panel through OpenSettings, act on it with Key or Click, and then
 * compare the panel, the live settings and the prefs.
 */
using Game.Ui;
using Game.Tests.Menus;
using Platform;

namespace Game.Tests.Settings;

public class SettingsTests
{
    [Fact]
    public void Settings_survive_a_restart_on_the_same_store()
    {
        // The store outlives both hosts. The first is disposed before the second is built, and
        // Current is fetched again instead of reusing s, so the values have to come back through
        // the store.
        var store = new MemoryPrefsStore();
        using (var first = new GameHost(new HostOptions { Prefs = store }))
        {
            GameScenes.RegisterAll(first);
            var s = PlayerSettings.Current;
            s.Set(PlayerSettings.MusicVolume, 40);
            s.Set(PlayerSettings.EffectsMuted, true);
            s.Set(PlayerSettings.TextSize, 150);
            s.Set(PlayerSettings.FpsCap, 0);
            Assert.True(s.Actions.TryBind(GameActions.Fire, InputDevice.Keyboard, 0, KeyCode.G, out _));
        }
        using var second = new GameHost(new HostOptions { Prefs = store });
        GameScenes.RegisterAll(second);
        var again = PlayerSettings.Current;
        Assert.Equal(40, again[PlayerSettings.MusicVolume]);
        Assert.True(again.On(PlayerSettings.EffectsMuted));
        Assert.Equal(150, again[PlayerSettings.TextSize]);
        Assert.Equal(0, again[PlayerSettings.FpsCap]);
        Assert.Equal("G / Left click", again.Actions.Describe(GameActions.Fire, InputDevice.Keyboard));
        // Applied before the first frame: the mixer and the text size already follow.
        Assert.Equal(0.4f, AudioMixer.Current.Music, 3);
        Assert.True(AudioMixer.Current.EffectsMuted);
        // Stored percentages become factors: 40 gives a music level of 0.4 and 150 a text scale of
        // 1.5.
        Assert.Equal(1.5f, second.Globals<UiTextScale>().Scale);
        Assert.DoesNotContain(second.Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>Each bad stored value gives one log line and its default; the good ones beside it are kept.</summary>
    [Theory]
    [InlineData("settings.volume.master", 500)]
    [InlineData("settings.ui.textSize", 130)]
    [InlineData("settings.display.fpsCap", 75)]
    [InlineData("settings.volume.music", "loud")]
    [InlineData("settings.keys.Fire", "Bogus,")]
    [InlineData("settings.keys.Fire", "C,")]      // the car's key: a clash is never loaded
    [InlineData("settings.pad.keys.Car", 3)]
    public void A_bad_stored_value_falls_back_with_one_log_line(string key, object bad)
    {
        var store = new MemoryPrefsStore();
        // The value is stored with the type the case gives it, so some cases are wrong by type
        // alone: loud is text where a volume is a number, and 3 is a number where a binding is
        // text like C,Mouse0.
        if (bad is int i) store.SetInt(key, i); else store.SetString(key, (string)bad);
        store.SetInt(PlayerSettings.EffectsVolume.Key, 30);
        using var host = new GameHost(new HostOptions { Prefs = store });
        GameScenes.RegisterAll(host);
        var s = PlayerSettings.Current;
        var warnings = host.Log.Lines.Where(l => l.Level != LogLevel.Info).ToList();
        Assert.Single(warnings);
        Assert.Contains(key, warnings[0].Text);
        Assert.Equal(30, s[PlayerSettings.EffectsVolume]);
        // A binding key matches no entry of All, so the loop does nothing for those cases; the two
        // Describe checks after it cover them by expecting the default keys.
        foreach (var setting in PlayerSettings.All.Where(x => x.Key == key)) Assert.Equal(setting.Default, s[setting]);
        Assert.Equal("F / Left click", s.Actions.Describe(GameActions.Fire, InputDevice.Keyboard));
        Assert.Equal("Back", s.Actions.Describe(GameActions.Car, InputDevice.Gamepad));
    }

    [Fact]
    public void Settings_keys_never_clash_with_the_games_keys_and_the_defaults_have_no_conflict()
    {
        var gameKeys = typeof(PrefKeys).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        var map = GameActions.NewMap();
        // Binding keys are not in All, so they are built for every action on both devices and
        // checked along with the settings.
        var keys = PlayerSettings.All.Select(s => s.Key)
            .Concat(map.Actions.SelectMany(a => new[] { PlayerSettings.BindingKey(a.Name, InputDevice.Keyboard), PlayerSettings.BindingKey(a.Name, InputDevice.Gamepad) }));
        foreach (var k in keys)
        {
            Assert.StartsWith(PlayerSettings.KeyPrefix, k);
            // The game's keys and prefixes ("item", "CurrentMission1" + n...) never start a settings key, nor the other way.
            Assert.DoesNotContain(gameKeys, g => k.StartsWith(g, StringComparison.Ordinal) || g.StartsWith(PlayerSettings.KeyPrefix, StringComparison.Ordinal));
        }
        // Asks the default map, for each key of each action, whether another action claims it on
        // the same device; null means none does.
        foreach (var device in new[] { InputDevice.Keyboard, InputDevice.Gamepad })
            foreach (var a in map.Actions)
                foreach (var c in map.Keys(a.Name, device))
                    Assert.True(map.ConflictOf(a.Name, device, c) == null, $"{a.Name} {c} clashes with {map.ConflictOf(a.Name, device, c)}");
    }

    [Fact]
    public void A_remapped_key_drives_the_mission_and_the_old_key_no_longer_does()
    {
        using var host = Scenes.MissionSceneTests.Playing();
        var map = PlayerSettings.Current.Actions;
        Assert.True(map.TryBind(GameActions.Power(3), InputDevice.Keyboard, 0, KeyCode.G, out _));
        int clicks = 0;
        GameObject.Find("Power3")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The old key goes first: a zero here and a one after G show that the binding moved
        // instead of gaining a second key.
        host.Input.Press(KeyCode.Alpha3);
        host.RunFrames(1);
        Assert.Equal(0, clicks);
        host.Input.Press(KeyCode.G);
        host.RunFrames(1);
        Assert.Equal(1, clicks);
        // The pause table and the captions say so.
        Assert.Contains("G 4 5 6 7 8", MissionKeys.BindingsText);
    }

    [Fact]
    public void Captions_follow_a_remap_on_a_shown_panel_and_on_one_first_shown_after_it()
    {
        using var host = Scenes.MissionSceneTests.Playing();
        var texts = SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Text>(true)).ToList();
        // Single fails on no match as well as on two. StartsWith keeps the two captions apart, as
        // EXIT CAR ( contains CAR ( but does not begin with it. The Text objects are held from
        // here on, since their words change with the remap.
        Text Caption(string start) => texts.Single(t => t.Value.StartsWith(start));
        var car = Caption("CAR (");
        var exit = Caption("EXIT CAR (");
        Assert.True(car.GameObject.ActiveInHierarchy);
        Assert.False(exit.GameObject.ActiveInHierarchy);

        Assert.True(PlayerSettings.Current.Actions.TryBind(GameActions.Car, InputDevice.Keyboard, 0, KeyCode.K, out _));
        host.RunFrames(1);
        Assert.Equal("CAR (K)", car.Value);
        // One inactive parent is enough to keep the caption hidden, so the whole chain up to the
        // root is switched on.
        for (var t = exit.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal("EXIT CAR (K)", exit.Value);
    }

    [Fact]
    public void The_music_switch_and_the_music_setting_always_agree()
    {
        using var m = new MenuHost(SceneNames.MainMenu, p => p.SetInt(PrefKeys.Name, 1));
        m.Host.RunFor(3.2f);
        var music = GameObject.FindWithTag(Tags.BSound)!.GetComponent<AudioSource>()!;
        m.Click("MusicOff");
        Assert.True(PlayerSettings.Current.On(PlayerSettings.MusicMuted));
        Assert.Equal(AudioChannel.Music, music.Channel);
        Assert.Equal(0f, AudioMixer.Current.Gain(music.Channel, 1f));
        // The switch changed the setting above; now the setting is changed and the music has to
        // follow, which covers the link in both directions.
        PlayerSettings.Current.Set(PlayerSettings.MusicMuted, false);
        m.Host.Frame();
        Assert.True(music.IsPlaying);
        Assert.True(AudioMixer.Current.Gain(music.Channel, 1f) > 0f);
        // A muted music setting keeps the next menu quiet too.
        m.Click("MusicOff");
        m.Host.LoadSceneNow(SceneNames.MainMenu);
        m.Host.Frame();
        // No object, no audio source and a silent source all count as quiet: the null checks end
        // in false.
        Assert.False(GameObject.FindWithTag(Tags.BSound)?.GetComponent<AudioSource>()?.IsPlaying ?? false);
    }

    /// <summary>
    /// The caller has to dispose the returned menu. The frame after Show lets the panel settle on
    /// the wanted page before a test acts on it.
    /// </summary>
    private static (MenuHost Menu, SettingsPanel Panel) OpenSettings(SettingsPanel.Page page)
    {
        var m = new MenuHost(SceneNames.MainMenu, p => p.SetInt(PrefKeys.Name, 1));
        m.Host.RunFor(3.2f);
        m.Click("SettingsButton");
        var panel = m.One<SettingsPanel>();
        panel.Show(page);
        m.Host.Frame();
        return (m, panel);
    }

    private static void Key(MenuHost m, KeyCode k)
    {
        m.Host.Input.Press(k);
        m.Host.Frame();
        m.Host.Frame();
    }

    /// <summary>Capturing a key that another action of the same place uses is refused and asked about: cancel keeps both,
    /// swap moves it and gives the other action the old key; Escape ends a capture with nothing bound.</summary>
    [Fact]
    public void A_captured_key_that_clashes_is_asked_about_and_never_kept_silently()
    {
        var (m, panel) = OpenSettings(SettingsPanel.Page.Keyboard);
        // A deconstruction cannot carry using, so the menu is bound a second time to be disposed
        // when the test ends.
        using var _ = m;
        var map = PlayerSettings.Current.Actions;
        panel.BeginCapture(GameActions.Fire, InputDevice.Keyboard, 0);
        m.Host.Frame();
        Key(m, KeyCode.C); // the car's key
        Assert.Equal(GameActions.Car, panel.ClashWith);
        Assert.Equal("F / Left click", map.Describe(GameActions.Fire, InputDevice.Keyboard));
        Key(m, KeyCode.Return); // the prompt's focus is on cancel
        Assert.Null(panel.ClashWith);
        Assert.Equal("F / Left click", map.Describe(GameActions.Fire, InputDevice.Keyboard));
        Assert.Equal("C", map.Describe(GameActions.Car, InputDevice.Keyboard));

        panel.BeginCapture(GameActions.Fire, InputDevice.Keyboard, 0);
        m.Host.Frame();
        Key(m, KeyCode.C);
        // The swap trades single keys: Fire's slot 0 takes C, Car takes the F that was there, and
        // Fire's left click in slot 1 stays. The prefs hold the slots in order, as C,Mouse0.
        m.Click("SettingsSwap");
        Assert.Equal("C / Left click", map.Describe(GameActions.Fire, InputDevice.Keyboard));
        Assert.Equal("F", map.Describe(GameActions.Car, InputDevice.Keyboard));
        Assert.Equal("C,Mouse0", m.Host.Prefs.TryGetString(PlayerSettings.BindingKey(GameActions.Fire, InputDevice.Keyboard), out var stored) ? stored : "");

        // Slot 1 of Revive is empty, as the description is R alone, so a key bound by mistake
        // would show up after it.
        panel.BeginCapture(GameActions.Revive, InputDevice.Keyboard, 1);
        m.Host.Frame();
        Key(m, KeyCode.Escape);
        Assert.False(panel.Capturing);
        Assert.Equal("R", map.Describe(GameActions.Revive, InputDevice.Keyboard));
        Assert.True(panel.GameObject.ActiveSelf); // that Escape was the capture's, not a way out of the screen
        Key(m, KeyCode.Escape);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    /// <summary>A display change applies at once and goes back by itself after ten seconds unless kept.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_display_change_goes_back_unless_kept(bool keep)
    {
        var (m, panel) = OpenSettings(SettingsPanel.Page.Display);
        using var _ = m;
        m.Click("Switch"); // the mode row: borderless fullscreen
        Assert.True(m.Host.Globals<DisplayRequest>().Borderless);
        Assert.True(panel.DisplayOnTrial);
        if (keep) m.Click("SettingsKeep");
        // Runs half a second past the limit in both cases: an unkept change must be undone by
        // then, and a kept one must outlast it.
        m.Host.RunFor(SettingsPanel.DisplayConfirmSeconds + 0.5f);
        Assert.Equal(keep, m.Host.Globals<DisplayRequest>().Borderless);
        Assert.Equal(keep ? 1 : 0, PlayerSettings.Current[PlayerSettings.DisplayMode]);
        Assert.False(panel.DisplayOnTrial);
    }
}
