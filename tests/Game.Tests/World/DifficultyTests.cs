using Game.Tests.Scenes;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests.World;

public class DifficultyTests(ITestOutputHelper output)
{
    /// <summary>From mission 10 on the hazards and the raiders bring down a hero who takes the controls and stands
    /// still within 45 s.</summary>
    [Fact]
    public void An_idle_hero_loses_missions_ten_to_twenty_within_45_seconds()
    {
        var lasted = new List<string>();
        for (int n = 10; n <= 20; n++)
        {
            using var host = Missions.Load(n);
            var hud = MissionWorld.Current!.Hud!;
            host.RunFor(15.5f);
            host.ClickButton("ContinueButton");
            host.RunFrames(2);
            float t0 = Time.time;
            bool lost = host.RunUntil(() => hud.DefeatPanel.ActiveSelf, 45f);
            lasted.Add($"{n}: {Time.time - t0:0.0} s");
        }
        output.WriteLine(string.Join(", ", lasted));
        Assert.All(lasted, l => Assert.True(float.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) < 45f, string.Join(", ", lasted)));
    }

    /// <summary>The bot, which dodges missiles, keeps moving under cannons and works the turbine, wins all twenty, and
    /// the hit points it keeps fall as the missions climb.</summary>
    [Fact]
    public void The_bot_wins_all_twenty_missions_and_keeps_fewer_hit_points_in_the_late_ones()
    {
        var hp = new int[21];
        int dodges = 0, strafes = 0;
        for (int n = 1; n <= 20; n++)
        {
            using var host = Missions.Load(n);
            using var bot = new Autoplayer(host) { DriveMenus = false, MissionLimit = 1, RetryOnDefeat = false };
            Assert.True(host.RunUntil(() => bot.Done, 400f), $"mission {n} never ended");
            var r = Assert.Single(bot.Reports);
            hp[n] = r.HitPointsLeft;
            Assert.True(r.Won, $"the bot lost mission {n}; hit points left so far: {string.Join(" ", hp.Skip(1).Take(n))}");
            dodges += bot.Dodges;
            strafes += bot.Strafes;
        }
        output.WriteLine(string.Join(" ", hp.Skip(1)));
        Assert.True(hp.Skip(1).Take(5).Average() > hp.Skip(16).Average() + 20, string.Join(" ", hp.Skip(1)));
        Assert.True(dodges > 0 && strafes > 0, $"dodges {dodges}, strafes {strafes}");
    }
}
