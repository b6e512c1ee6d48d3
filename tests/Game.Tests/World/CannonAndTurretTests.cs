/*
 * Checks a cannon that warns and fires by distance and a turret that turns and tilts toward a
 * target. The Cannon and TurretRig helpers build small scenes inside Fixture.Host, and the tests
 * then move the target or run time and read back sounds, shots, balls and angles. Timing matters
 * throughout: the run lengths are chosen to fall between shots or past a ball's lifetime. Angles
 * are local to the turret's nodes, with the heading on the yaw node's Z and the tilt on the pitch
 * nodes' X.
 */
using System.Numerics;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.World;

public class CannonAndTurretTests
{
    /// <summary>
    /// Holds what a cannon test needs to reach. The fields start as null and are filled by Cannon,
    /// so a Rig is usable only once that method has returned it.
    /// </summary>
    private sealed class Rig
    {
        public GameHost Host = null!;
        public ProximityCannon Cannon = null!;
        public GameObject Target = null!;
        public GameObject Ball = null!;
        /// <summary>
        /// Plays are counted by clip name over the whole run, and a clip that was never played
        /// gives 0.
        /// </summary>
        public int Sounds(string clip) => ((HeadlessRenderer)Host.Renderer).SoundsPlayed.GetValueOrDefault(clip);
        /// <summary>
        /// Fired balls are recognised by the name a clone gets, which keeps the template "Ball" out
        /// of the count; destroyed ones are skipped too.
        /// </summary>
        public int Balls => SceneManager.GetActiveScene().GetRootGameObjects().Count(g => g.Name == "Ball(Clone)" && !g.IsDestroyed);
    }

    private static Rig Cannon(float targetDistance, float life = 5f)
    {
        var r = new Rig();
        r.Host = Fixture.Host(() =>
        {
            r.Ball = GameObject.CreateTemplate("Ball");
            r.Ball.AddComponent<SphereCollider>().Radius = 0.3f;
            // Without gravity the ball keeps to the barrel's line, so its speed along Z comes from
            // the shot alone.
            r.Ball.AddComponent<Rigidbody>().UseGravity = false;
            r.Target = new GameObject("Target");
            r.Target.Transform.Position = new Vector3(0, 0, targetDistance);
            var go = new GameObject("Cannon");
            // The cannon stays inactive until its children, audio sources and fields are in place,
            // so that it first runs on a complete rig.
            go.SetActive(false);
            var shaft = new GameObject("Shaft");
            shaft.Transform.SetParent(go.Transform, false);
            var head = new GameObject("Head");
            head.Transform.SetParent(shaft.Transform, false);
            head.Transform.LocalPosition = new Vector3(0, 1, 0);
            var spawn = new GameObject("Spawn");
            spawn.Transform.SetParent(head.Transform, false);
            spawn.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
            go.AddComponent<AudioSource>().Clip = new AudioClip("warn", 1f);
            go.AddComponent<AudioSource>().Clip = new AudioClip("boom", 1f);
            // Playing on awake would sound both clips at activation and spoil the counts that the
            // tests compare.
            foreach (var s in go.GetComponents<AudioSource>()) s.PlayOnAwake = false;
            r.Cannon = go.AddComponent<ProximityCannon>();
            r.Cannon.cannonTarget = r.Target;
            r.Cannon.cannonBall = r.Ball;
            r.Cannon.cannonBallLife = life;
            go.SetActive(true);
        });
        return r;
    }

    /// <summary>Firing needs the target closer than the range less 5 m; aiming only needs it inside the range.</summary>
    [Theory]
    [InlineData(37f, 0, 1)]
    [InlineData(34.9f, 3, 1)]
    [InlineData(30f, 3, 1)]
    [InlineData(40f, 0, 0)]
    public void The_cannon_fires_every_two_seconds_inside_range_less_five_and_warns_inside_range(float distance, int shots, int warnings)
    {
        // The rows bracket the two limits: at 40 m nothing happens, at 37 m the cannon only warns,
        // and at 34.9 m it also fires.
        var r = Cannon(distance);
        // The first shot comes almost at once and the next ones two seconds apart, so 4.5 s holds
        // three: near 0, 2 and 4 s.
        r.Host.RunFor(4.5f);
        Assert.Equal(shots, r.Cannon.Fired);
        Assert.Equal(shots, r.Sounds("boom"));
        Assert.Equal(warnings, r.Sounds("warn"));
    }

    [Fact]
    public void The_warning_plays_once_per_entry_and_again_after_the_target_left_and_came_back()
    {
        var r = Cannon(20f);
        r.Host.RunFor(3f);
        Assert.Equal(1, r.Sounds("warn"));
        r.Target.Transform.Position = new Vector3(0, 0, 60);
        // The cannon needs time to notice that the target is gone; if it were moved out and back
        // without running frames, no new entry would be seen.
        r.Host.RunFor(0.5f);
        r.Target.Transform.Position = new Vector3(0, 0, 20);
        r.Host.RunFor(0.5f);
        Assert.Equal(2, r.Sounds("warn"));
    }

    [Fact]
    public void A_ball_flies_from_the_muzzle_along_the_barrel_and_is_removed_after_its_lifetime()
    {
        var r = Cannon(30f, life: 1f);
        r.Host.RunFrames(3);
        var ball = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.Name == "Ball(Clone)");
        // 5000 x mass for one 0.02 s step: 100 m/s along the barrel.
        Assert.InRange(ball.GetComponent<Rigidbody>()!.Velocity.Z, 90f, 101f);
        r.Host.RunFor(0.9f);
        Assert.Equal(1, r.Balls);
        // About 1.1 s have now passed: beyond the ball's 1 s lifetime but before the second shot
        // at 2 s, so a count of 0 can only mean removal.
        r.Host.RunFor(0.2f);
        Assert.Equal(0, r.Balls);
    }

    private static (GameHost, Turret, Transform yaw, Transform[] pitch) TurretRig(Vector3? target, int pitchNodes, bool yawOn = true, float startYaw = 0f)
    {
        Turret t = null!;
        var host = Fixture.Host(() =>
        {
            var go = new GameObject("Turret");
            var pivot = new GameObject("Pivot");
            pivot.Transform.SetParent(go.Transform, false);
            // Tipping the pivot by -90 about X makes its local Z axis point up, so a turn of the
            // yaw node about Z is a heading.
            pivot.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            var yaw = new GameObject("Yaw");
            yaw.Transform.SetParent(pivot.Transform, false);
            yaw.Transform.LocalEulerAngles = new Vector3(0, 0, startYaw);
            for (int i = 0; i < pitchNodes; i++)
            {
                var p = new GameObject("Pitch" + i);
                p.Transform.SetParent(yaw.Transform, false);
                // The pitch nodes start at different angles, 0 and 7, so finding them equal later
                // shows that the turret made them so.
                p.Transform.LocalEulerAngles = new Vector3(0, 0, 7 * i);
            }
            t = go.AddComponent<Turret>();
            // Reset finds the nodes by walking the children, so it must run after the hierarchy is
            // built. The fields set below come later, so it cannot overwrite them.
            t.Reset();
            t.enableYaw = yawOn;
            t.yawSpeed = t.pitchSpeed = 90f;
            if (target is { } at)
            {
                var tg = new GameObject("Target");
                tg.Transform.Position = at;
                t.target = tg.Transform;
            }
        });
        return (host, t, t.yaw!, t.pitch!);
    }

    [Fact]
    public void The_reset_fills_pivot_yaw_and_pitch_from_the_children_and_stops_at_the_first_failed_test()
    {
        var (_, t, yaw, pitch) = TurretRig(null, 2);
        Assert.Equal("Yaw", yaw.GameObject.Name);
        Assert.Equal(new[] { "Pitch0", "Pitch1" }, pitch.Select(p => p.GameObject.Name));
        t.Transform.GetChild(0).GetChild(0).SetParent(null);
        // Yaw has just been detached from the pivot. The field is cleared by hand, so if it is
        // still null after Reset, no yaw node was found.
        t.yaw = null;
        t.Reset();
        Assert.Null(t.yaw);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void The_turret_turns_and_tilts_toward_its_target_and_all_pitch_nodes_share_the_first_ones_angles(bool yawOn, int pitchNodes)
    {
        // Up and to the right: heading 45, looking up 20 degrees (negative: positive is looking down).
        var at = new Vector3(10, 10 * MathF.Sqrt(2) * MathF.Tan(20 * MathF.PI / 180), 10);
        // The target is 14.14 m away on the ground and 5.15 m up. With yaw off the tilt is still
        // 20 degrees, so it uses that full ground distance; the 10 m along Z alone would give
        // about 27.
        var (host, _, yaw, pitch) = TurretRig(at, pitchNodes, yawOn);
        host.RunFor(3f);
        Assert.Equal(yawOn ? 45f : 0f, yaw.LocalEulerAngles.Z, 0.5f);
        // With no pitch nodes there is nothing to index; this row only shows that the yaw works
        // without them.
        if (pitchNodes == 0) return;
        // Angles read back between 0 and 360, so looking up by 20 degrees shows as 340.
        Assert.Equal(340f, pitch[0].LocalEulerAngles.X, 0.5f);
        Assert.Equal(pitch[0].LocalEulerAngles, pitch[1].LocalEulerAngles);
    }

    [Fact]
    public void From_350_degrees_the_turret_takes_the_short_way_round_to_10()
    {
        var heading10 = new Vector3(MathF.Sin(10 * MathF.PI / 180), 0, MathF.Cos(10 * MathF.PI / 180)) * 20f;
        var (host, _, yaw, _) = TurretRig(heading10, 1, startYaw: 350f);
        // Three frames are enough to tell the direction. The short way is 20 degrees up through
        // 360; the long way would already show an angle just below 350.
        host.RunFrames(3);
        float z = yaw.LocalEulerAngles.Z;
        Assert.True(z > 350f || z < 10f, $"went the long way: {z}");
        host.RunFor(2f);
        Assert.Equal(10f, yaw.LocalEulerAngles.Z, 0.5f);
    }

    [Fact]
    public void A_turret_without_a_target_keeps_its_pose()
    {
        var (host, _, yaw, pitch) = TurretRig(null, 1, startYaw: 33f);
        host.RunFor(1f);
        Assert.Equal(33f, yaw.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(0f, pitch[0].LocalEulerAngles.X, 0.01f);
    }
}
