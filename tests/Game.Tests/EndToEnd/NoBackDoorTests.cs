using System.Numerics;

namespace Game.Tests.EndToEnd;

public class NoBackDoorTests
{
    /// <summary>The bot walks the hero with the movement axes, as a gamepad would; the on-screen stick stays the finger's.</summary>
    [Fact]
    public void The_bot_walks_the_hero_through_the_movement_axes_and_leaves_the_touch_stick_alone()
    {
        using var host = Missions.Load(2);
        using var bot = new Autoplayer(host) { DriveMenus = false, MissionLimit = 1, RetryOnDefeat = false };
        Vector3? start = null;
        bool walkedByAxes = false;
        host.RunUntil(() =>
        {
            var hero = MissionWorld.Current?.Heroes.FirstOrDefault(h => h.ActiveInHierarchy);
            if (hero == null) return false;
            start ??= hero.Transform.Position;
            Assert.Equal(Vector2.Zero, MissionStick.Value);
            walkedByAxes |= new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")).LengthSquared() > 0.25f;
            return Vector3.Distance(start.Value, hero.Transform.Position) > 8f;
        }, 60f);
        Assert.True(walkedByAxes);
        Assert.True(Vector3.Distance(start!.Value, MissionWorld.Current!.Heroes.First(h => h.ActiveInHierarchy).Transform.Position) > 8f);
    }

    /// <summary>The mission's world is the running scene's, whatever its object is called, and goes with the scene.</summary>
    [Fact]
    public void The_mission_world_is_reached_through_the_running_scene_not_by_name()
    {
        using var host = Missions.Load(1);
        var world = MissionWorld.Current;
        Assert.NotNull(world);
        world!.GameObject.Name = "Renamed";
        Assert.Same(world, MissionWorld.Current);

        host.SceneManager.Register("Empty", _ => new GameObject("World"));
        host.LoadSceneNow("Empty");
        Assert.Null(MissionWorld.Current);
    }
}
