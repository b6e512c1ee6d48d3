/*
 * Exercises physics through movement that scripts make: trigger shots whose transforms change in
 * Update, character controllers moved by small Move calls, and bodies left resting for a long
 * time. The shot tests pair a Mover with contact logs, so the physics step has to work out the
 * path between two positions instead of reading a velocity. The walking tests build a hero with
 * Hero or GameHero; Run turns an angle and a number of moves into Move calls and returns the
 * height after each, which shows hops that the final position would hide.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.PhysicsTests;

/// <summary>Physics the way the game's scripts drive it: shots moved by their transforms, a hero walking kerbs and corners.</summary>
public class GameUseTests
{
    /// <summary>Moves its object along +X by its transform every frame, as the game's shots do.</summary>
    private sealed class Mover : Behaviour
    {
        public float Speed;
        /// <summary>
        /// Neither the body's velocity nor MovePosition is used, so the step only sees that the
        /// transform has jumped by Speed × deltaTime.
        /// </summary>
        protected internal override void Update() => Transform.Position += Vec3.Right * (Speed * Time.deltaTime);
    }

    private static GameObject KinematicShot(string name, Vector3 at, float speed)
    {
        var shot = World.Ball(name, at, radius: 0.35f, trigger: true, gravity: false);
        shot.GetComponent<Rigidbody>()!.IsKinematic = true;
        shot.AddComponent<Mover>().Speed = speed;
        return shot;
    }

    /// <summary>
    /// Speed and frame length together set the gap between two positions the physics can see: 0.2 m
    /// in the first case and 3.33 m in the last, against a target 1 m deep.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.02f)]
    [InlineData(55f, 0.05f)]   // a vehicle shot on a slow machine: 2.75 m a frame
    [InlineData(200f, 0.02f)]  // 4 m a step against a 1 m target
    [InlineData(200f, 1f / 60f)]
    public void A_kinematic_shot_moved_by_its_transform_reaches_both_sides_once(float speed, float frame)
    {
        using var host = Hosts.Empty(frame);
        var target = World.Box("Target", new Vector3(10, 0, 0), Vector3.One, trigger: false);
        var targetLog = target.AddComponent<ContactLog>();
        var shot = KinematicShot("Shot", Vector3.Zero, speed);
        var shotLog = shot.AddComponent<ContactLog>();
        host.RunFor(30f / speed + 0.2f);
        Assert.True(shot.Transform.Position.X > 20f);
        // A slow shot overlaps the target for several steps and a fast one may cross it within
        // one, so the stays differ from case to case and only enter and exit are compared.
        Assert.Equal(["Enter:Shot", "Exit:Shot"], targetLog.Folded().Where(c => !c.StartsWith("Stay")));
        Assert.Equal(["Enter:Target", "Exit:Target"], shotLog.Folded().Where(c => !c.StartsWith("Stay")));
    }

    [Fact]
    public void A_blow_moved_by_its_transform_reaches_a_hero_controller_and_back()
    {
        using var host = Hosts.Empty(1f / 60f);
        var hero = new GameObject("Hero");
        hero.Transform.Position = new Vector3(0, 1, 0);
        hero.AddComponent<CharacterController>();
        var heroLog = hero.AddComponent<ContactLog>();
        var blow = KinematicShot("Punch", new Vector3(-3, 1, 0), 3f);
        var blowLog = blow.AddComponent<ContactLog>();
        // In two seconds the blow travels from x = -3 to 3, right through a hero who never calls
        // Move, so the contact has to be found from the blow's motion alone.
        host.RunFor(2f);
        Assert.Equal(["Enter:Punch", "Stay*:Punch", "Exit:Punch"], heroLog.Folded());
        Assert.Equal(["Enter:Hero", "Stay*:Hero", "Exit:Hero"], blowLog.Folded());
    }

    [Fact]
    public void A_shot_placed_by_its_script_after_it_appears_does_not_hit_what_lies_between()
    {
        using var host = World.Empty();
        var between = World.Box("Between", new Vector3(5, 0, 0), Vector3.One);
        var log = between.AddComponent<ContactLog>();
        host.Frame();
        var shot = KinematicShot("Shot", Vector3.Zero, 0f);
        // No frame may run between creating the shot and this line. The first place a step sees
        // must count as its start; a sweep from the origin to 10 would hit the box at 4.5 to 5.5.
        shot.Transform.Position = new Vector3(10, 0, 0); // appears at the origin, the gun puts it at the muzzle
        host.RunFrames(3);
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void A_shot_that_destroys_itself_on_enter_leaves_no_errors_and_one_exit_for_the_target()
    {
        using var host = World.Empty();
        var enemy = World.Box("Enemy", new Vector3(5, 0, 0), Vector3.One);
        enemy.AddComponent<Rigidbody>().IsKinematic = true;
        var enemyLog = enemy.AddComponent<ContactLog>();
        var shot = KinematicShot("Shot", Vector3.Zero, 20f);
        var shotLog = shot.AddComponent<ContactLog>();
        // Destroying the shot inside its own callback ends the contact with one side gone: the
        // shot hears no exit, but the enemy must still get exactly one.
        shotLog.OnEnter = (self, _) => EngineObject.Destroy(self.GameObject);
        host.RunFor(1f);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(["Enter:Enemy"], shotLog.Calls);
        Assert.Equal("Enter:Shot", enemyLog.Calls[0]);
        Assert.Equal("Exit:Shot", enemyLog.Calls[^1]);
        Assert.Single(enemyLog.Calls, c => c.StartsWith("Exit"));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missed_ray_leaves_a_hit_that_is_safe_to_read()
    {
        using var host = World.Empty();
        host.Frame();
        Assert.False(Physics.Raycast(Vector3.Zero, Vec3.Forward, out var hit, 10f));
        Assert.Null(hit.Collider);
        Assert.Null(hit.Transform);
        Assert.Null(hit.GameObject);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(0f, hit.Distance);
    }

    [Theory]
    [InlineData("sphere on box")]
    [InlineData("upright capsule on box")]
    [InlineData("lying capsule on box")]
    [InlineData("box on box")]
    public void A_body_resting_on_a_box_is_still_after_600_steps(string what)
    {
        using var host = World.Empty();
        World.Ground();
        World.Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        var go = new GameObject("Body");
        go.Transform.Position = new Vector3(0.1f, 2.5f, 0.05f);
        // The resting height is the crate's top at 1 plus half the body's height: 1 + 0.5 for the
        // sphere, 1 + 1 for the upright capsule and 1 + 0.3 for the lying one.
        float rest;
        switch (what)
        {
            case "sphere on box": go.AddComponent<SphereCollider>(); rest = 1.5f; break;
            case "upright capsule on box": go.AddComponent<CapsuleCollider>(); rest = 2f; break;
            case "lying capsule on box": { var c = go.AddComponent<CapsuleCollider>(); c.Direction = 0; c.Radius = 0.3f; rest = 1.3f; break; }
            default: go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f); rest = 1.4f; break;
        }
        var body = go.AddComponent<Rigidbody>();
        // Standing on its round end the capsule could tip over, and the expected height of 2 would
        // no longer hold.
        if (what == "upright capsule on box") body.FreezeRotation = true; // a standing figure
        host.RunFrames(600);
        Assert.InRange(go.Transform.Position.Y, rest - 0.02f, rest + 0.01f);
        Assert.True(body.Velocity.Length() < 0.01f, $"velocity {body.Velocity}");
        Assert.True(body.AngularVelocity.Length() < 0.01f, $"spin {body.AngularVelocity}");
        // After 12 s of rest, one more second checks for slow sinking or creep that the wider
        // range above would let through.
        float y = go.Transform.Position.Y;
        host.RunFrames(50);
        Assert.Equal(y, go.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_capsule_body_hits_a_box_wall_and_stops()
    {
        using var host = World.Empty();
        World.Box("Wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        var go = new GameObject("Capsule");
        var c = go.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0, 0.2f, 0);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        body.Velocity = new Vector3(8, 0, 0);
        host.RunFor(2f);
        Assert.InRange(go.Transform.Position.X, 3.95f, 4.01f); // face at 4.5, radius 0.5
        // The collider's centre sits 0.2 m above the object and gravity is off, so this height
        // shows that hitting the wall has pushed the capsule neither up nor down.
        Assert.Equal(0.2f, c.Bounds.Center.Y, 3);
    }

    private static CharacterController Hero(Vector3 feet)
    {
        var go = new GameObject("Hero");
        go.Transform.Position = feet + new Vector3(0, 1f, 0);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        return cc;
    }

    [Fact]
    public void A_hero_walks_up_a_kerb_and_into_a_building_corner_without_entering_it()
    {
        using var host = World.Empty();
        World.Ground(size: 100f);
        World.Box("Sidewalk", new Vector3(10, 0.125f, 0), new Vector3(10, 0.25f, 20));
        // Two buildings meeting in a corner at x = 10, z = 3.
        World.Box("Building", new Vector3(12, 5.25f, 0), new Vector3(4, 10, 20));
        World.Box("Annex", new Vector3(8.5f, 5.25f, 5), new Vector3(3, 10, 4));
        var cc = Hero(new Vector3(0, 0, -1));
        host.Frame();
        var last = new List<Vector3>();
        // The moves ask for 20 m in X and 6 m in Z, well past the corner. With radius 0.4 the hero
        // should stop at 10 - 0.4 = 9.6 and 3 - 0.4 = 2.6, which takes about 120 moves, so the
        // last ten positions are taken while it is wedged in.
        for (int i = 0; i < 200; i++)
        {
            cc.Move(new Vector3(0.1f, -0.1f, 0.03f));
            if (i >= 190) last.Add(cc.Transform.Position);
        }
        var p = cc.Transform.Position;
        Assert.True(cc.IsGrounded);
        Assert.Equal(1.25f, p.Y, 2); // on the sidewalk
        Assert.InRange(p.X, 9.55f, 9.61f);
        Assert.InRange(p.Z, 2.55f, 2.61f);
        Assert.True(last.Max(v => v.X) - last.Min(v => v.X) < 1e-3f && last.Max(v => v.Z) - last.Min(v => v.Z) < 1e-3f, "no jitter in the corner");
    }

    /// <summary>The hero as the mission builds it: feet at the origin, a step offset as large as its radius.</summary>
    private static CharacterController GameHero()
    {
        var cc = new GameObject("Hero").AddComponent<CharacterController>();
        // Center is half of Height, so Transform.Position.Y is the height of the feet and can be
        // compared directly with 0 or with the height of a kerb.
        cc.Radius = 0.45f; cc.Height = 1.9f; cc.Center = new Vector3(0, 0.95f, 0); cc.StepOffset = 0.45f;
        return cc;
    }

    /// <summary>Runs a hero into a direction for a number of frames as the hero script does: 6.5 m/s, falling 2 m/s while grounded.</summary>
    private static List<float> Run(CharacterController cc, float angle, int frames)
    {
        float a = angle * Mathf.Deg2Rad, fall = 2f, dt = 1f / 60f;
        Vector3 dir = new(MathF.Cos(a), 0, MathF.Sin(a));
        var heights = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            // While grounded the fall speed goes back to 2 m/s, which keeps pressing the hero
            // down; in the air it grows by 20 / 60 = 0.33 m/s a move. The time step is fixed here
            // because no host frames run inside the loop.
            fall = cc.IsGrounded ? 2f : fall + 20f * dt;
            cc.Move(dir * (6.5f * dt) + new Vector3(0, -fall * dt, 0));
            heights.Add(cc.Transform.Position.Y);
        }
        return heights;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void The_hero_pushing_into_a_wall_stays_on_the_ground(float angle)
    {
        using var host = World.Empty();
        World.Ground(size: 200f);
        World.Box("Building", new Vector3(12, 5, 0), new Vector3(4, 10, 40));
        var cc = GameHero();
        host.Frame();
        var heights = Run(cc, angle, 200);
        Assert.Equal(9.55f, cc.Transform.Position.X, 3);
        // The hero is stopped at 10 - 0.45 = 9.55 after about 89 moves head on and 102 at 30°, so
        // skipping 120 leaves only heights taken against the wall, where the large step offset
        // must not lift it.
        Assert.All(heights.Skip(120), y => Assert.Equal(0f, y, 3));
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(60f, 0.25f)]
    [InlineData(0f, 0.38f)]
    public void The_hero_runs_up_a_kerb(float angle, float kerb)
    {
        using var host = World.Empty();
        World.Ground(size: 200f);
        World.Box("Sidewalk", new Vector3(25, kerb / 2, 0), new Vector3(40, kerb, 200));
        var cc = GameHero();
        host.Frame();
        // The count asks for about 12 m of travel in X whatever the angle: 110 moves at 0° and 221
        // at 60°. The check at 11.5 therefore leaves less than half a metre to be lost at the
        // kerb, which starts at x = 5.
        Run(cc, angle, (int)(12f / (6.5f / 60f * MathF.Cos(angle * Mathf.Deg2Rad))));
        Assert.True(cc.Transform.Position.X > 11.5f, $"at {cc.Transform.Position}");
        Assert.Equal(kerb, cc.Transform.Position.Y, 2);
    }
}
