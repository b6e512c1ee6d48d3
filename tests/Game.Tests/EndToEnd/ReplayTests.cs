using System.Numerics;

namespace Game.Tests.EndToEnd;

/// <summary>A run is repeatable: the same seed and the same inputs (the bot with the same seed, pressing the same controls)
/// play a mission out the same, frame for frame.</summary>
public class ReplayTests
{
    private readonly record struct Step(int Frame, int HitPoints, int Kills, Vector3 Hero);

    private static (List<Step> Trace, MissionReport Report) Play(int mission)
    {
        using var host = Missions.Load(mission, options: new HostOptions { Seed = 2024 });
        using var bot = new Autoplayer(host, seed: 77) { DriveMenus = false, MissionLimit = 1, RetryOnDefeat = false };
        var trace = new List<Step>();
        Assert.True(host.RunUntil(() =>
        {
            var hero = MissionWorld.Current?.Heroes.FirstOrDefault(h => h.ActiveInHierarchy);
            if (hero != null)
                trace.Add(new Step(Time.frameCount, hero.GetComponent<Health_System>()!.Currenthealth, Game_Controls.Kills, hero.Transform.Position));
            return bot.Done;
        }, 400f), $"the bot did not finish mission {mission}: {bot.State}");
        return (trace, Assert.Single(bot.Reports));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void The_same_seed_and_inputs_play_the_mission_out_the_same_frame_for_frame(int mission)
    {
        var (first, firstReport) = Play(mission);
        var (second, secondReport) = Play(mission);

        // A fight happened: the hero walked, was hurt and brought enemies down.
        Assert.True(firstReport.Won);
        Assert.True(Vector3.Distance(first[0].Hero, first[^1].Hero) > 5f);
        Assert.Contains(first, s => s.HitPoints < MissionScene.HeroHitPoints);

        Assert.Equal(firstReport, secondReport);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == second[i], $"frame {first[i].Frame}: {first[i]} then {second[i]}");
    }
}
