/*
 * Plays whole missions with the bot at the controls and checks the single report it leaves against
 * the mission plan and the stored preferences. The host is declared before the bot, so the bot is
 * disposed first, while its host still exists.
 */
using Platform;

namespace Game.Tests.Scenes;

public class AutoplayerTests
{
    /// <summary>The bot wins plain missions, one with a revive point and one with a terminal, paying 130 per target.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(12)]
    public void The_bot_wins_the_mission_through_the_controls(int mission)
    {
        using var host = Missions.Load(mission);
        using var bot = new Autoplayer(host) { DriveMenus = false, MissionLimit = 1, RetryOnDefeat = false };
        Assert.True(host.RunUntil(() => bot.Done, 400f));
        var r = Assert.Single(bot.Reports);
        Assert.True(r.Won);
        Assert.Equal(MissionPlans.Of(mission)!.Target, r.Kills);
        Assert.Equal(130 * r.Kills, r.CoinsAfter - r.CoinsBefore);
        Assert.Equal(1, host.Prefs.TryGetInt(PrefKeys.MissionCompleted(mission), out var v) ? v : 0);
    }

    [Fact]
    public void A_fallen_hero_is_reported_as_a_defeat_and_pays_nothing()
    {
        using var host = Missions.Load(3);
        using var bot = new Autoplayer(host) { DriveMenus = false, MissionLimit = 1, RetryOnDefeat = false };
        // Zeroing the health 16.5 simulated seconds in forces the defeat. With RetryOnDefeat off
        // and MissionLimit at 1, the bot then has to be done within 5 more seconds.
        host.RunFor(16.5f);
        var hero = GameObject.FindWithTag(Tags.Player)!;
        hero.GetComponent<Health_System>()!.Currenthealth = 0;
        Assert.True(host.RunUntil(() => bot.Done, 5f));
        var r = Assert.Single(bot.Reports);
        Assert.False(r.Won);
        Assert.Equal(r.CoinsBefore, r.CoinsAfter);
    }
}
