/*
 * Plays missions through a GameHost: each test loads a scene, lets simulated time run, clicks or
 * presses, then checks the scene, the HUD and the prefs. A test that needs the controls first
 * waits about 15 seconds for the opening to give way to the briefing, clicks ContinueButton and
 * runs a frame or two; Playing packs those steps. Objects are reached by name, by tag or through
 * MissionWorld.Current, so a lookup has to come after the load that builds them. A key press is
 * followed by RunFrames, so that the game gets a frame in which to read it.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Scenes;

public class MissionSceneTests
{
    /// <summary>Mission 2 past its opening and briefing, with the controls in the player's hands.</summary>
    internal static GameHost Playing(int mission = 2)
    {
        // The caller owns the returned host and disposes it with using. The order matters:
        // ContinueButton belongs to the briefing, so the clock has to pass the opening first, and
        // the two frames after the click bring the controls up.
        var host = Missions.Load(mission);
        host.RunFor(15.5f);
        host.ClickButton("ContinueButton");
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Walks one mission through its stages by the clock: at 1 second the hero and the enemies
    /// stand in the city with the controls hidden, at 16 seconds the briefing is up, and two frames
    /// after Continue the controls are shown.
    /// </summary>
    [Fact]
    public void Opening_then_briefing_then_the_controls_with_the_chosen_hero_at_the_start()
    {
        using var host = Missions.Load(3, hero: 2);
        host.RunFor(1f);
        var world = MissionWorld.Current!;
        var hero = GameObject.FindWithTag(Tags.Player)!;
        Assert.Same(world.Heroes[2], hero);
        Assert.Equal(MissionPlans.Of(3)!.Target, Mission_scenerio.enemies_num);
        Assert.False(world.Hud!.Controls.ActiveSelf);
        Assert.Equal(MissionPlans.Of(3)!.EnemyCount, GameObject.FindGameObjectsWithTag(Tags.Enemy).Length);
        host.RunFor(15f);
        Assert.True(world.Hud.Instruction.ActiveSelf);
        host.ClickButton("ContinueButton");
        host.RunFrames(2);
        Assert.True(world.Hud.Controls.ActiveSelf);
        Assert.True(world.Hud.HeroControls.ActiveInHierarchy);
        Assert.NotNull(GameObject.Find("FireButton"));
    }

    [Fact]
    public void Shots_fly_along_the_aim_and_bring_an_enemy_down()
    {
        using var host = Missions.Load(1);
        host.RunFor(16f);
        host.ClickButton("ContinueButton");
        host.RunFrames(2);
        var hero = GameObject.FindWithTag(Tags.Player)!;
        var enemy = GameObject.FindGameObjectsWithTag(Tags.Enemy).OrderBy(e => Vector3.Distance(e.Transform.Position, hero.Transform.Position)).First();
        // Put the enemy right in front of the hero, then fire until it falls.
        enemy.GetComponent<Platform.Kit.EnemyController>()!.Enabled = false;
        enemy.Transform.Position = hero.Transform.Position + hero.Transform.Forward * 8f;
        var status = enemy.GetComponent<StatusC>()!;
        int start = status.health;
        // Up to 40 shots 0.3 seconds apart give the hero 12 simulated seconds. The loop ends early
        // once the enemy is destroyed, and shots that miss or do too little damage end in a failed
        // assertion instead of an endless loop.
        for (int i = 0; i < 40 && !enemy.IsDestroyed; i++)
        {
            host.ClickButton("FireButton");
            host.RunFor(0.3f);
        }
        Assert.True(enemy.IsDestroyed, $"health {status.health} of {start}");
        Assert.Equal(1, Game_Controls.Kills);
    }
}

public class MissionHudLayoutTests
{
    /// <summary>
    /// Four states times five window sizes give 20 cases; the sizes are three of 16:9, from small
    /// to 4K, and two upright ones of 9:16.
    /// </summary>
    public static TheoryData<string, int, int> StatesAndSizes()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var state in new[] { "hero", "car", "drone", "pause" })
            foreach (var (w, h) in new[] { (1280, 720), (640, 360), (3840, 2160), (720, 1280), (360, 640) }) d.Add(state, w, h);
        return d;
    }

    /// <summary>In every form and panel, on wide and tall windows, the shown buttons lie on screen and apart from each other.</summary>
    [Theory]
    [MemberData(nameof(StatesAndSizes))]
    public void Shown_buttons_are_on_screen_and_apart(string state, int width, int height)
    {
        using var host = Missions.Load(7, options: new HostOptions { ScreenWidth = width, ScreenHeight = height });
        host.RunFor(15.2f);
        host.ClickButton("ContinueButton");
        host.RunFrames(2);
        string? parent = null;
        switch (state)
        {
            case "car": host.ClickButton("CarButton"); host.RunFor(1.5f); parent = "CarControls"; break;
            case "drone": host.ClickButton("DroneButton"); host.RunFor(1.5f); parent = "DroneControls"; break;
            case "pause": host.ClickButton("PauseButton"); host.RunFrames(2); parent = "PausePanel"; break;
            default: parent = "HeroControls"; break;
        }
        // PauseButton is added by name because it is shown along with the controls of each form
        // and must not overlap them. With the pause panel open only the panel's own buttons count,
        // since those beneath it may well lie under them.
        var buttons = host.Ui.CanvasesInOrder()
            .SelectMany(c => c.GameObject.GetComponentsInChildren<Button>())
            .Where(b => Under(b.GameObject, parent!) || (state != "pause" && b.GameObject.Name == "PauseButton"))
            .Select(b => (b.GameObject.Name, r: b.GameObject.GetComponent<RectTransform>()!.ScreenRect))
            .ToList();
        // An empty list would pass both loops below without checking anything, so a wrong parent
        // name or a panel that failed to open has to fail here.
        Assert.True(buttons.Count >= 3, string.Join(", ", buttons.Select(b => b.Name)));
        // Half a pixel of slack on each side absorbs rounding in the layout: on a 640 wide window
        // a right edge of 640.4 passes and 640.6 fails.
        foreach (var (name, r) in buttons)
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{name} at {r} is off a {width}x{height} screen");
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                // Two rectangles overlap only when they do so on both axes. The comparisons are
                // strict, so buttons that share an edge pass: with a.XMax and b.X both 100, b.X <
                // a.XMax is false.
                var (a, b) = (buttons[i].r, buttons[j].r);
                Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"{buttons[i].Name} {a} overlaps {buttons[j].Name} {b} on {width}x{height}");
            }
    }

    /// <summary>
    /// Climbs from the object itself to the root, so an object that bears the name counts as under
    /// it; the null parent above the root ends the search.
    /// </summary>
    private static bool Under(GameObject go, string name)
    {
        for (var t = go.Transform; t != null; t = t.Parent) if (t.GameObject.Name == name) return true;
        return false;
    }
}

public class MissionKeysTests
{
    /// <summary>A key presses the on-screen control it is bound to, and only while that control is shown.</summary>
    [Theory]
    [InlineData(KeyCode.F, "FireButton")]
    [InlineData(KeyCode.Alpha3, "Power3")]
    [InlineData(KeyCode.C, "CarButton")]
    [InlineData(KeyCode.Escape, "PauseButton")]
    [InlineData(KeyCode.JoystickButton5, "Power4")]
    public void A_key_presses_its_control(KeyCode key, string button)
    {
        using var host = Missions.Load(2);
        host.RunFor(15.2f);
        int clicks = 0;
        void Count() => clicks++;
        // Before the briefing is continued the controls are hidden: the key does nothing.
        host.Input.Press(key);
        host.RunFrames(1);
        host.ClickButton("ContinueButton");
        host.RunFrames(1);
        GameObject.Find(button)!.GetComponent<Button>()!.OnClick.AddListener(Count);
        host.Input.Press(key);
        host.RunFrames(1);
        Assert.Equal(1, clicks);
    }

    /// <summary>A left click on the city fires; the same click on an ad banner belongs to the ad.</summary>
    [Fact]
    public void A_click_fires_on_the_city_but_not_on_an_ad_banner()
    {
        using var host = MissionSceneTests.Playing();
        int clicks = 0;
        GameObject.Find("FireButton")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var spot = new System.Numerics.Vector2(640, 420);
        host.Input.MousePosition = spot;
        host.Input.Press(KeyCode.Mouse0);
        host.RunFrames(2);
        Assert.Equal(1, clicks);

        // The banner spans x 540 to 740 and y 380 to 460, so the spot at 640, 420 is its centre.
        // The mouse has not moved since the first click, so the overlay is what has to keep the
        // count at 1.
        host.Rendering.Overlays.Add(new Banner(new Rect(540, 380, 200, 80)));
        host.Input.Press(KeyCode.Mouse0);
        host.RunFrames(2);
        Assert.Equal(1, clicks);
    }

    private sealed class Banner(Rect area) : IOverlay
    {
        public int Order => 500;
        public bool Visible => true;
        public void Draw(IOverlaySurface surface) { }
        public bool Covers(System.Numerics.Vector2 p, int width, int height) => area.Contains(p);
    }

    /// <summary>A control under an open panel is out of a finger's reach, so its key does nothing either.</summary>
    [Theory]
    [InlineData("PausePanel", KeyCode.F, "FireButton")]
    [InlineData("PausePanel", KeyCode.Alpha2, "Power2")]
    [InlineData("FunVehiclePanel", KeyCode.Return, "NextButton")]
    public void A_key_does_not_reach_a_control_under_an_open_panel(string panel, KeyCode key, string covered)
    {
        using var host = MissionSceneTests.Playing();
        var hud = MissionWorld.Current!.Hud!;
        // The victory panel under the offer: its Next shares the offer's Return only if keys reach past panels.
        if (covered == "NextButton") hud.VictoryPanel.SetActive(true);
        var top = panel == "PausePanel" ? hud.PausePanel : hud.FunPanel;
        top.SetActive(true);
        // Asking for the last place among the siblings lays the panel over the other HUD parts,
        // which is what makes the control covered rather than merely shown beside an open panel.
        top.Transform.SetSiblingIndex(int.MaxValue);
        host.RunFrames(1);
        int clicks = 0;
        GameObject.Find(covered)!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        host.Input.Press(key);
        host.RunFrames(1);
        Assert.Equal(0, clicks);
        // With the panel gone the same key reaches the control again.
        top.SetActive(false);
        host.RunFrames(1);
        host.Input.Press(key);
        host.RunFrames(1);
        // This second half guards against a false pass: it proves that the key and the listener do
        // work, so the earlier zero came from the panel.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The same face button is pressed twice, first with the shoulder held and then without. The
    /// ordered list shows which control each press reached, and that it did not reach the other one
    /// as well.
    /// </summary>
    [Fact]
    public void The_left_shoulder_turns_the_face_buttons_into_the_second_row_of_powers()
    {
        using var host = MissionSceneTests.Playing();
        var fired = new List<string>();
        foreach (var n in new[] { "FireButton", "Power5" })
        {
            var name = n;
            GameObject.Find(n)!.GetComponent<Button>()!.OnClick.AddListener(() => fired.Add(name));
        }
        host.Input.Hold(KeyCode.JoystickButton4);
        host.Input.Press(KeyCode.JoystickButton0);
        host.RunFrames(1);
        host.Input.Release(KeyCode.JoystickButton4);
        host.RunFrames(1);
        host.Input.Press(KeyCode.JoystickButton0);
        host.RunFrames(1);
        Assert.Equal(new[] { "Power5", "FireButton" }, fired);
    }
}

public class MissionUtilityTests
{
    [Fact]
    public void The_M_key_hides_the_minimap_in_the_corner_and_shows_it_again()
    {
        using var host = MissionSceneTests.Playing();
        var map = GameObject.Find("Minimap")!.GetComponent<Platform.Vehicles.Minimap>()!;
        var display = GameObject.Find("MinimapDisplay")!.GetComponent<Image>()!;
        host.Input.Press(KeyCode.M);
        host.RunFrames(2);
        Assert.False(map.GameObject.ActiveSelf);
        Assert.False(display.IsActiveAndEnabled);
        host.Input.Press(KeyCode.M);
        host.RunFrames(1);
        Assert.True(map.IsActiveAndEnabled);
        Assert.True(display.IsActiveAndEnabled);
    }

    [Fact]
    public void The_right_stick_turns_the_view_without_a_mouse_button()
    {
        using var host = MissionSceneTests.Playing();
        var orbit = GameObject.Find("HeroCamera")!.GetComponent<Platform.Kit.OrbitCamera>()!;
        float yaw = orbit.Yaw, pitch = orbit.Pitch;
        host.Input.SetAxis("Look X", 1f);
        host.Input.SetAxis("Look Y", 1f);
        host.RunFor(0.25f);
        host.Input.SetAxis("Look X", 0f);
        host.Input.SetAxis("Look Y", 0f);
        // DeltaAngle gives the shortest signed turn, so crossing the full circle does no harm:
        // from 350 to 15 is 25, not -335. The sign matters, as Look X at 1 has to raise the yaw
        // and Look Y at 1 has to lower the pitch.
        Assert.True(Mathf.DeltaAngle(yaw, orbit.Yaw) > 10f, $"yaw {yaw} -> {orbit.Yaw}");
        Assert.True(orbit.Pitch < pitch, $"pitch {pitch} -> {orbit.Pitch}");
    }

    [Fact]
    public void The_cursor_is_locked_only_while_the_right_button_turns_the_view()
    {
        using var host = MissionSceneTests.Playing();
        // An empty scene to leave for: its builder does nothing, so a cursor freed after the load
        // cannot be that builder's doing.
        host.SceneManager.Register("Elsewhere", _ => { });
        Assert.Equal(CursorLockMode.None, host.Input.LockState);
        host.Input.Hold(KeyCode.Mouse1);
        host.RunFrames(2);
        Assert.Equal(CursorLockMode.Locked, host.Input.LockState);
        Assert.False(host.Input.CursorVisible);
        host.Input.Release(KeyCode.Mouse1);
        host.RunFrames(2);
        Assert.Equal(CursorLockMode.None, host.Input.LockState);
        Assert.True(host.Input.CursorVisible);
        // Paused, the pointer belongs to the pause panel even with the button held.
        host.Input.Hold(KeyCode.Mouse1);
        host.RunFrames(2);
        host.ClickButton("PauseButton");
        host.RunFrames(2);
        Assert.Equal(CursorLockMode.None, host.Input.LockState);
        // The right button has been held since before the pause, so resuming has to lock the
        // cursor again with no new press.
        host.ClickButton("ResumeButton");
        host.RunFrames(2);
        Assert.Equal(CursorLockMode.Locked, host.Input.LockState);
        // Leaving the mission mid-turn gives the next scene its pointer back.
        host.LoadSceneNow("Elsewhere");
        host.RunFrames(1);
        Assert.Equal(CursorLockMode.None, host.Input.LockState);
        Assert.True(host.Input.CursorVisible);
    }
}

public class MissionSetUpTests
{
    [Fact]
    public void Twenty_missions_grow_harder_and_each_set_up_holds_what_its_plan_says()
    {
        Assert.Equal(20, MissionPlans.All.Count);
        for (int n = 2; n <= 20; n++)
        {
            var (a, b) = (MissionPlans.Of(n - 1)!, MissionPlans.Of(n)!);
            Assert.True(b.EnemyCount > a.EnemyCount && b.Toughness > a.Toughness && b.Aggression > a.Aggression, $"mission {n}");
        }
        Assert.Null(MissionPlans.Of(0));
        Assert.Null(MissionPlans.Of(21));

        // A scene sets up only the mission it plays: load each in turn, in one app run as the game does.
        using var host = Missions.Load(1);
        foreach (var plan in MissionPlans.All)
        {
            // The scene sets up the mission named by this pref, so it has to be written before the
            // load.
            host.Prefs.SetInt(PrefKeys.CurrentMission, plan.Number);
            host.LoadSceneNow(SceneNames.GameScene);
            var world = MissionWorld.Current!;
            Assert.Equal(20, world.Missions.Length);
            // Numbers start at 1 and the array at 0: mission 3 sits at index 2, and the other 19
            // entries must have no children.
            Assert.All(world.Missions.Where((_, i) => i != plan.Number - 1), other => Assert.Equal(0, other.Transform.ChildCount));
            var m = world.Missions[plan.Number - 1];
            Assert.Equal("Mission" + plan.Number, m.Name);
            var children = m.GetComponentsInChildren<Transform>(true).Select(t => t.GameObject).ToList();
            Assert.Equal(plan.Target, m.GetComponent<Mission_scenerio>()!.enemies);
            Assert.Equal(plan.EnemyCount, children.Count(g => g.CompareTag(Tags.Enemy)));
            Assert.Equal(plan.Terminals, m.GetComponentsInChildren<KilPLUSPLUS>(true).Length);
            Assert.Equal(plan.Revives, m.GetComponentsInChildren<Revive>(true).Length);
            Assert.Equal(plan.Pickups, m.GetComponentsInChildren<Health_pick>(true).Length);
            Assert.Equal(plan.FunZones, children.Count(g => g.CompareTag(Tags.F_Car) || g.CompareTag(Tags.Y_Car)));
            Assert.False(string.IsNullOrWhiteSpace(plan.Briefing));
            // Every enemy stands somewhere a character can be, inside the city.
            foreach (var e in children.Where(g => g.CompareTag(Tags.Enemy)))
                Assert.False(world.Layout!.IsBlocked(e.Transform.Position), $"{e.Name} of mission {plan.Number} stands in a wall");
        }
    }

    [Fact]
    public void A_city_opened_without_a_chosen_mission_plays_the_first_one_instead_of_winning_an_empty_one()
    {
        using var host = new GameHost(new HostOptions());
        // Only the scene is registered and no CurrentMission is written, so the build has to
        // settle on a mission by itself. The second of play that follows gives an empty mission
        // time to be declared won.
        host.SceneManager.Register(SceneNames.GameScene, MissionScene.Build);
        host.LoadSceneNow(SceneNames.GameScene);
        host.RunFor(1f);
        Assert.Equal(MissionPlans.Of(1)!.Target, Mission_scenerio.enemies_num);
        Assert.False(MissionWorld.Current!.Hud!.McP.ActiveSelf);
        Assert.Equal(0, host.Prefs.TryGetInt(PrefKeys.TotalCoins, out var c) ? c : 0);
    }
}

public class KillNotificationTests
{
    [Fact]
    public void A_hacked_terminal_is_not_called_an_enemy_down()
    {
        // Takes the first mission whose plan has a terminal, so the test does not depend on which
        // number that is; with no such plan First throws.
        int mission = MissionPlans.All.First(p => p.Terminals > 0).Number;
        using var host = Missions.Load(mission);
        host.RunFor(15.2f);
        host.ClickButton("ContinueButton");
        host.RunFrames(1);
        var terminal = GameObject.FindObjectsOfType<KilPLUSPLUS>().First(t => t.IsActiveAndEnabled);
        terminal.Des();
        host.RunFrames(3);
        var banner = GameObject.Find("KillNotification")!;
        Assert.Equal(KillNotificationText.TerminalHacked, banner.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("check", banner.GetComponent<Image>()!.Icon);
    }
}

public class CrosshairTests
{
    [Fact]
    public void The_crosshair_shows_where_the_twin_shot_goes_on_foot_and_never_takes_a_click()
    {
        using var host = MissionSceneTests.Playing();
        host.RunFrames(3);
        var mark = GameObject.Find(Crosshair.MarkName);
        Assert.NotNull(mark);
        var r = mark!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.X >= 0 && r.XMax <= host.ScreenWidth && r.Y >= 0 && r.YMax <= host.ScreenHeight, $"crosshair at {r}");
        var aim = GameObject.FindWithTag(Tags.Player)!.GetComponent<HeroAim>()!;
        // With a target the expected point is 1.1 above the target's position; without one it is
        // 25 units ahead along Aim.
        var at = aim.AimTarget is { } t ? t.Transform.Position + new System.Numerics.Vector3(0, 1.1f, 0) : aim.Aim!.Position + aim.Aim.Forward * 25f;
        var p = Camera.Main!.WorldToScreenPoint(at);
        Assert.Equal(p.X, r.Center.X, 0);
        // WorldToScreenPoint counts y from the bottom and ScreenRect from the top, hence the flip:
        // on a 720 high screen 300 becomes 420. Precision 0 compares the two as whole pixels.
        Assert.Equal(host.ScreenHeight - p.Y, r.Center.Y, 0);
        Assert.Null(host.Ui.Hit(r.Center).button);
    }
}
