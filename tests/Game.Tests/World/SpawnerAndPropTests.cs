/*
 * Checks the enemy spawner and a set of scene props: a kill zone, a turbine with its lever, a
 * camera follower, a watcher, a moving platform and a lighting prop. The spawner tests share
 * Spawner, which builds a host with two heroes and returns the pieces as a SpawnRig; they move or
 * destroy the current copy and see what stands there a frame or two later. The prop tests build
 * their objects in Fixture.Host and drive them by stepping frames, by calling trigger handlers
 * through Fixture, or both. Some of the state they touch is static, such as the kill count and the
 * form number.
 */
using System.Numerics;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.World;

public class SpawnerAndPropTests
{
    private sealed class SpawnRig
    {
        public GameHost Host = null!;
        public EnemyInst Inst = null!;
        public GameObject[] Heroes = null!;
        public List<string> Spawned = new();
    }

    /// <summary>
    /// Makes the host by hand so that prefs can write to its store after the host exists and before
    /// the scene loads; the spawner then starts with those values in place. No frame has been run
    /// on return, so callers step one before reading Current.
    /// </summary>
    private static SpawnRig Spawner(int first, Action<GameHost>? prefs = null)
    {
        var r = new SpawnRig();
        r.Host = new GameHost(new HostOptions { FixedFrameTime = Fixture.Step });
        prefs?.Invoke(r.Host);
        r.Host.SceneManager.Register("Test", _ =>
        {
            var templates = new[] { "First", "Second", "Third" }.Select(n => GameObject.CreateTemplate(n)).ToArray();
            r.Heroes = new GameObject[2];
            for (int i = 0; i < 2; i++)
            {
                r.Heroes[i] = new GameObject("Hero" + i);
                // The heroes stand 100 m apart, each with a spawn point 10 m ahead as a child, so
                // a copy's position shows which hero it was spawned for.
                r.Heroes[i].Transform.Position = new Vector3(100 * i, 0, 0);
                var point = new GameObject("Enemy_Point");
                point.Transform.SetParent(r.Heroes[i].Transform, false);
                point.Transform.LocalPosition = new Vector3(0, 0, 10);
            }
            var go = new GameObject("Spawner");
            r.Inst = go.AddComponent<EnemyInst>();
            r.Inst.Enemyprefeb = templates;
            r.Inst.GamePlayers = r.Heroes;
            r.Inst.First_Prefeb_Iteration = first;
        });
        r.Host.LoadSceneNow("Test");
        return r;
    }

    /// <summary>
    /// Strips the suffix that instantiating adds, leaving the template's name.
    /// </summary>
    private static string Kind(GameObject? copy) => copy!.Name.Replace("(Clone)", "");

    /// <summary>
    /// With first = 2 the pattern is two of the first template and one other, repeated; with 0 the
    /// first never comes. Second and Third are both written as R, so the random pick cannot change
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(2, "F F R F F R F")]
    [InlineData(0, "R R R R")]
    [InlineData(1, "F R F R")]
    public void The_spawner_spawns_the_first_template_n_times_then_one_random_other(int first, string expected)
    {
        var r = Spawner(first);
        var seen = new List<string>();
        r.Host.RunFrames(1);
        for (int i = 0; i < expected.Split(' ').Length; i++)
        {
            seen.Add(Kind(r.Inst.Current) == "First" ? "F" : "R");
            // Walked off 30 m: replaced at the spawn point in the same frame.
            r.Inst.Current!.Transform.Position = new Vector3(0, 0, -30);
            r.Host.RunFrames(1);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// Both limits are inclusive: 1.0 and 30 replace the copy, 1.05 and 29.95 leave it. The hero in
    /// play stands at the origin, so z is the distance. The copy is ahead of him here and behind
    /// him in the test above, and is replaced at 30 m either way.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.05f, false)]
    [InlineData(29.95f, false)]
    [InlineData(30f, true)]
    public void A_copy_that_reached_the_hero_or_was_left_30_m_behind_is_replaced_at_the_spawn_point(float distance, bool replaced)
    {
        var r = Spawner(1);
        r.Host.RunFrames(1);
        var copy = r.Inst.Current!;
        copy.Transform.Position = new Vector3(0, 0, distance);
        r.Host.RunFrames(1);
        Assert.Equal(replaced, r.Inst.Current != copy);
        Assert.Equal(replaced, copy.IsDestroyed);
        if (replaced) Assert.Equal(new Vector3(0, 0, 10), r.Inst.Current!.Transform.Position);
    }

    [Fact]
    public void A_killed_copy_is_followed_by_a_fresh_one()
    {
        var r = Spawner(1);
        r.Host.RunFrames(1);
        EngineObject.Destroy(r.Inst.Current);
        r.Host.RunFrames(2);
        // One for the first copy and one for its replacement; a spawner that spawned on both
        // frames would show more.
        Assert.Equal(2, r.Inst.Spawned);
        Assert.False(r.Inst.Current!.IsDestroyed);
    }

    /// <summary>
    /// ItemInPlay alone picks the hero in the first two rows. In the third CurrentItemInPlay says 0
    /// while ItemInPlay says 1, and hero 0 wins.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(null, 0, 0)]
    [InlineData(0, 1, 0)]
    public void The_spawner_follows_the_hero_in_play_and_the_older_key_when_a_store_has_it(int? current, int inPlay, int followed)
    {
        var r = Spawner(1, h =>
        {
            h.Prefs.SetInt(PrefKeys.ItemInPlay, inPlay);
            // Left unwritten for null, because a missing key and a key holding 0 mean different
            // things here.
            if (current is { } c) h.Prefs.SetInt(PrefKeys.CurrentItemInPlay, c);
        });
        r.Host.RunFrames(1);
        Assert.Same(r.Heroes[followed], r.Inst.Player);
        Assert.Equal(r.Heroes[followed].Transform.Position + new Vector3(0, 0, 10), r.Inst.Current!.Transform.Position);
    }

    [Fact]
    public void The_kill_zone_takes_only_enemies_and_their_death_counts()
    {
        enemy_trig zone = null!;
        StatusC enemy = null!;
        using var host = Fixture.Host(() =>
        {
            zone = new GameObject("Canal").AddComponent<enemy_trig>();
            var e = new GameObject("Enemy") { Tag = Tags.Enemy };
            e.AddComponent<SphereCollider>();
            enemy = e.AddComponent<StatusC>();
            enemy.health = enemy.maxHealth = 10;
        });
        // The count is static and may hold kills from elsewhere, so the test measures the change
        // and not the total.
        int kills = Game_Controls.Kills;
        Fixture.Enter(zone, Fixture.Touching(Tags.Player));
        Fixture.Enter(zone, Fixture.Touching("Untagged"));
        Assert.Equal(kills, Game_Controls.Kills);
        Fixture.Enter(zone, enemy.GetComponent<Collider>()!);
        Assert.Equal(kills + 1, Game_Controls.Kills);
    }

    /// <summary>
    /// Between 10 and 70 degrees the lever decides nothing: at 40 the turbine ends as it began, on
    /// or off. At 5 it comes on from off, and at 75 it ends off.
    /// </summary>
    [Theory]
    [InlineData(75f, false, false)]
    [InlineData(40f, true, true)]
    [InlineData(40f, false, false)]
    [InlineData(5f, false, true)]
    public void The_lever_turns_the_turbine_off_above_70_degrees_on_below_10_and_keeps_it_between(float lever, bool before, bool after)
    {
        Turbine t = null!;
        GameObject sw = null!, crate = null!;
        using var host = Fixture.Host(() =>
        {
            var go = new GameObject("Turbine");
            // Inactive until the switch, motor and fan hang under it and active is set, so the
            // turbine wakes with its parts and its starting state in place.
            go.SetActive(false);
            sw = GameObject.CreatePrimitive(PrimitiveType.Cube, ObjectNames.FanSwitch);
            sw.Transform.SetParent(go.Transform, false);
            sw.Transform.LocalEulerAngles = new Vector3(0, lever, 0);
            var motor = new GameObject(ObjectNames.Motor);
            motor.Transform.SetParent(go.Transform, false);
            motor.AddComponent<ParticleSystem>().PlayOnAwake = false;
            var fan = new GameObject(ObjectNames.Fan);
            fan.Transform.SetParent(go.Transform, false);
            fan.AddComponent<Rigidbody>().UseGravity = false;
            fan.AddComponent<HingeJoint>();
            var stream = go.AddComponent<BoxCollider>();
            // Reaches from z = 0 to z = 20 and 2 m to either side, so the crate at z = 5 sits in
            // the stream.
            stream.IsTrigger = true; stream.Size = new Vector3(4, 4, 20); stream.Center = new Vector3(0, 0, 10);
            t = go.AddComponent<Turbine>();
            t.active = before;
            go.SetActive(true);
            crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(0, 0, 5);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().UseGravity = false;
        });
        host.RunFrames(2);
        Assert.Equal(after, t.active);
        Assert.Equal(after, t.Transform.Find(ObjectNames.Motor)!.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(after, t.Transform.Find(ObjectNames.Fan)!.GetComponent<HingeJoint>()!.UseMotor);
        host.RunFor(0.5f);
        // The crate starts at rest without gravity, so speed along z can only come from the
        // stream.
        Assert.Equal(after, crate.GetComponent<Rigidbody>()!.Velocity.Z > 1f);
    }

    /// <summary>
    /// The lever starts on, so the first throw turns it off, the second on and the third off. The
    /// calls go straight to its handlers, and the time run in between decides which of them belong
    /// to one touch.
    /// </summary>
    [Fact]
    public void A_shot_or_a_touch_throws_the_lever_to_the_other_end_once()
    {
        FanLever lever = null!;
        using var host = Fixture.Host(() => lever = new GameObject("FanSwitch").AddComponent<FanLever>());
        // A twin shot's two bolts arrive together and throw it once.
        Fixture.Enter(lever, Fixture.Touching(Tags.Bullet));
        Fixture.Enter(lever, Fixture.Touching(Tags.Bullet));
        Assert.True(lever.IsOff);
        host.RunFor(FanLever.SettleTime + 0.1f);
        // So do the hero's body and controller when he walks into it, and his colliders coming and going at its edge
        // throw it no more.
        var body = Fixture.Touching(Tags.Player);
        var controller = Fixture.Touching(Tags.Player);
        Fixture.Enter(lever, body);
        Fixture.Enter(lever, controller);
        Assert.False(lever.IsOff);
        host.RunFor(1f);
        // Tells the lever, after a second without news, that the body is still touching it. The
        // controller leaving and coming back is then part of the same touch.
        Fixture.Call(lever, "OnTriggerStay", body);
        Fixture.Exit(lever, controller);
        Fixture.Enter(lever, controller);
        Assert.False(lever.IsOff);
        // Stepping away and back throws it again.
        Fixture.Exit(lever, controller);
        // Both colliders have to be gone before a new touch can begin; with the body still there,
        // the controller's return above threw nothing.
        Fixture.Exit(lever, body);
        host.RunFor(1f);
        Fixture.Enter(lever, body);
        Assert.True(lever.IsOff);
    }

    [Fact]
    public void The_follow_point_follows_the_camera_of_the_form_and_keeps_the_last_one_for_other_form_numbers()
    {
        spawner s = null!;
        GameObject hero = null!, car = null!;
        using var host = Fixture.Host(() =>
        {
            hero = new GameObject("HeroCam"); hero.Transform.Position = new Vector3(1, 2, 3);
            car = new GameObject("CarCam"); car.Transform.Position = new Vector3(7, 8, 9);
            s = new GameObject("Follow").AddComponent<spawner>();
            s.p_cam = hero; s.C_cam = car;
        });
        // Form 1 picks the hero's camera and 2 the car's. The 0 and 3 after the car stay with the
        // car, and the -1 after the hero stays with the hero.
        foreach (var (form, at) in new[] { (1, hero), (2, car), (0, car), (3, car), (1, hero), (-1, hero) })
        {
            PlayerTransformation.player_nnumber = form;
            // Both cameras move before the frame, so a point that merely stayed where it was would
            // not match.
            hero.Transform.Position += Vector3.One;
            car.Transform.Position += Vector3.One;
            host.RunFrames(1);
            Assert.Equal(at.Transform.Position, s.Transform.Position);
        }
    }

    /// <summary>
    /// At exactly 10 m to the right the hero is still followed, which turns the watcher to a yaw of
    /// 90. At 10.5 m behind he is out of range: following him would give 180, so 90 shows it
    /// stopped.
    /// </summary>
    [Fact]
    public void The_watcher_turns_to_the_hero_at_its_range_and_freezes_beyond_it()
    {
        lookatplayer w = null!;
        GameObject hero = null!;
        using var host = Fixture.Host(() =>
        {
            hero = new GameObject("Hero") { Tag = Tags.Player };
            hero.Transform.Position = new Vector3(10, 0, 0);
            w = new GameObject("Camera").AddComponent<lookatplayer>();
        });
        host.RunFor(1f);
        Assert.Equal(90f, w.Transform.EulerAngles.Y, 0.5f);
        hero.Transform.Position = new Vector3(0, 0, -10.5f);
        host.RunFor(1f);
        Assert.Equal(90f, w.Transform.EulerAngles.Y, 0.5f);
    }

    /// <summary>
    /// Without a turn, 24 frames at 0.1 m would carry it to 2.4 m. The low end is checked as well,
    /// so it must come back to its start and not drift below it.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void The_to_and_fro_mover_turns_back_after_its_duration(float duration)
    {
        UpDownObjectC u = null!;
        using var host = Fixture.Host(() => { u = new GameObject("Float").AddComponent<UpDownObjectC>(); u.duration = duration; });
        var ys = new List<float>();
        for (int i = 0; i < 24; i++) { host.Frame(); ys.Add(u.Transform.Position.Y); }
        // With no duration it reverses every frame, so it only shivers about where it began.
        if (duration == 0f) Assert.All(ys, y => Assert.InRange(y, -0.11f, 0.11f));
        else Assert.InRange(ys.Max(), 0.65f, 0.75f); // 0.1 m a frame, turning once 0.1 s has gone by
        if (duration > 0f) Assert.InRange(ys.Min(), -0.05f, 0.05f);
    }

    [Fact]
    public void The_lighting_prop_sets_the_sky_brightness_and_fog_colour()
    {
        using var host = Fixture.Host(() =>
        {
            var night = new Material("Night");
            night.SetColor("_SkyTop", Color.Black);
            night.SetColor("_SkyHorizon", new Color(0.1f, 0.1f, 0.2f));
            var l = new GameObject("Lights");
            l.SetActive(false);
            var e = l.AddComponent<EnviromentLighting>();
            e.skybox = night; e.brightness = 0.4f; e.fogColor = new Color(0.05f, 0.05f, 0.1f);
            l.SetActive(true);
        });
        // No frame is stepped in this test, so the prop must have applied its values by the time
        // the host is ready.
        var s = RenderSettings.Current;
        Assert.Equal("Night", s.Skybox!.Name);
        Assert.Equal(0.4f, s.AmbientIntensity);
        Assert.Equal(new Color(0.05f, 0.05f, 0.1f), s.FogColor);
        Assert.True(s.AmbientLight.R < 0.1f);
    }
}
