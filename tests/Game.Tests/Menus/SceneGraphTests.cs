using Platform;

namespace Game.Tests.Menus;

public class SceneGraphTests
{
    [Fact]
    public void The_whole_graph_is_walked_by_its_buttons()
    {
        using var m = new MenuHost();
        m.Host.Input.Press(KeyCode.Return); // the name panel is open on a fresh install
        m.Host.Input.Type("Ace");
        m.Host.RunFor(3.5f);                // the first-visit loading bar fills
        Assert.False(m.Object("MenuCanvas").Transform.Find("Loading_panel")!.GameObject.ActiveSelf);

        m.Click("StartButton");
        Assert.True(m.RunUntilScene(SceneNames.PlayerSelectionLoading, 0.1f));
        Assert.True(m.RunUntilScene(SceneNames.PlayerSelection, 4.2f));

        m.Click("BackButton");
        Assert.True(m.RunUntilScene(SceneNames.MainMenu, 0.1f));
        m.Click("StartButton");
        Assert.True(m.RunUntilScene(SceneNames.PlayerSelection, 4.3f));

        m.Click("PlayButton");
        Assert.True(m.RunUntilScene(SceneNames.LevelsLoading, 0.1f));
        Assert.True(m.RunUntilScene(SceneNames.LevelSelection, 4.2f));

        m.Click("BackButton");
        Assert.True(m.RunUntilScene(SceneNames.PlayerSelectionLoading, 0.1f));
        Assert.True(m.RunUntilScene(SceneNames.PlayerSelection, 4.2f));
        m.Click("PlayButton");
        Assert.True(m.RunUntilScene(SceneNames.LevelSelection, 4.3f));

        m.Click("Level_2"); // locked: nothing happens
        m.Host.RunFor(0.5f);
        Assert.Equal(SceneNames.LevelSelection, m.Scene);

        m.Click("Level_1");
        Assert.True(m.RunUntilScene(SceneNames.GameScene, 0.4f));
        Assert.Equal(1, m.Host.Prefs.TryGetInt(PrefKeys.CurrentMission, out var cm) ? cm : -1);

        // In the mission the panel buttons lie behind the briefing and the pause.
        PauseMission(m);
        m.Click("PauseRestartButton");
        Assert.True(m.RunUntilScene(SceneNames.GameScene, 0.1f));

        // A won mission leads through its next button to the mission selection, where the next mission waits.
        m.Host.RunFor(15.2f);
        m.Click("ContinueButton");
        Game_Controls.Kills = Mission_scenerio.enemies_num;
        m.Host.RunFor(3.5f);
        m.Click("NextButton");
        Assert.True(m.RunUntilScene(SceneNames.LevelsLoading, 0.1f));
        Assert.True(m.RunUntilScene(SceneNames.LevelSelection, 4.2f));
        m.Host.Frame();
        Assert.True(m.Object(Game.Scenes.MissionSelectionScene.ButtonName(2)).GetComponent<Animator>()!.Enabled);
        m.Click("Level_2");
        Assert.True(m.RunUntilScene(SceneNames.GameScene, 0.4f));

        PauseMission(m);
        m.Click("PauseHomeButton");
        Assert.True(m.RunUntilScene(SceneNames.MainMenu, 0.1f));

        // Second visit in this run: no loading panel, the menu at once, the name kept.
        m.Host.Frame();
        Assert.False(m.Object("MenuCanvas").Transform.Find("Loading_panel")!.GameObject.ActiveSelf);
        Assert.Equal("Ace", m.Object("PlayerName").GetComponent<Text>()!.Value);
        Assert.DoesNotContain(m.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static void PauseMission(MenuHost m)
    {
        m.Host.RunFor(15.2f);
        m.Click("ContinueButton");
        m.Click("PauseButton");
    }
}
