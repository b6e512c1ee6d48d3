/*
 * Checks when the hero's powers show, spawn and remove their effects, on a simulated clock that
 * the tests advance by hand. Build makes a small scene with one hero and hands back a Rig holding
 * the objects to watch. A test then calls power methods on the shooting component as a button
 * press would, runs the host for a stated time, and looks at active flags, animator states and the
 * number of spawned copies. Because time moves only through the host, the limits can be checked to
 * a single frame.
 */
using System.Numerics;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.Hero;

public class PowerTests
{
    private sealed class Rig
    {
        public GameHost Host = null!;
        public Shooting_Handling S = null!;
        public Animator Anim = null!;
        public GameObject Col = null!, Smash = null!, Point1 = null!, CarMuzzle = null!;
    }

    /// <summary>
    /// The scene lambda fills every rig field except Host, so those fields are null until the scene
    /// is built. The hero, particle and hit object arrays hold one entry each, which is why the
    /// stored hero index is 0.
    /// </summary>
    private static Rig Build()
    {
        var r = new Rig();
        r.Host = Fixture.Host(() =>
        {
            PlayerPrefs.SetInt(PrefKeys.ItemInPlay, 0);
            GameObject Hidden(string n) { var g = new GameObject(n); g.SetActive(false); return g; }
            var hero = new GameObject("Hero");
            r.Anim = hero.AddComponent<Animator>();
            r.Col = Hidden("Col");
            r.Smash = Hidden("Smash");
            r.Point1 = new GameObject("P1") { Tag = Tags.RobotPower1 };
            r.CarMuzzle = new GameObject("C1") { Tag = Tags.CarShoot1 };
            new GameObject("C2") { Tag = Tags.CarShoot2 }.Transform.Position = new Vector3(3, 0, 0);
            var drone1 = Hidden("D1");
            drone1.Tag = Tags.DroneShoot1;
            r.S = new GameObject("Shooting").AddComponent<Shooting_Handling>();
            r.S.Players = new[] { hero };
            r.S.Prtcls = new[] { Hidden("Ground") };
            r.S.GPrtcls = new[] { Hidden("Slam") };
            r.S.NewSpiderPower = new[] { r.Smash };
            r.S.Cols = new[] { r.Col };
            r.S.CarBullet = GameObject.CreateTemplate("CarShot");
            r.S.DroneBullet = GameObject.CreateTemplate("DroneShot");
            r.S.Robot_power_particel = GameObject.CreateTemplate("Lasers");
        });
        r.Host.Frame();
        return r;
    }

    [Fact]
    public void Two_combo_presses_0_2_s_apart_show_the_hit_object_from_0_4_to_0_8_s_only()
    {
        var r = Build();
        using var _ = r.Host;
        r.S.New_Power_Five();
        Assert.Equal("KB_p_OneTwoThree", r.Anim.CurrentState());
        r.Host.RunFor(0.2f);
        r.S.New_Power_Five();
        var shown = new List<bool>();
        for (int i = 0; i < 50; i++) { r.Host.Frame(); shown.Add(r.Col.ActiveSelf); }
        // Frames end at 0.22, 0.24, ... s after the first press.
        int first = shown.IndexOf(true), last = shown.LastIndexOf(true);
        // Index 9 is the first frame shown, as 0.22 + 9 * 0.02 = 0.40, and index 28 the last, as
        // 0.22 + 28 * 0.02 = 0.78.
        Assert.Equal(0.40f, 0.22f + first * 0.02f, 3);
        Assert.Equal(0.78f, 0.22f + last * 0.02f, 3);
        // Rules out a flicker: first and last alone would also match an object that went off in
        // between.
        Assert.True(shown.Skip(first).Take(last - first + 1).All(x => x));
    }

    [Fact]
    public void At_time_scale_0_the_guns_fire_at_once_the_scaled_powers_wait_and_the_head_smash_runs_on_real_time()
    {
        var r = Build();
        using var _ = r.Host;
        Time.timeScale = 0f;
        r.S.Car_Shooting();
        r.S.Drone_Shooting();
        Assert.Equal(2, Fixture.CopiesOf("CarShot"));
        Assert.Equal(0, Fixture.CopiesOf("DroneShot")); // the drone's muzzles are hidden, so never found

        r.S.Robot_Power_one();
        r.S.SpiderPowernew();
        Assert.Equal("head_smash", r.Anim.CurrentState());
        // The wait is longer than the laser's delay, yet no laser may appear, since that delay
        // counts scaled time, which stands still here.
        r.Host.RunFor(2.02f);
        Assert.True(r.Smash.ActiveSelf);
        Assert.Equal(0, Fixture.CopiesOf("Lasers"));
        r.Host.RunFor(1.5f);
        Assert.False(r.Smash.ActiveSelf);

        Time.timeScale = 1f;
        // The point moves after the press but before the spawn, so the laser shows that the
        // position is read when it appears.
        r.Point1.Transform.Position = new Vector3(0, 2, 9);
        r.Host.RunFor(1.22f);
        var laser = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.Name == "Lasers(Clone)");
        Assert.Equal(new Vector3(0, 2, 9), laser.Transform.Position);
        r.Host.RunFor(3.02f);
        Assert.True(laser.IsDestroyed);
        Assert.Equal(0, Fixture.CopiesOf("CarShot"));
    }

    [Fact]
    public void Each_press_of_a_spawning_power_leaves_its_own_effect_and_a_missing_point_spawns_nothing()
    {
        var r = Build();
        using var _ = r.Host;
        r.S.Robot_Power_one();
        r.Host.RunFor(0.5f);
        r.S.Robot_Power_one();
        r.S.Robot_Power_two(); // no effect template, no point: plays and spawns nothing
        // The presses are now 2.22 s and 1.72 s old, so both lasers have appeared and the first
        // has not yet been removed.
        r.Host.RunFor(1.72f);
        Assert.Equal(2, Fixture.CopiesOf("Lasers"));
        Assert.Equal("jump", r.Anim.CurrentState());
    }
}
