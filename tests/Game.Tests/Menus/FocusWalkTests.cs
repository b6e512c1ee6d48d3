using Game.Ui;
using Platform;

namespace Game.Tests.Menus;

public class FocusWalkTests
{
    public static TheoryData<string> Screens => new() { "MainMenu", "PlayerSelection", "LevelSelection", "AdTest", "Settings", "Pause" };

    /// <summary>
    /// Settings and Pause are not scenes of their own: the first is opened by a click in the main
    /// menu, the second by Escape in a running mission. Pause therefore starts with no scene, so
    /// that the mission number is stored before the game scene loads.
    /// </summary>
    private static MenuHost Open(string screen)
    {
        var scene = screen switch { "Settings" => SceneNames.MainMenu, "Pause" => null, _ => screen };
        var m = new MenuHost(scene, p => p.SetInt(PrefKeys.Name, 1));
        if (screen == "Pause")
        {
            m.Host.Prefs.SetInt(PrefKeys.CurrentMission, 2);
            m.Host.LoadSceneNow(SceneNames.GameScene);
            m.Host.RunFor(15.2f);
            m.Host.ClickButton("ContinueButton");
            m.Host.Frame();
            m.Host.Input.Press(KeyCode.Escape);
            m.Host.Frame();
            Assert.True(MissionWorld.Current!.Hud!.PausePanel.ActiveSelf);
        }
        else m.Host.RunFor(3.2f);
        if (screen == "Settings")
        {
            m.Host.ClickButton("SettingsButton");
            m.Host.Frame();
        }
        m.Host.Frame();
        return m;
    }

    /// <summary>
    /// Distinct matters because a button below two nested canvases would be listed twice and upset
    /// the counts that the tests rely on.
    /// </summary>
    private static List<Button> Reachable() => GameHost.Current.Ui.CanvasesInOrder()
        .SelectMany(c => c.GameObject.GetComponentsInChildren<Button>()).Where(MenuKeys.Reachable).Distinct().ToList();

    /// <summary>
    /// Takes the first canvas, in canvas order, whose MenuKeys is active and whose focused button
    /// can still be clicked; null when there is none.
    /// </summary>
    private static Button? Focused() => GameHost.Current.Ui.CanvasesInOrder()
        .Select(c => c.GetComponent<MenuKeys>()).Where(k => k != null && k.IsActiveAndEnabled && k.Focused != null && MenuKeys.Reachable(k.Focused))
        .Select(k => k!.Focused).FirstOrDefault();

    /// <summary>Tab visits every button a click could reach, each once a round, and never one that is hidden or covered;
    /// the arrows alone reach every one of them from the main button as well.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_is_reached_by_keys_alone(string screen)
    {
        using var m = Open(screen);
        var all = Reachable();
        Assert.NotEmpty(all);
        var first = Focused();
        Assert.NotNull(first);
        var seen = new HashSet<Button> { first! };
        // As many presses as buttons make one full round: with four buttons they land on 2, 3, 4
        // and 1. Seeing all of them and ending on the first proves that none was visited twice.
        for (int i = 0; i < all.Count; i++)
        {
            m.Host.Input.Press(KeyCode.Tab);
            m.Host.Frame();
            m.Host.Frame(); // the key let go
            var f = Focused();
            Assert.NotNull(f);
            Assert.True(MenuKeys.Reachable(f!), $"{f!.GameObject.Name} has the focus but cannot be clicked");
            seen.Add(f);
        }
        Assert.Equal(all.Select(b => b.GameObject.Name).OrderBy(n => n), seen.Select(b => b.GameObject.Name).OrderBy(n => n));
        Assert.Same(first, Focused()); // round and back to the start

        // A breadth-first search over MenuKeys.Step, which is called directly instead of pressing
        // arrow keys. A button is queued only when first found, so the search ends even though
        // arrows can lead back.
        var byArrows = new HashSet<Button> { first! };
        var queue = new Queue<Button>(byArrows);
        var dirs = new[] { new System.Numerics.Vector2(0, -1), new(0, 1), new(-1, 0), new(1, 0) };
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            foreach (var d in dirs)
                if (MenuKeys.Step(b, d, all) is { } n && byArrows.Add(n)) queue.Enqueue(n);
        }
        Assert.Equal(all.Count, byArrows.Count);
    }

    [Fact]
    public void The_focus_starts_on_the_main_button_and_comes_back_after_a_panel()
    {
        using var m = Open(SceneNames.MainMenu);
        Assert.Equal("StartButton", Focused()!.GameObject.Name);
        // Moves the focus off the start button first; otherwise a focus that was merely reset
        // would look the same as one that was restored.
        m.Host.Input.Press(KeyCode.Tab);
        m.Host.Frame();
        var moved = Focused()!;
        Assert.NotEqual("StartButton", moved.GameObject.Name);
        m.Host.ClickButton("SettingsButton");
        m.Host.Frame();
        m.Host.Frame();
        Assert.Equal("Tab_Sound", Focused()!.GameObject.Name);
        m.Host.Input.Press(KeyCode.Escape); // back out of the settings
        m.Host.Frame();
        m.Host.Frame();
        Assert.Same(moved, Focused());
    }

    /// <summary>Tab walks in reading order (top row first, then leftmost) and Shift+Tab walks the same round backwards.
    /// Not the mission list, whose next mission's button is animated: a walk there can pass it by.</summary>
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("PlayerSelection")]
    [InlineData("AdTest")]
    [InlineData("Settings")]
    [InlineData("Pause")]
    public void Shift_tab_walks_back_the_round_tab_walks_in_reading_order(string screen)
    {
        using var m = Open(screen);
        int n = Reachable().Count;
        List<Button> Walk(bool back)
        {
            var seen = new List<Button>();
            if (back) m.Host.Input.Hold(KeyCode.LeftShift);
            for (int i = 0; i < n; i++)
            {
                m.Host.Input.Press(KeyCode.Tab);
                m.Host.Frame();
                m.Host.Frame();
                seen.Add(Focused()!);
            }
            m.Host.Input.Release(KeyCode.LeftShift);
            return seen;
        }
        var forward = Walk(back: false);
        var centres = forward.Select(b => b.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center).ToList();
        int wraps = 0;
        for (int i = 1; i < n; i++)
            if (centres[i].Y < centres[i - 1].Y || (centres[i].Y == centres[i - 1].Y && centres[i].X < centres[i - 1].X)) wraps++;
        Assert.True(wraps <= 1, $"tab left reading order {wraps} times");
        var back = Walk(back: true);
        // Back from the start: the one before it, and on round to the start again.
        Assert.Equal(forward.Take(n - 1).Reverse().Append(forward[^1]).Select(b => b.GameObject.Name), back.Select(b => b.GameObject.Name));
    }

    /// <summary>An arrow goes to the nearest button that way, preferring one in line over a nearer one off to the side.</summary>
    [Theory]
    [InlineData("MainMenu", "MusicOff", 1, 0, "SettingsButton")]
    [InlineData("MainMenu", "OtherGameButton", 0, 1, "MusicOff")]
    [InlineData("MainMenu", "SettingsButton", 1, 0, "ExitButton")]
    [InlineData("MainMenu", "RateButton", 0, -1, "StartButton")]
    [InlineData("Settings", "Tab_Sound", 1, 0, "Tab_Keyboard")]
    [InlineData("Settings", "SettingsBack", 0, -1, "Less")]
    public void Arrows_go_to_the_nearest_button_that_way(string screen, string from, int dx, int dy, string to)
    {
        using var m = Open(screen);
        var all = Reachable();
        // Throws if the named button is not reachable on this screen, so a renamed or hidden
        // button fails here and not in the comparison.
        var start = all.First(b => b.GameObject.Name == from);
        Assert.Equal(to, MenuKeys.Step(start, new System.Numerics.Vector2(dx, dy), all)?.GameObject.Name);
    }
}
