/*
 * Tests the switches between hero, car and drone, along with the health bar, the twin shot and the
 * offer of a fun vehicle. Forms.Build sets up one small scene per test, with the hero's form shown
 * and the other forms hidden, and runs its first frame; the caller disposes of the Host. Tests
 * that need the car's reference point call WithCarPoint before they switch. A switch comes in two
 * parts, one at once and one about a second of game time later, so the tests check right after the
 * call and again after 1.02 s. Which form is active is kept in static fields of
 * PlayerTransformation, and the vehicle's name in one of FunObjects.
 */
using System.Numerics;
using Game.Tests.Combat;
using Platform;
using Platform.Kit;
using Platform.Vehicles;

namespace Game.Tests.Hero;

/// <summary>A mission-scene slice with everything the form switch touches.</summary>
internal sealed class Forms
{
    public GameHost Host = null!;
    public PlayerTransformation T = null!;
    public GameObject Hero = null!, CarR = null!, CarY = null!, Drone = null!, CarPos = null!;
    public GameObject HeroCanvas = null!, CarCanvas = null!, DroneCanvas = null!, HeroCam = null!, CarCam = null!, DroneCam = null!;
    public Minimap Map = null!;
    public Animator Anim = null!;
    public Image Bar = null!;

    public static Forms Build(int heroIndex = 1)
    {
        var f = new Forms();
        f.Host = Fixture.Host(() =>
        {
            // The choice must be stored before the controller is built, as it decides which of the
            // two heroes is the one in play. Only that one is left active.
            PlayerPrefs.SetInt(PrefKeys.ItemInPlay, heroIndex);
            GameObject Hidden(string name) { var g = new GameObject(name); g.SetActive(false); return g; }
            var heroes = new GameObject[2];
            for (int i = 0; i < 2; i++)
            {
                heroes[i] = new GameObject("Hero" + i) { Tag = Tags.Player };
                heroes[i].AddComponent<Health_System>().healthInitial = 200;
                var a = heroes[i].AddComponent<Animator>();
                // The states need to exist on the animator for the switch to the drone and back to
                // play them; CurrentState is compared with these names later.
                a.AddState("Roll", 1f);
                a.AddState("RollerBladeBackFlip 0", 1f);
                if (i != heroIndex) heroes[i].SetActive(false);
            }
            f.Hero = heroes[heroIndex];
            f.Hero.Transform.Position = new Vector3(1, 0, 2);
            f.Anim = f.Hero.GetComponent<Animator>()!;
            f.CarR = Hidden("CarR");
            f.CarY = Hidden("CarY");
            // A place far from everything else, so that a car which was never moved to its point
            // can be told from one that was.
            f.CarY.Transform.Position = new Vector3(-30, 0, -30);
            f.Drone = Hidden("Drone");
            // The drone is hidden before it gets its counter, so the counter has no first frame
            // until the drone is first shown. The drone test depends on this.
            f.Drone.AddComponent<Health_System>().healthInitial = 200;
            f.HeroCanvas = new GameObject("Hero_canvas");
            f.CarCanvas = Hidden("Car_canvas");
            f.DroneCanvas = Hidden("Drone_Canvas");
            f.HeroCam = new GameObject("HeroCamera") { Tag = Tags.MainCamera };
            f.HeroCam.Transform.Position = new Vector3(0, 3, -5);
            var orbit = f.HeroCam.AddComponent<OrbitCamera>();
            // Height and distance differ on purpose from the 1.5 and 4 that the return from the
            // drone sets; with equal values that reset could not be seen.
            orbit.TargetHeight = 3f;
            orbit.Distance = 9f;
            f.CarCam = Hidden("CarCamera");
            f.DroneCam = Hidden("Drone_Cam");
            f.Map = Minimap.Create(f.Hero.Transform);
            f.CarPos = new GameObject("CarPoint") { Tag = Tags.car_pos };
            f.CarPos.Transform.Position = new Vector3(10, 0, 20);
            f.CarPos.Transform.Rotation = Quat.Euler(0, 90, 0);
            var canvas = new GameObject("HUD").AddComponent<Canvas>();
            f.Bar = new GameObject("Bar").AddComponent<Image>();
            f.Bar.Transform.SetParent(canvas.Transform);

            var gc = new GameObject(ObjectNames.Game_controller);
            f.T = gc.AddComponent<PlayerTransformation>();
            // Both arrays are the same object, so whichever one a switch uses, it finds the same
            // heroes.
            f.T.Robots = heroes;
            f.T.Robotss = heroes;
            f.T.CarR = f.CarR; f.T.CarY = f.CarY; f.T.Drone = f.Drone;
            f.T.Hero_canvas = f.HeroCanvas; f.T.Car_canvas = f.CarCanvas; f.T.Drone_Canvas = f.DroneCanvas;
            f.T.HeroCamera = f.HeroCam; f.T.CarCamera = f.CarCam; f.T.Drone_Cam = f.DroneCam;
            f.T.Map = f.Map.GameObject;
            f.T.Health = f.Bar;
            f.T.Transform_particle = GameObject.CreateTemplate("TFx");
            f.T.transform_sound = gc.AddComponent<AudioSource>();
            f.T.transform_sound.Clip = new AudioClip("whoosh", 0.5f);
            f.T.transform_sound.PlayOnAwake = false;
            f.T.F_Panel = new GameObject("F_Panel");
        });
        f.Host.Frame();
        return f;
    }

    /// <summary>Past the 10 s after which the car's reference point is known.</summary>
    public Forms WithCarPoint()
    {
        // With the frame from Build this stays just under 10 s; the next 0.12 s crosses it. Call
        // it right after Build, or the null check fails.
        Host.RunFor(9.9f);
        Assert.Null(T.Carposition);
        Host.RunFor(0.12f);
        Assert.Same(CarPos, T.Carposition);
        return this;
    }
}

public class FormSwitchTests
{
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} != {actual}");

    [Theory]
    [InlineData(null, "CarY")]
    [InlineData("", "CarY")]
    [InlineData("Y_Car", "CarY")]
    [InlineData("F_Car", "CarR")]
    public void To_the_car_the_camera_at_once_and_the_chosen_car_at_its_point_1_s_later(string? funName, string carName)
    {
        var f = Forms.Build().WithCarPoint();
        using var _ = f.Host;
        FunObjects.Fun_Vehicle_Name = funName;
        // The hero's camera is moved just before the switch. The car camera must take over this
        // place, so the view doesn't jump.
        f.HeroCam.Transform.Position = new Vector3(7, 7, 7);
        f.T.Robot_Car();

        Assert.Equal((2, 1, 1), (PlayerTransformation.player_nnumber, PlayerTransformation.CarNumber, PlayerTransformation.RobotNumber));
        Assert.True(f.CarCam.ActiveSelf);
        Assert.False(f.HeroCam.ActiveSelf);
        Near(new Vector3(7, 7, 7), f.CarCam.Transform.Position);
        // During the second of waiting neither form has its controls on screen, although the hero
        // himself is still visible.
        Assert.False(f.HeroCanvas.ActiveSelf || f.CarCanvas.ActiveSelf);
        Assert.True(f.Hero.ActiveSelf);
        Assert.False(f.T.F_Panel!.ActiveSelf);

        // 0.98 s and then 1.02 s bracket the delay of one second.
        f.Host.RunFor(0.98f);
        Assert.True(f.Hero.ActiveSelf);
        f.Host.RunFor(0.04f);
        var car = carName == "CarR" ? f.CarR : f.CarY;
        Assert.True(car.ActiveSelf);
        Assert.False((carName == "CarR" ? f.CarY : f.CarR).ActiveSelf);
        Assert.True(f.CarCanvas.ActiveSelf);
        Assert.False(f.Hero.ActiveSelf);
        // The point lies at (10, 0, 20), and the car appears 5 further along both x and z.
        Near(new Vector3(15, 0, 25), car.Transform.Position);
        Assert.Same(car.Transform, f.Map.Target);
        Assert.Equal(1, Fixture.CopiesOf("TFx"));
    }

    [Fact]
    public void A_car_called_before_its_point_is_known_shows_where_it_stands_and_the_map_stays_on_the_hero()
    {
        var f = Forms.Build();
        using var _ = f.Host;
        f.T.Robot_Car();
        // Well before the 10 s mark, so Carposition is still null. The switch has to go through
        // without it: the car is shown but not moved, and the map keeps its old target.
        f.Host.RunFor(1.02f);
        Assert.True(f.CarY.ActiveSelf);
        Near(new Vector3(-30, 0, -30), f.CarY.Transform.Position);
        Assert.Same(f.Hero.Transform, f.Map.Target);
    }

    [Fact]
    public void A_switch_at_time_scale_0_leaves_the_car_camera_without_controls_until_time_runs()
    {
        var f = Forms.Build().WithCarPoint();
        using var _ = f.Host;
        // The call acts at once even now, but its second part waits on game time. Three real
        // seconds don't bring it on, and once time runs the whole second is still to be waited
        // for.
        Time.timeScale = 0f;
        f.T.Robot_Car();
        f.Host.RunFor(3f);
        Assert.True(f.CarCam.ActiveSelf);
        Assert.False(f.CarCanvas.ActiveSelf || f.HeroCanvas.ActiveSelf);
        Assert.True(f.Hero.ActiveSelf);
        Time.timeScale = 1f;
        f.Host.RunFor(1.02f);
        Assert.True(f.CarCanvas.ActiveSelf);
        Assert.False(f.Hero.ActiveSelf);
    }

    [Fact]
    public void Back_from_the_car_the_hero_stands_where_the_car_was_at_once_and_the_map_follows_1_s_later()
    {
        var f = Forms.Build().WithCarPoint();
        using var _ = f.Host;
        f.T.Robot_Car();
        f.Host.RunFor(1.02f);
        // Car and car camera are moved as if driven, to places that neither the hero nor his
        // camera has had, so the values found on them afterwards must have been carried over.
        f.CarY.Transform.Position = new Vector3(40, 0, 40);
        f.CarCam.Transform.Position = new Vector3(38, 3, 36);
        f.T.Car_Robot();

        Assert.Equal((1, 0, 0), (PlayerTransformation.player_nnumber, PlayerTransformation.CarNumber, PlayerTransformation.RobotNumber));
        Assert.True(f.Hero.ActiveSelf && f.HeroCanvas.ActiveSelf && f.HeroCam.ActiveSelf);
        Assert.False(f.CarY.ActiveSelf || f.CarCanvas.ActiveSelf || f.CarCam.ActiveSelf);
        Near(new Vector3(40, 0, 40), f.Hero.Transform.Position);
        Near(new Vector3(38, 3, 36), f.HeroCam.Transform.Position);
        // One effect is left from the way out and one comes with the call back, without the delay.
        Assert.Equal(2, Fixture.CopiesOf("TFx"));
        // For a second the map still follows the car, although it is hidden by now.
        Assert.Same(f.CarY.Transform, f.Map.Target);
        f.Host.RunFor(1.02f);
        Assert.Same(f.Hero.Transform, f.Map.Target);
    }

    [Fact]
    public void To_the_drone_and_back_carries_the_place_and_the_hit_points_and_the_drone_resets_on_its_first_showing()
    {
        var f = Forms.Build().WithCarPoint();
        using var _ = f.Host;
        var heroHp = f.Hero.GetComponent<Health_System>()!;
        var droneHp = f.Drone.GetComponent<Health_System>()!;
        // 150 differs from the starting 200, so the copy into the drone's counter shows up.
        heroHp.Currenthealth = 150;
        f.Hero.Transform.Rotation = Quat.Euler(0, 45, 0);
        f.HeroCam.Transform.Position = new Vector3(2, 4, -6);

        f.T.Robot_Drone();
        // The drone is marked by RobotNumber 2, while player_nnumber stays at 1, the same as on
        // foot. Both are needed to tell the forms apart.
        Assert.Equal(2, PlayerTransformation.RobotNumber);
        Assert.Equal(1, PlayerTransformation.player_nnumber);
        Assert.Equal("Roll", f.Anim.CurrentState());
        // The points are copied at once, while the drone is still hidden. Its first frame, a
        // second later, writes over them.
        Assert.Equal(150, droneHp.Currenthealth);
        Assert.True(f.Hero.ActiveSelf && f.HeroCanvas.ActiveSelf);

        f.Host.RunFor(1.02f);
        Assert.False(f.Hero.ActiveSelf || f.HeroCanvas.ActiveSelf || f.HeroCam.ActiveSelf);
        Assert.True(f.Drone.ActiveSelf && f.DroneCanvas.ActiveSelf && f.DroneCam.ActiveSelf);
        Near(f.Hero.Transform.Position, f.Drone.Transform.Position);
        Near(new Vector3(2, 4, -6), f.DroneCam.Transform.Position);
        // Its first frame gave the drone its own starting hit points.
        Assert.Equal(200, droneHp.Currenthealth);
        // Unlike with the car, the map isn't handed to the drone and stays on the hero, even while
        // he is hidden.
        Assert.Same(f.Hero.Transform, f.Map.Target);

        droneHp.Currenthealth = 120;
        f.Drone.Transform.Position = new Vector3(50, 12, 50);
        f.DroneCam.Transform.Position = new Vector3(45, 14, 45);
        f.T.Drone_Robot();
        Assert.Equal(0, PlayerTransformation.RobotNumber);
        Assert.Equal(120, heroHp.Currenthealth);
        // The hero is back at once, but the view stays with the drone camera for another second.
        // His own camera must not be on at the same time.
        Assert.True(f.Hero.ActiveSelf && f.HeroCanvas.ActiveSelf && f.DroneCam.ActiveSelf);
        Assert.False(f.Drone.ActiveSelf || f.DroneCanvas.ActiveSelf || f.HeroCam.ActiveSelf);
        Near(new Vector3(50, 12, 50), f.Hero.Transform.Position);
        Assert.Equal("RollerBladeBackFlip 0", f.Anim.CurrentState());
        Assert.Equal(2, Fixture.CopiesOf("TFx"));

        f.Host.RunFor(1.02f);
        Assert.False(f.DroneCam.ActiveSelf);
        Assert.True(f.HeroCam.ActiveSelf);
        var orbit = f.HeroCam.GetComponent<OrbitCamera>()!;
        Assert.Equal((1.5f, 4f), (orbit.TargetHeight, orbit.Distance));
        f.Host.RunFor(1f);
        Assert.Equal(0, Fixture.CopiesOf("TFx")); // each effect goes 2 s after it came
    }

    [Fact]
    public void The_health_bar_is_full_at_200_and_the_twin_shot_leaves_both_muzzles_after_0_2_s_for_3_s()
    {
        var f = Forms.Build();
        using var _ = f.Host;
        var m1 = new GameObject("M1") { Tag = Tags.Bullet1 };
        // The muzzles are created after the controller's first frame, so it has to find them by
        // tag later than that.
        m1.Transform.Position = new Vector3(1, 1, 1);
        var m2 = new GameObject("M2") { Tag = Tags.Bullet2 };
        m2.Transform.Position = new Vector3(2, 1, 1);
        f.T.Bullet = GameObject.CreateTemplate("Shot");
        f.Hero.GetComponent<Health_System>()!.Currenthealth = 100;
        // A frame has to run for the bar to take up the new value: 100 of 200 gives 0.5.
        f.Host.Frame();
        Assert.Equal(0.5f, f.Bar.FillAmount, 3);

        f.T.Bullets();
        f.Host.RunFor(0.18f);
        Assert.Equal(0, Fixture.CopiesOf("Shot"));
        f.Host.RunFor(0.04f);
        var shots = SceneManager.GetActiveScene().GetRootGameObjects().Where(g => g.Name == "Shot(Clone)").ToArray();
        Assert.Equal(2, shots.Length);
        // Sorted, because the order of the scene's root objects is not part of what is tested. One
        // shot stands at each muzzle's x.
        Assert.Equal(new[] { 1f, 2f }, shots.Select(s => s.Transform.Position.X).Order());
        // Counted from the call, this is 3.24 s, past the 0.2 s of waiting and the 3 s of the
        // shots' life.
        f.Host.RunFor(3.02f);
        Assert.Equal(0, Fixture.CopiesOf("Shot"));
    }

    [Fact]
    public void Entering_and_leaving_a_fun_vehicle_zone_shows_and_hides_the_offer_and_sets_the_name()
    {
        var f = Forms.Build();
        using var _ = f.Host;
        var panel = f.T.F_Panel!;
        // The panel starts out visible in Build, so it is hidden first to make the showing on
        // entry count.
        panel.SetActive(false);
        var offer = f.Hero.AddComponent<FunObjects>();
        offer.FunVehicle_Panel = panel;
        Fixture.Enter(offer, Fixture.Touching(Tags.F_Car));
        Assert.True(panel.ActiveSelf);
        Assert.Equal("F_Car", FunObjects.Fun_Vehicle_Name);
        // Leaving something that isn't a vehicle zone must not withdraw the offer.
        Fixture.Exit(offer, Fixture.Touching(Tags.Enemy));
        Assert.Equal("F_Car", FunObjects.Fun_Vehicle_Name);
        Fixture.Exit(offer, Fixture.Touching(Tags.F_Car));
        Assert.False(panel.ActiveSelf);
        Assert.Equal("", FunObjects.Fun_Vehicle_Name);
        Fixture.Enter(offer, Fixture.Touching(Tags.Y_Car));
        Assert.Equal("Y_Car", FunObjects.Fun_Vehicle_Name);
        // The controller and the offer share one panel, so the controller's close button hides
        // what the zone has shown.
        f.T.FP_Cross();
        Assert.False(panel.ActiveSelf);
    }
}
