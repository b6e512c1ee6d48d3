using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Hazards;

/// <summary>A headless frame of the last mission with its hazards at work (4 cannons firing, 6 homing missiles in flight,
/// 2 spawners, the turbine blowing) against the same mission with those taken out.</summary>
[MemoryDiagnoser]
public class HazardFrameBench
{
    [Params(false, true)]
    public bool Hazards;

    private GameHost host = null!;
    private MissileLauncher[] launchers = Array.Empty<MissileLauncher>();
    private long frames, missiles;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { Seed = 7 });
        host.Prefs.SetInt(PrefKeys.CurrentMission, MissionPlans.Count);
        host.Prefs.SetInt(PrefKeys.ItemInPlay, 0);
        host.SceneManager.Register(SceneNames.GameScene, MissionScene.Build);
        host.LoadSceneNow(SceneNames.GameScene);
        var mission = MissionWorld.Current!.Missions[^1];
        var hazards = mission.Transform.Find("Hazards")!.GameObject;
        var cannons = hazards.GetComponentsInChildren<ProximityCannon>(true);
        launchers = hazards.GetComponentsInChildren<MissileLauncher>(true);
        var spawners = hazards.GetComponentsInChildren<EnemyInst>(true);
        var turbines = hazards.GetComponentsInChildren<Turbine>(true);
        if (!Hazards)
        {
            foreach (var b in cannons.Cast<Behaviour>().Concat(launchers).Concat(spawners).Concat(turbines)) EngineObject.Destroy(b.GameObject);
            launchers = Array.Empty<MissileLauncher>();
        }
        else
        {
            // The mission has three cannons: a fourth beside the first.
            for (int k = cannons.Length; k < 4; k++)
            {
                var c = cannons[0].Transform;
                EngineObject.Instantiate(c.GameObject, c.Position + new Vector3(0, 0, 4f * k), c.Rotation, c.Parent);
            }
            // Two launchers keep three missiles each in the air, whatever the range.
            foreach (var l in launchers) { l.MaxInFlight = 3; l.Interval = 0.4f; l.Reach = 500f; }
        }
        host.RunFor(15.5f);
        host.ClickButton("ContinueButton");
        host.RunFrames(2);
        var target = GameObject.Find("HazardTarget");
        foreach (var c in EngineObject.FindObjectsOfType<ProximityCannon>()) c.cannonTarget ??= target;
        foreach (var t in EngineObject.FindObjectsOfType<Turbine>()) if (!t.active) t.Switch?.GetComponent<FanLever>()?.Throw();
        // The hero stands in the fight and never falls, so every measured frame is a mission frame.
        var hero = GameObject.FindWithTag(Tags.Player)!;
        var hp = hero.GetComponent<Health_System>()!;
        hp.healthInitial = hp.Currenthealth = 1_000_000_000;
        host.RunFor(6f);
    }

    [Benchmark]
    public void Frame()
    {
        host.Frame();
        frames++;
        foreach (var l in launchers) missiles += l.InFlight;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (frames > 0)
            Console.WriteLine($"// Hazards={Hazards}: {EngineObject.FindObjectsOfType<ProximityCannon>().Length} cannons, {(double)missiles / frames:0.0} missiles in flight on average, " +
                $"{EngineObject.FindObjectsOfType<EnemyInst>().Length} spawners, turbine running: {EngineObject.FindObjectsOfType<Turbine>().Any(t => t.active)}, hero hit points {GameObject.FindWithTag(Tags.Player)?.GetComponent<Health_System>()?.Currenthealth}");
        host.Dispose();
    }
}
