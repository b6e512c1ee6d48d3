using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Fight;

/// <summary>A headless frame of the last mission in the middle of a fight: the bot plays it from the mission list
/// through the briefing into the fight, then neither side can fall, so every measured frame is a frame of the fight
/// (shots, hits, powers, cannons, missiles and the bot's own work), frozen there however many frames are run.</summary>
[MemoryDiagnoser]
public class FightFrameBench
{
    private GameHost host = null!;
    private Autoplayer bot = null!;
    private readonly List<GameObject> enemies = new();

    [GlobalSetup]
    public void Setup()
    {
        host = Missions.ForBot(12345, MissionPlans.Count);
        bot = new Autoplayer(host) { MissionLimit = 1, RetryOnDefeat = false, MaxMissionSeconds = float.MaxValue };
        host.LoadSceneNow(GameScenes.FirstScene);
        if (!host.RunUntil(() => bot.State == "fighting", 600f)) throw new InvalidOperationException($"the bot never reached the fight: {bot.State}");
        Hold();
        host.RunFor(5f);
    }

    // The hero keeps its hit points and every enemy, spawned ones too, has more than any blow takes away.
    private void Hold()
    {
        if (GameObject.FindWithTag(Tags.Player)?.GetComponent<Health_System>() is { } hp) hp.healthInitial = hp.Currenthealth = 1_000_000_000;
        GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
            if (e.GetComponent<StatusC>() is { } s && s.health < 1_000_000) s.health = s.maxHealth = s.totalMaxHealth = 1_000_000_000;
    }

    [Benchmark]
    public void Frame()
    {
        host.Frame();
        Hold();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// bot {bot.State}, kills {Game_Controls.Kills} of {Mission_scenerio.enemies_num}, enemies about {enemies.Count}");
        bot.Dispose();
        host.Dispose();
    }
}
