/*
 * Checks two limits of the autoplayer in the menus: which mission it may choose, and how long it
 * waits before giving up.
 */
using Game.Tests.Menus;
using Platform;

namespace Game.Tests.EndToEnd;

public class AutoplayLimitsTests
{
    [Fact]
    public void The_bot_picks_only_a_mission_the_screen_unlocks()
    {
        // Mission 3 completed and nothing below it: missions 1 and 2 stay locked, 3 and 4 are open.
        using var m = new MenuHost(SceneNames.LevelSelection, p => { p.SetInt(PrefKeys.Name, 1); p.SetInt(PrefKeys.MissionCompleted(3), 1); });
        using var bot = new Autoplayer(m.Host);
        Assert.True(m.RunUntilScene(SceneNames.GameScene, 10f), $"the bot is stuck: {bot.State} in {m.Scene}, mission {m.Host.Prefs.TryGetInt(PrefKeys.CurrentMission, out var c)} {c}, {bot.GaveUp}");
        // Mission 3 is open too but already completed, so the bot is expected to take 4.
        Assert.Equal(4, m.Host.Prefs.TryGetInt(PrefKeys.CurrentMission, out var n) ? n : 0);
        Assert.Null(bot.GaveUp);
    }

    [Fact]
    public void A_bot_that_cannot_get_on_gives_up_with_a_message_after_a_bounded_time()
    {
        using var m = new MenuHost(SceneNames.MainMenu, p => p.SetInt(PrefKeys.Name, 1));
        // With menu driving off nothing leaves the main menu, so the 2 s limit must expire well
        // inside the 5 s allowed below.
        using var bot = new Autoplayer(m.Host) { DriveMenus = false, MaxMenuSeconds = 2f };
        Assert.True(m.Host.RunUntil(() => bot.Done, 5f));
        Assert.StartsWith("still on MainMenu after 2 s", bot.GaveUp);
        // Giving up must also reach the log as an error, since other tests read the log to detect
        // failures.
        Assert.Contains(m.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Autoplay gave up: still on MainMenu", StringComparison.Ordinal));
    }
}
