/*
 * Builds the bodies the player can control in a mission: a walking hero, a car and a flying drone.
 * Each builder takes a finished model, switches it off, places it relative to the start transform,
 * then adds colliders, controllers, tagged child nodes and a minimap marker. All three come back
 * inactive, so the caller decides which one is in play and when. BuildHero also hands out four
 * hidden effect objects, which it makes through Effect and parents to the hero.
 */
using System.Numerics;
using Platform;
using Platform.Kit;
using Platform.Vehicles;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

public static partial class MissionScene
{
    /// <summary>
    /// The index i picks both the model and its entry in HeroModels.Heroes, so the two must stay in
    /// the same order. The four out objects are children of the hero and start hidden; the caller
    /// needs the references to show them.
    /// </summary>
    private static GameObject BuildHero(int i, EffectTemplates fx, MissionHud hud, CityLayout layout, Transform start,
        out GameObject rift, out GameObject strike, out GameObject quake, out GameObject smash)
    {
        var hero = HeroModels.Build(i);
        hero.Tag = Tags.Player;
        hero.SetActive(false);
        hero.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        var info = HeroModels.Heroes[i];

        var cc = hero.AddComponent<CharacterController>();
        // The capsule's centre is half its height, so its bottom sits at the hero's origin, at the
        // feet. Change Height and Center together, or the hero floats or sinks.
        cc.Radius = 0.45f; cc.Height = 1.9f; cc.Center = new Vector3(0, 0.95f, 0);
        cc.StepOffset = 0.45f;
        var hp = hero.AddComponent<Health_System>();
        hp.healthInitial = HeroHitPoints;
        var fun = hero.AddComponent<FunObjects>();
        fun.FunVehicle_Panel = hud.FunPanel;
        RigPoses.Install(hero, hero: true);
        hero.AddComponent<RigLocomotion>();

        var aim = Node(hero, "Aim", new Vector3(0, 1.35f, 0));
        aim.Tag = Tags.Robot_Direction;
        // The hero walks on the kit's motor with the mission's stick, never runs nor jumps (Shift and Space are the
        // drone's and the briefing's), and never sinks below the city's ground.
        var motor = hero.AddComponent<CharacterMotor>();
        // Speed is scaled as a percentage on top of a base of 5.5: a rating of 50 gives 5.5 + 4 ×
        // 0.5 = 7.5, and 100 gives 9.5.
        motor.WalkSpeed = 5.5f + 4f * info.Speed / 100f;
        motor.RunKey = KeyCode.None;
        motor.JumpButton = "";
        motor.GroundedFall = 2f;
        motor.MinTurnInput = 0.1f;
        motor.Stick = () => MissionStick.Combined;
        motor.Floor = layout.GroundHeight;
        hero.AddComponent<HeroAim>().Aim = aim.Transform;
        hero.AddComponent<StayOnStreets>().Layout = layout;

        // Muzzles at the hands, power points at the eyes, feet, chest and centre.
        var armR = hero.Transform.Find("Rig/Hips/Torso/ArmR")!.GameObject;
        // The null-forgiving marks only quiet the compiler. If a model lacks one of these rig
        // paths, Find's null result throws here during the build, so renaming a rig node means
        // changing these strings too.
        var armL = hero.Transform.Find("Rig/Hips/Torso/ArmL")!.GameObject;
        Node(armR, "Muzzle1", new Vector3(0.02f, -0.78f, 0.12f)).Tag = Tags.Bullet1;
        Node(armL, "Muzzle2", new Vector3(-0.02f, -0.78f, 0.12f)).Tag = Tags.Bullet2;
        Node(hero.Transform.Find("Rig/Hips/Torso/Head/Eyes")!.GameObject, "PowerPoint1", Vector3.Zero).Tag = Tags.RobotPower1;
        Node(hero, "PowerPoint2", new Vector3(0, 0.05f, 0)).Tag = Tags.RobotPower2;
        Node(hero, "PowerPoint3", new Vector3(0, 1.3f, 0.9f)).Tag = Tags.RobotPower3;
        Node(hero, "PowerPoint4", new Vector3(0, 1.1f, 0)).Tag = Tags.RobotPower4;
        Node(hero, ObjectNames.Enemy_Point, new Vector3(0, 0, 14f));
        Node(hero, "CarPoint", new Vector3(-5f, 0, -3f)).Tag = Tags.car_pos;

        // The hero's own effect objects for powers five to eight, hidden until a power shows them.
        rift = Effect(hero, fx.Powers[4], Vector3.Zero, 12, 4.8f, interval: 0.5f);
        strike = Effect(hero, fx.Powers[5], Vector3.Zero, 10, 2.6f, interval: 0.15f, offset: new Vector3(0, 1.1f, 1.4f));
        quake = Effect(hero, fx.Powers[6], Vector3.Zero, 14, 10f, interval: 0.5f, shake: 0.3f);
        smash = Effect(hero, fx.Powers[7], Vector3.Zero, 28, 3.2f, interval: 0.75f, offset: new Vector3(0, 1.4f, 1.3f), shake: 0.3f);

        // The hero's minimap arrow.
        var marker = Part(hero, "MapMarker", PrimitiveType.Cone, new Vector3(0, 60, 0), new Vector3(5f, 1f, 5f), Glow(Color.Hex(0x35E8FF), 2f), new Vector3(90, 0, 0));
        marker.AddComponent<MinimapMarker>().Target = hero.Transform;
        return hero;
    }

    /// <summary>
    /// Clones the template under the hero, so the effect moves and turns with him. Without an
    /// offset the damage is centred on the effect itself; with one, it moves to a child node at
    /// that offset.
    /// </summary>
    private static GameObject Effect(GameObject hero, GameObject template, Vector3 pos, int damage, float radius, float interval, Vector3? offset = null, float shake = 0f)
    {
        var e = EngineObject.Instantiate(template, hero.Transform.TransformPoint(pos), hero.Transform.Rotation, hero.Transform);
        e.Name = template.Name;
        e.SetActive(false);
        Voice(e, "power", 0.8f);
        var d = Damage(e, damage, radius, interval: interval, shake: shake);
        if (offset is { } o)
        {
            // The strike zone sits in front of the hero.
            var zone = Node(e, "Zone", o);
            var dz = zone.AddComponent<AreaDamage>();
            // Damage, radius and interval are read from d, so this copy has to come before d is
            // destroyed. Destroying d leaves the zone as the one damage source; keeping both would
            // also hurt things around the hero's own position.
            dz.Damage = d.Damage; dz.Radius = d.Radius; dz.Interval = d.Interval; dz.ShakeCamera = shake;
            EngineObject.DestroyImmediate(d);
        }
        return e;
    }

    private static GameObject BuildCar(string name, Color paint, CityLayout layout, Transform start)
    {
        var car = VehicleModels.BuildCar(paint, name: name);
        car.SetActive(false);
        // Parks the car six units to the right of the start. The position and rotation are read
        // once, so turning the start afterwards does not move the car.
        car.Transform.SetPositionAndRotation(start.Position + start.Right * 6f, start.Rotation);
        car.AddComponent<CarController>();
        var box = car.AddComponent<BoxCollider>();
        // The box spans 0.75 ± 0.65 in height, so its underside is 0.1 above the car's origin.
        box.Size = new Vector3(1.9f, 1.3f, 4.3f); box.Center = new Vector3(0, 0.75f, 0);
        car.AddComponent<StayOnStreets>().Layout = layout;
        Node(car.Transform.Find("MuzzleL")!.GameObject, "Point", Vector3.Zero).Tag = Tags.CarShoot1;
        Node(car.Transform.Find("MuzzleR")!.GameObject, "Point", Vector3.Zero).Tag = Tags.CarShoot2;
        var marker = Part(car, "MapMarker", PrimitiveType.Cube, new Vector3(0, 60, 0), new Vector3(4f, 1f, 6f), Glow(paint, 2f));
        marker.AddComponent<MinimapMarker>().Target = car.Transform;
        return car;
    }

    private static GameObject BuildDrone(CityLayout layout, Transform start)
    {
        var drone = VehicleModels.BuildDrone();
        drone.Tag = Tags.Player;
        drone.SetActive(false);
        // The drone begins 1.5 units above the start, not on the ground.
        drone.Transform.SetPositionAndRotation(start.Position + new Vector3(0, 1.5f, 0), start.Rotation);
        var flight = drone.AddComponent<DroneFlightController>();
        flight.Body = drone.Transform.Find("Body");
        drone.AddComponent<RotorSpin>().FindRotors();
        var hp = drone.AddComponent<Health_System>();
        // The drone has its own health component, filled from the same constant as the hero's, so
        // damage to one is not taken from the other here.
        hp.healthInitial = HeroHitPoints;
        var ball = drone.AddComponent<SphereCollider>();
        ball.Radius = 0.8f;
        drone.AddComponent<StayOnStreets>().Layout = layout;
        Node(drone.Transform.Find("MuzzleL")!.GameObject, "Point", Vector3.Zero).Tag = Tags.DroneShoot1;
        Node(drone.Transform.Find("MuzzleR")!.GameObject, "Point", Vector3.Zero).Tag = Tags.DroneShoot2;
        var marker = Part(drone, "MapMarker", PrimitiveType.Cone, new Vector3(0, 60, 0), new Vector3(5f, 1f, 5f), Glow(Color.Hex(0x35E8FF), 2f), new Vector3(90, 0, 0));
        marker.AddComponent<MinimapMarker>().Target = drone.Transform;
        return drone;
    }
}
