/*
 * Checks the components that tie one object to another's place: the orbit camera, the follow point
 * of the hero's light, and the choice of the drone that goes with a hero. The camera tests share
 * the Orbit helper, which puts a target off the origin and hands the host over to the caller, who
 * must dispose of it. They then hold keys, run the clock and compare angle, radius and position
 * with values worked out by hand.
 */
using System.Numerics;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.Hero;

public class FollowPointTests
{
    private static (GameHost host, cameraBehaviour cam, GameObject target) Orbit()
    {
        cameraBehaviour cam = null!;
        GameObject target = null!;
        var host = Fixture.Host(() =>
        {
            target = new GameObject("Hero");
            target.Transform.Position = new Vector3(2, 1, 3);
            cam = new GameObject("Cam").AddComponent<cameraBehaviour>();
            cam.followThis = target;
        });
        return (host, cam, target);
    }

    [Fact]
    public void The_orbit_camera_starts_along_x_half_its_radius_up_and_looks_at_the_target()
    {
        var (host, cam, _) = Orbit();
        using (host)
        {
            host.Frame();
            // Target (2, 1, 3) plus 10 along x and half of that, 5, upwards gives (12, 6, 3).
            Assert.Equal(new Vector3(12, 6, 3), cam.Transform.Position);
            var look = Vector3.Normalize(new Vector3(2, 1, 3) - cam.Transform.Position);
            Assert.True(Vector3.Dot(cam.Transform.Forward, look) > 0.9999f);
        }
    }

    [Fact]
    public void Holding_a_turn_key_turns_five_radians_a_second_and_opposite_keys_cancel()
    {
        var (host, cam, _) = Orbit();
        using (host)
        {
            host.Input.Hold(KeyCode.Keypad6);
            host.RunFor(1f);
            Assert.Equal(5f, cam.angle, 0.001f);
            // The first key is still held, so from here both are down and the angle has to stay at
            // the 5 reached before.
            host.Input.Hold(KeyCode.Keypad4);
            host.RunFor(1f);
            Assert.Equal(5f, cam.angle, 0.001f);
        }
    }

    [Fact]
    public void Zooming_in_passes_through_the_target_and_comes_out_below_it_on_the_other_side()
    {
        var (host, cam, _) = Orbit();
        using (host)
        {
            host.Input.Hold(KeyCode.Keypad8);
            host.RunFor(2f); // radius 10 -> 0: the camera sits on the target
            Assert.Equal(0f, cam.radius, 0.001f);
            // On the target itself the direction to look in has no length. Normalizing it would
            // give NaN, which would then stay in the rotation.
            Assert.False(float.IsNaN(cam.Transform.Rotation.X));
            // The radius goes on below zero to -5, which flips both offsets: 2 - 5 = -3 in x and 1
            // - 2.5 = -1.5 in y.
            host.RunFor(1f);
            Assert.Equal(new Vector3(-3, -1.5f, 3), cam.Transform.Position, new Near(0.01f));
        }
    }

    [Fact]
    public void At_time_scale_zero_the_keys_do_nothing_but_the_camera_still_follows()
    {
        var (host, cam, target) = Orbit();
        using (host)
        {
            host.Clock.TimeScale = 0f;
            host.Input.Hold(KeyCode.Keypad6);
            host.Input.Hold(KeyCode.Keypad2);
            // The target moves while time stands still. Angle 0 and radius 10 are unchanged, so
            // the camera belongs at (10, 5, 0).
            target.Transform.Position = new Vector3(0, 0, 0);
            host.RunFor(1f);
            Assert.Equal((0f, 10f), (cam.angle, cam.radius));
            Assert.Equal(new Vector3(10, 5, 0), cam.Transform.Position);
        }
    }

    /// <summary>
    /// Six drones have indexes 0 to 5, so 5 is the last valid choice. With 6 or -1 nothing is
    /// shown, and FindIndex then returns -1.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(6, -1)]
    [InlineData(-1, -1)]
    public void On_Drone_shows_the_chosen_heros_own_drone(int hero, int shown)
    {
        GameObject[] drones = null!;
        using var host = Fixture.Host(() =>
        {
            PlayerPrefs.SetInt(PrefKeys.ItemInPlay, hero);
            drones = Enumerable.Range(0, 6).Select(i => { var d = new GameObject("Drone" + i); d.SetActive(false); return d; }).ToArray();
            new GameObject("Drones").AddComponent<On_Drone>().Drone = drones;
        });
        host.Frame();
        Assert.Equal(shown, Array.FindIndex(drones, d => d.ActiveSelf));
        Assert.True(drones.Count(d => d.ActiveSelf) <= 1);
    }

    [Fact]
    public void A_follow_point_stays_on_the_hero_and_stays_put_without_one()
    {
        GameObject hero = null!, light = null!;
        using var host = Fixture.Host(() =>
        {
            hero = new GameObject("Hero") { Tag = Tags.Player };
            light = new GameObject("HeroLight");
            light.Transform.Rotation = Quat.Euler(30, 0, 0);
            light.AddComponent<Player_Target>();
        });
        hero.Transform.Position = new Vector3(4, 0, 9);
        host.Frame();
        Assert.Equal(new Vector3(4, 0, 9), light.Transform.Position);
        Assert.Equal(30f, light.Transform.EulerAngles.X, 0.01f);
        // A hidden hero no longer counts as a target: the reference is dropped, and the light
        // keeps the last place instead of jumping to the origin.
        hero.SetActive(false);
        host.Frame();
        Assert.Equal(new Vector3(4, 0, 9), light.Transform.Position);
        Assert.Null(light.GetComponent<Player_Target>()!.Target);
    }
}
