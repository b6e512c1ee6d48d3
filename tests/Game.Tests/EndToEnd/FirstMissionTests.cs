using Game.Tests.Menus;
using Platform;

namespace Game.Tests.EndToEnd;

public class FirstMissionTests
{
    /// <summary>A fresh install: the menus walked by their buttons, mission 1 played by the bot through the HUD, next pressed.</summary>
    [Fact]
    public void From_a_fresh_store_the_bot_wins_mission_one_and_mission_two_opens()
    {
        using var m = new MenuHost();
        // The bot closes every ad that comes up and plays the mission; the test itself walks the menus.
        using var bot = new Autoplayer(m.Host) { DriveMenus = false, MissionLimit = 2 };
        Assert.Equal(0, m.Coins);
        m.Host.Input.Press(KeyCode.Return);
        m.Host.Input.Type("Ace");
        m.Host.RunFor(3.5f);

        m.Click("StartButton");
        Assert.True(m.RunUntilScene(SceneNames.PlayerSelection, 10f));
        m.Click("PlayButton");
        Assert.True(m.RunUntilScene(SceneNames.LevelSelection, 10f));
        m.Click("Level_1");
        Assert.True(m.RunUntilScene(SceneNames.GameScene, 2f));

        Assert.True(m.Host.RunUntil(() => bot.Reports.Count > 0, 240f), "the mission never ended");
        var report = bot.Reports[0];
        int enemies = MissionPlans.Of(1)!.Target;
        Assert.True(report.Won);
        Assert.Equal(enemies, report.Kills);
        Assert.Equal(130 * enemies, m.Coins);
        Assert.Equal(1, m.Host.Prefs.TryGetInt("CurrentMission11", out var done) ? done : 0);

        // The bot presses next on the victory panel; the mission selection then opens mission 2.
        Assert.True(m.RunUntilScene(SceneNames.LevelSelection, 30f));
        m.Host.RunFrames(2);
        var sel = m.One<level_selection>();
        Assert.False(sel.levels[1]!.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.True(sel.levels[1]!.GetComponent<Animator>()!.Enabled);
        Assert.False(sel.levels[0]!.GetComponent<Animator>()!.Enabled);
        Assert.True(sel.levels[2]!.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.DoesNotContain(m.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
