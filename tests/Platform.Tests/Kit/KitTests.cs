/*
 * Exercises the ready-made gameplay components: cameras, enemy and ally behaviour, attacks,
 * vehicles, the minimap and the character motor. Each test builds a small scene in the WithScene
 * callback, sets the component's inputs or the host's input, runs frames or seconds, and then
 * compares positions, counters or references. FakeStatus gives the characters a status whose
 * freezing the test controls and whose hits and deaths it can count. VecEq supplies the tolerance
 * for positions that come out of float arithmetic.
 */
using System.Numerics;
using Platform.Kit;
using Platform.Tests.Core;
using Platform.Vehicles;

namespace Platform.Tests.Kit;

/// <summary>A stand-in status: frozen on demand, counts hits and deaths.</summary>
internal sealed class FakeStatus : Behaviour, ICharacterStatus
{
    public bool Frozen;
    public int Hits, Deaths, Power = 7;
    public bool IsFrozen => Frozen;
    public bool CanControl => true;
    public int AttackPower => Power;
    /// <summary>
    /// Counts calls, not damage: Hits rises by one whatever the amount, and the element is ignored.
    /// </summary>
    public string OnDamage(int amount, int element) { Hits++; return amount.ToString(System.Globalization.CultureInfo.InvariantCulture); }
    public void Death() => Deaths++;
}

public class OrbitCameraTests
{
    [Fact]
    public void Follows_the_target_of_the_stored_hero_at_its_height_and_distance()
    {
        GameObject cam = null!, second = null!;
        using var host = Hosts.WithScene(_ =>
        {
            // The stored number is an index into Targets, so 1 picks the second hero. It is
            // written while the scene is built, before the camera has run a frame.
            PlayerPrefs.SetInt("ItemInPlay", 1);
            var first = new GameObject("H0");
            second = new GameObject("H1");
            // Ten units aside from the first hero, so following the wrong one would show in the
            // position.
            second.Transform.Position = new Vector3(10, 0, 0);
            cam = new GameObject("Cam");
            var orbit = cam.AddComponent<OrbitCamera>();
            orbit.Targets = new[] { first.Transform, second.Transform };
            orbit.Pitch = 0f;
        });
        host.Frame();
        var o = cam.GetComponent<OrbitCamera>()!;
        // The focus point is 1.5 above the hero and the default distance is 4, so a hero at (10,
        // 0, 0) puts the camera at (10, 1.5, -4).
        Assert.Same(second.Transform, o.Target);
        // Level pitch, yaw 0: straight behind the focus point.
        Assert.Equal(new Vector3(10, 1.5f, -4), cam.Transform.Position, new VecEq());

        o.Distance = 6f;
        // The drag is made with this button held; 10 units of mouse movement turn the yaw by 12
        // degrees, or 1.2 per unit.
        host.Input.Hold(KeyCode.Mouse1);
        host.Input.AddMouseDelta(new Vector2(10, 0));
        host.Frame();
        Assert.Equal(12f, o.Yaw, 3);
        // Measures only the distance to the focus point, because after the turn the camera no
        // longer sits straight behind the hero.
        Assert.Equal(6f, Vector3.Distance(cam.Transform.Position, second.Transform.Position + new Vector3(0, 1.5f, 0)), 3);
    }

    [Fact]
    public void Something_between_the_target_and_the_camera_pulls_the_camera_in_front_of_it()
    {
        GameObject cam = null!, post = null!;
        using var host = Hosts.WithScene(_ =>
        {
            var hero = new GameObject("Hero");
            hero.AddComponent<BoxCollider>(); // the target's own collider never blocks
            post = GameObject.CreatePrimitive(PrimitiveType.Cube, "LampPost");
            post.AddComponent<BoxCollider>();
            // At the height of the focus point and between it and the camera's place at z = -4, so
            // it stands right in the line of view.
            post.Transform.Position = new Vector3(0, 1.5f, -2.5f);
            cam = new GameObject("Cam");
            var orbit = cam.AddComponent<OrbitCamera>();
            orbit.Target = hero.Transform;
            orbit.Pitch = 0f;
        });
        host.RunFor(0.2f);
        // The cube's near face is at z = -2, the margin keeps the camera 0.3 in front of it.
        Assert.Equal(new Vector3(0, 1.5f, -1.7f), cam.Transform.Position, new VecEq());
        // A hidden collider must stop blocking, and the camera must go back to its full distance
        // of 4.
        post.SetActive(false);
        host.RunFor(0.2f);
        Assert.Equal(new Vector3(0, 1.5f, -4f), cam.Transform.Position, new VecEq());
    }

    [Fact]
    public void A_shake_moves_the_camera_only_while_it_lasts()
    {
        GameObject cam = null!;
        using var host = Hosts.WithScene(_ =>
        {
            var t = new GameObject("T");
            cam = new GameObject("Cam");
            cam.AddComponent<OrbitCamera>().Target = t.Transform;
        });
        host.Frame();
        // Taken after a frame, once the camera has gone to its place, so that any difference later
        // comes from the shake.
        var rest = cam.Transform.Position;
        // The second argument is the length: a shake of 0.5 s would not be over after the single
        // frame and the 0.2 s that follow.
        cam.GetComponent<OrbitCamera>()!.Shake(0.5f, 0.1f);
        host.Frame();
        Assert.NotEqual(rest, cam.Transform.Position);
        host.RunFor(0.2f);
        Assert.Equal(rest, cam.Transform.Position, new VecEq());
    }
}

public class EnemyControllerTests
{
    /// <summary>
    /// Puts the enemy at the origin and the hero straight ahead on +Z at the given distance. The
    /// caller has to dispose the host.
    /// </summary>
    private static (GameHost host, GameObject enemy, GameObject hero, GameObject shot) Scene(float distance)
    {
        GameObject enemy = null!, hero = null!, shot = null!;
        var host = Hosts.WithScene(_ =>
        {
            hero = new GameObject("Hero") { Tag = "Player" };
            hero.Transform.Position = new Vector3(0, 0, distance);
            shot = GameObject.CreateTemplate("Shot");
            enemy = new GameObject("Enemy") { Tag = "Enemy" };
            enemy.AddComponent<FakeStatus>();
            var ec = enemy.AddComponent<EnemyController>();
            ec.Shot = shot;
            ec.FireInterval = 1f;
        });
        return (host, enemy, hero, shot);
    }

    [Fact]
    public void Walks_up_to_the_hero_faces_it_and_fires_tagged_shots_at_a_steady_rate()
    {
        var (host, enemy, hero, _) = Scene(12f);
        using var _h = host;
        // Starting 12 away, the enemy has time to close to 6 and stop there, and the 1 s interval
        // allows three shots. The extra 0.05 s keeps the end of the run clear of the third one.
        host.RunFor(3.05f);
        var ec = enemy.GetComponent<EnemyController>()!;
        Assert.Equal(6f, Vector3.Distance(enemy.Transform.Position, hero.Transform.Position), 2);
        Assert.True(Vector3.Dot(enemy.Transform.Forward, Vec3.Forward) > 0.99f);
        Assert.Equal(3, ec.ShotsFired);
        // The test gives its template neither this tag nor a ShotMover, so both must come from the
        // firing. Exactly three matches also means the template itself is not found.
        var shots = GameObject.FindGameObjectsWithTag(EnemyController.ShotTag);
        Assert.Equal(3, shots.Length);
        Assert.All(shots, s => Assert.NotNull(s.GetComponent<ShotMover>()));
    }

    [Theory]
    [InlineData(40f, false)]   // beyond notice: stays put
    [InlineData(12f, true)]    // frozen: stays put and holds fire
    public void Stays_put_when_the_hero_is_far_or_the_character_is_frozen(float distance, bool frozen)
    {
        var (host, enemy, _, _) = Scene(distance);
        using var _h = host;
        enemy.GetComponent<FakeStatus>()!.Frozen = frozen;
        // Longer than two fire intervals, so an enemy that wrongly fired would be caught. The
        // frozen row uses the same 12 units at which the other test sees it walk and shoot.
        host.RunFor(2.5f);
        // Compared without tolerance: the enemy may not drift at all.
        Assert.Equal(Vector3.Zero, enemy.Transform.Position);
        Assert.Equal(0, enemy.GetComponent<EnemyController>()!.ShotsFired);
    }
}

public class AllyAndAttackTests
{
    [Fact]
    public void A_pet_follows_its_master_hits_near_enemies_and_dies_once_when_the_master_goes()
    {
        GameObject master = null!, pet = null!, foe = null!;
        using var host = Hosts.WithScene(_ =>
        {
            master = new GameObject("Master");
            master.Transform.Position = new Vector3(20, 0, 0);
            pet = new GameObject("Pet");
            pet.AddComponent<FakeStatus>();
            pet.AddComponent<AllyAi>().Master = master;
        });
        // Time enough to come from the origin to 3 units short of the master at x = 20.
        host.RunFor(6f);
        Assert.Equal(3f, Vector3.Distance(pet.Transform.Position, master.Transform.Position), 1);

        // Created only after the scene has been running, so the pet has to notice enemies that
        // turn up later.
        foe = new GameObject("Foe") { Tag = "Enemy" };
        var foeStatus = foe.AddComponent<FakeStatus>();
        foe.Transform.Position = pet.Transform.Position + new Vector3(0, 0, 4);
        host.RunFor(3f);
        // A lower bound, so the test asks for repeated hits without fixing the exact rate.
        Assert.True(foeStatus.Hits >= 2);

        EngineObject.Destroy(master);
        // The master stays gone over several frames, and the pet must still report its death only
        // once.
        host.RunFrames(3);
        Assert.Equal(1, pet.GetComponent<FakeStatus>()!.Deaths);
    }

    [Fact]
    public void An_attack_hits_targets_in_front_and_in_range_and_the_guard_goes_by_name()
    {
        GameObject hero = null!, front = null!, behind = null!;
        using var host = Hosts.WithScene(_ =>
        {
            // Carries the tag but no Camera component, so MainCamera has to find the object by its
            // tag.
            new GameObject("Cam") { Tag = "MainCamera" };
            hero = new GameObject("Hero");
            hero.AddComponent<FakeStatus>();
            hero.AddComponent<GuardRecorder>();
            hero.AddComponent<AttackComponent>().BlockingClip = "block";
            front = new GameObject("F") { Tag = "Enemy" };
            front.AddComponent<FakeStatus>();
            // As far ahead as the other enemy is behind, so only the facing can tell them apart.
            front.Transform.Position = new Vector3(0, 0, 1.5f);
            behind = new GameObject("B") { Tag = "Enemy" };
            behind.AddComponent<FakeStatus>();
            behind.Transform.Position = new Vector3(0, 0, -1.5f);
        });
        host.Frame();
        var attack = hero.GetComponent<AttackComponent>()!;
        Assert.Equal("Cam", AttackComponent.MainCamera?.Name);
        // The return value is the number of targets hit.
        Assert.Equal(1, attack.Attack());
        Assert.Equal(1, front.GetComponent<FakeStatus>()!.Hits);
        Assert.Equal(0, behind.GetComponent<FakeStatus>()!.Hits);
        attack.Guard();
        Assert.Equal("block", hero.GetComponent<GuardRecorder>()!.Clip);
    }

    private sealed class GuardRecorder : Behaviour
    {
        public string? Clip;
        /// <summary>
        /// AttackComponent cannot know this private type, so the call arrives by method name with
        /// the clip as its argument. Renaming GuardUp would break the guard check.
        /// </summary>
        public void GuardUp(string anim) => Clip = anim;
    }
}

public class VehicleTests
{
    [Fact]
    public void The_car_speeds_up_under_throttle_turns_while_moving_and_brakes_to_a_stop()
    {
        GameObject car = null!;
        using var host = Hosts.WithScene(_ => { car = new GameObject("Car"); car.AddComponent<CarController>(); });
        var c = car.GetComponent<CarController>()!;
        c.Throttle = 1f;
        host.RunFor(1f);
        // One second at full throttle gives a speed of 10. Steady acceleration covers about 5
        // units in that time, which leaves room above the limit of 4 checked next.
        Assert.Equal(10f, c.Speed, 1);
        Assert.True(car.Transform.Position.Z > 4f);
        Assert.Equal(0f, car.Transform.Position.X, 3);

        c.Steer = 1f;
        host.RunFor(0.5f);
        Assert.True(car.Transform.Position.X > 0.1f, "steering right turns toward +X");

        c.Throttle = 0; c.Steer = 0; c.Brake = 1f;
        host.RunFor(1f);
        // Exactly zero: braking must stop at standstill and not carry on into reverse.
        Assert.Equal(0f, c.Speed);
    }

    [Fact]
    public void The_chase_camera_takes_the_shown_car_of_its_candidates_and_settles_behind_it()
    {
        GameObject red = null!, yellow = null!, cam = null!;
        using var host = Hosts.WithScene(_ =>
        {
            red = new GameObject("Red");
            // First in the candidate list but hidden, so the camera has to skip it and not simply
            // take the first entry.
            red.SetActive(false);
            yellow = new GameObject("Yellow");
            yellow.Transform.Position = new Vector3(20, 0, 0);
            cam = new GameObject("CarCam");
            cam.AddComponent<ChaseCamera>().Candidates = new[] { red.Transform, yellow.Transform };
        });
        // Leaves time to settle to within 0.001 of its place, 3 above and 7 behind the car at x =
        // 20.
        host.RunFor(3f);
        var chase = cam.GetComponent<ChaseCamera>()!;
        Assert.Same(yellow.Transform, chase.Target);
        Assert.Equal(new Vector3(20, 3, -7), cam.Transform.Position, new VecEq());
        yellow.SetActive(false);
        red.SetActive(true);
        // One frame is enough to switch targets. The position is not checked, as the camera needs
        // longer to get there.
        host.Frame();
        Assert.Same(red.Transform, chase.Target);
    }

    [Fact]
    public void A_parked_car_does_not_turn()
    {
        GameObject car = null!;
        // Full steering without throttle: the speed stays zero, and the rotation must remain
        // exactly the identity.
        using var host = Hosts.WithScene(_ => { car = new GameObject("Car"); car.AddComponent<CarController>().Steer = 1f; });
        host.RunFor(1f);
        Assert.Equal(Quaternion.Identity, car.Transform.Rotation);
    }

    [Fact]
    public void The_drone_climbs_flies_ahead_turns_and_keeps_above_its_floor()
    {
        GameObject drone = null!;
        using var host = Hosts.WithScene(_ => { drone = new GameObject("Drone"); drone.AddComponent<DroneFlightController>(); });
        var d = drone.GetComponent<DroneFlightController>()!;
        drone.Transform.Position = new Vector3(0, 5, 0);
        d.Lift = 1f;
        host.RunFor(2f);
        // From a height of 5 this takes a climb of more than 7 units in 2 s.
        Assert.True(drone.Transform.Position.Y > 12f);
        d.Lift = 0; d.Forward = 1f; d.Turn = 1f;
        host.RunFor(1f);
        // It starts out facing +Z, so it gains ground that way before the turn, past 90 degrees by
        // the end of the second, carries it round.
        Assert.True(drone.Transform.Position.Z > 1f);
        Assert.True(Quat.ToEuler(drone.Transform.Rotation).Y > 90f);
        d.Forward = 0; d.Turn = 0; d.Lift = -1f;
        // More than enough to come down from the height reached, so the final height shows the
        // floor holding against continued downward lift.
        host.RunFor(6f);
        Assert.Equal(d.MinHeight, drone.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_minimap_renders_into_its_corner_image_over_its_target_and_markers_follow_until_cleared()
    {
        GameObject hero = null!, icon = null!;
        Minimap map = null!;
        using var host = Hosts.WithScene(_ =>
        {
            hero = new GameObject("Hero");
            map = Minimap.Create(hero.Transform);
            icon = new GameObject("Icon");
            icon.AddComponent<MinimapMarker>().Target = hero.Transform;
        });
        // Moved after the scene is built, so the map and the icon must follow frame by frame and
        // not just copy the starting position.
        hero.Transform.Position = new Vector3(3, 0, 4);
        host.Frame();
        Assert.NotNull(map.Texture);
        Assert.Same(map.Texture, map.Display!.Texture);
        Assert.Same(map.Texture, map.MapCamera!.TargetTexture);
        // X and z come from the hero; the height is the map's own. The icon does the same at a
        // fixed height of 60.
        Assert.Equal(new Vector3(3, map.Height, 4), map.Transform.Position, new VecEq());
        Assert.Equal(new Vector3(3, 60, 4), icon.Transform.Position, new VecEq());
        Assert.Equal(Minimap.MarkerLayer, icon.Layer);
        host.RunFrames(4);
        // Five frames have run since the scene was built, and the map is drawn on every second
        // one, which makes two.
        Assert.Equal(2, map.Texture!.RenderCount);

        icon.GetComponent<MinimapMarker>()!.ClearTarget();
        // With its target cleared, the icon must stay at the last place it followed to, neither
        // moving along nor jumping to the origin.
        hero.Transform.Position = new Vector3(9, 0, 9);
        host.Frame();
        Assert.Equal(new Vector3(3, 60, 4), icon.Transform.Position, new VecEq());
    }

    [Fact]
    public void The_minimap_is_not_drawn_while_its_corner_is_hidden_and_is_drawn_the_frame_it_comes_back()
    {
        Minimap map = null!;
        using var host = Hosts.WithScene(_ => map = Minimap.Create(new GameObject("Hero").Transform));
        host.RunFrames(4);
        var canvas = map.Display!.GetComponentInParent<Canvas>()!;
        // The baseline for the counts below; six visible frames would add three draws to it.
        int drawn = map.Texture!.RenderCount;

        // Hidden as a cutscene hides the HUD (its canvas off), then as the image alone.
        canvas.Enabled = false;
        host.RunFrames(6);
        Assert.Equal(drawn, map.Texture.RenderCount);
        canvas.Enabled = true;
        map.Display.Enabled = false;
        host.RunFrames(6);
        Assert.Equal(drawn, map.Texture.RenderCount);

        // Back on an odd frame too: drawn at once, then every second frame again.
        if (host.Clock.FrameCount % 2 != 0) host.Frame();
        // The frame count is even here, so the next frame is an odd one, outside the usual rhythm.
        // A draw in it shows that coming back forces one.
        map.Display.Enabled = true;
        host.Frame();
        Assert.Equal(drawn + 1, map.Texture.RenderCount);
        host.RunFrames(4);
        // One draw on coming back and two more in the next four frames.
        Assert.Equal(drawn + 3, map.Texture.RenderCount);
    }
}

public class CharacterMotorTests
{
    [Fact]
    public void Walks_relative_to_the_view_turns_to_its_heading_jumps_back_to_the_ground_and_holds_still_when_frozen()
    {
        GameObject hero = null!;
        using var host = Hosts.WithScene(_ =>
        {
            var cam = new GameObject("Cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            // The 20 degree downward pitch must not affect walking: forward input has to become
            // level movement along +X.
            cam.Transform.Rotation = Quat.Euler(20, 90, 0); // looking along +X
            hero = new GameObject("Hero");
            hero.AddComponent<FakeStatus>();
            hero.AddComponent<CharacterMotor>();
        });
        host.Input.SetAxis("Vertical", 1f);
        host.RunFor(1f);
        // Full input for 1 s covers 6 units, and z staying at 0 shows that the direction comes
        // from the camera and not from the world axes.
        Assert.Equal(6f, hero.Transform.Position.X, 1);
        Assert.Equal(0f, hero.Transform.Position.Z, 3);
        Assert.True(Vector3.Dot(hero.Transform.Forward, Vec3.Right) > 0.99f);

        host.Input.SetAxis("Vertical", 0f);
        host.Input.Press(KeyCode.Space);
        host.Frame();
        // Still in the air at this point; the further second below is enough to land.
        host.RunFor(0.2f);
        Assert.True(hero.Transform.Position.Y > 0.5f);
        host.RunFor(1f);
        // Compared without tolerance, so landing must set the height to the ground and not leave
        // it slightly above or below.
        Assert.Equal(0f, hero.Transform.Position.Y);
        Assert.True(hero.GetComponent<CharacterMotor>()!.IsGrounded);

        hero.GetComponent<FakeStatus>()!.Frozen = true;
        var at = hero.Transform.Position;
        // Would move the hero if it weren't frozen; the position must then stay exactly the same.
        host.Input.SetAxis("Horizontal", 1f);
        host.RunFor(0.5f);
        Assert.Equal(at, hero.Transform.Position);
    }
}

/// <summary>
/// Treats two points less than 0.001 apart as equal, to absorb the rounding of float arithmetic.
/// </summary>
internal sealed class VecEq : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    /// <summary>
    /// Points that count as equal must share a hash, and two close ones could fall on either side
    /// of any rounding, so all get the same value.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
