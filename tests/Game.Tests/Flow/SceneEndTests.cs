using System.Runtime.CompilerServices;
using Platform;

namespace Game.Tests.Flow;

public class SceneEndTests
{
    // Taken in a method of its own, so no local of the test keeps the mission's objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string What, WeakReference Ref)> Watch(GameHost host)
    {
        var world = MissionWorld.Current!;
        var wall = EngineObject.FindObjectsOfType<BoxCollider>().First(b => b.GameObject.CompareTag(Tags.Wall));
        return new()
        {
            ("the scene", new WeakReference(host.SceneManager.ActiveScene)),
            ("its world", new WeakReference(world)),
            ("the hero", new WeakReference(world.Heroes[0])),
            ("the victory panel", new WeakReference(world.Hud!.VictoryPanel)),
            ("a wall", new WeakReference(wall)),
        };
    }

    /// <summary>Whatever the engine and the bot kept from a mission (query results, input snapshots, the scene's world,
    /// the bot's hazards) must not outlive it: an ended mission held through the loading screens is promoted by the
    /// next collection and dies old, which is what makes full collections.</summary>
    [Fact]
    public void A_mission_the_bot_played_is_let_go_once_the_loading_screen_shows()
    {
        using var host = Missions.Load(1);
        host.SceneManager.Register(SceneNames.LevelsLoading, LoadingScene.For(SceneNames.LevelSelection, "PREPARING MISSIONS", 1));
        // Two missions asked for, so the bot goes on from the victory panel to the loading screen as in a run.
        using var bot = new Autoplayer(host) { DriveMenus = false, MissionLimit = 2, RetryOnDefeat = false };
        Assert.True(host.RunUntil(() => bot.Reports.Count == 1, 400f));
        var watched = Watch(host);

        Assert.True(host.RunUntil(() => host.SceneManager.ActiveScene.Name == SceneNames.LevelsLoading, 30f));
        host.RunFrames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Empty(watched.Where(w => w.Ref.IsAlive).Select(w => w.What));
    }
}
