using System.Numerics;
using Game.Scenes.Ui;
using Platform;
using Platform.Kit;
using Platform.Vehicles;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>"GameScene": the city, the six heroes, the two cars and the drone, the cameras, the HUD and the twenty
/// missions under the mission controller.</summary>
public static class MissionScene
{
    public const int CitySeed = CityGenerator.DefaultSeed;
    public const int HeroHitPoints = 200;

    /// <summary>Everything the bot and the tests look at, kept on the scene's "World" object.</summary>
    public sealed class World : Behaviour
    {
        public CityLayout? Layout;
        public MissionHud? Hud;
        public GameObject[] Heroes = Array.Empty<GameObject>();
        public GameObject[] Missions = Array.Empty<GameObject>();
        public GameObject? CarR, CarY, Drone;
        public int Mission;

        public static World? Current => GameObject.Find("World")?.GetComponent<World>();
    }

    public static void Build(Scene scene)
    {
        // The controller reads the mission with 0 for "none chosen", so the scene does too.
        int mission = PlayerPrefs.GetInt(PrefKeys.CurrentMission, 0);
        if (mission < 1 || mission > MissionPlans.Count)
        {
            // Opened without a mission chosen (a first run started straight in the city): play the first one
            // rather than an empty city that the controller would call won at once.
            Debug.LogWarning($"No mission {mission}; playing mission 1");
            mission = 1;
            PlayerPrefs.SetInt(PrefKeys.CurrentMission, mission);
        }
        int heroIndex = PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0);
        var layout = CityGenerator.Build(CitySeed);
        var fx = EffectTemplates.Create();
        var templates = ArmTemplates(fx);
        var startPoints = StartPoints(layout);

        var worldGo = new GameObject("World");
        var world = worldGo.AddComponent<World>();
        world.Layout = layout;
        world.Mission = mission;

        // Music.
        var music = new GameObject("BackgroundMusic") { Tag = Tags.BSound };
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Clip = new AudioClip("music", 48f);
        musicSource.Loop = true;
        musicSource.Volume = 0.5f;
        music.AddComponent<MusicSetting>();

        var hud = MissionHud.Build(mission, HeroModels.Names[Math.Clamp(heroIndex, 0, HeroModels.Count - 1)]);
        world.Hud = hud;

        // The heroes, in the shop's order; hidden until the controller shows the chosen one.
        var firstStart = startPoints[Math.Clamp(mission - 1, 0, startPoints.Length - 1)];
        var heroes = new GameObject[HeroModels.Count];
        var rifts = new GameObject[HeroModels.Count];
        var strikes = new GameObject[HeroModels.Count];
        var quakes = new GameObject[HeroModels.Count];
        var smashes = new GameObject[HeroModels.Count];
        for (int i = 0; i < HeroModels.Count; i++)
        {
            heroes[i] = BuildHero(i, fx, hud, layout, firstStart, out rifts[i], out strikes[i], out quakes[i], out smashes[i]);
        }
        world.Heroes = heroes;

        // The cars and the drone.
        var carR = BuildCar("CarR", VehicleModels.Red, layout, firstStart);
        var carY = BuildCar("CarY", VehicleModels.YellowPaint, layout, firstStart);
        var drone = BuildDrone(layout, firstStart);
        world.CarR = carR; world.CarY = carY; world.Drone = drone;

        // Cameras: one per form, each tagged as the main camera while it is shown.
        var heroCam = new GameObject("HeroCamera") { Tag = Tags.MainCamera };
        var cam = heroCam.AddComponent<Camera>();
        cam.FieldOfView = 60f; cam.FarClipPlane = 600f;
        Minimap.HideMarkersFrom(cam);
        var orbit = heroCam.AddComponent<OrbitCamera>();
        orbit.Targets = heroes.Select(h => h.Transform).ToArray();
        orbit.Distance = 6.5f; orbit.TargetHeight = 1.7f; orbit.Pitch = 14f;
        heroCam.AddComponent<CameraKeys>();
        heroCam.AddComponent<AudioListenerMarker>();
        heroCam.Transform.Position = firstStart.Position + new Vector3(0, 3, -7);

        var carCamGo = new GameObject("CarCamera") { Tag = Tags.MainCamera };
        var carCam = carCamGo.AddComponent<Camera>();
        carCam.FieldOfView = 65f; carCam.FarClipPlane = 600f;
        Minimap.HideMarkersFrom(carCam);
        var chase = carCamGo.AddComponent<ChaseCamera>();
        chase.Distance = 8f; chase.Height = 3.2f; chase.LookHeight = 1.2f;
        carCamGo.AddComponent<FollowShown>().Targets = new[] { carR, carY };
        carCamGo.SetActive(false);

        var droneCamGo = new GameObject("DroneCamera") { Tag = Tags.MainCamera };
        var droneCam = droneCamGo.AddComponent<Camera>();
        droneCam.FieldOfView = 65f; droneCam.FarClipPlane = 600f;
        Minimap.HideMarkersFrom(droneCam);
        droneCamGo.AddComponent<DroneCamera>().Target = drone.Transform;
        droneCamGo.SetActive(false);

        // The minimap in the top right corner, under the coin balance.
        var map = Minimap.Create(heroes[Math.Clamp(heroIndex, 0, heroes.Length - 1)].Transform, 200f);
        map.ViewSize = 55f;
        var mapCanvas = GameObject.Find("MinimapCanvas");
        var mapDisplay = GameObject.Find("MinimapDisplay");
        if (mapDisplay?.GetComponent<RectTransform>() is { } mrt) mrt.AnchoredPosition = new Vector2(-16, -84);

        // M shows or hides the minimap. The cursor locks only while the right mouse button turns the view, so between
        // turns the pointer reaches the on-screen controls and panels.
        var utilities = new GameObject("SceneUtilities");
        utilities.AddComponent<MinimapOnOffC>().minimapCam = map.GameObject;
        utilities.AddComponent<LockMouseC>().HoldButton = orbit.TurnMouseButton;

        // The car and drone controls.
        {
            var cc = hud.CarControls.AddComponent<CarControls>();
            cc.Cars = new[] { carR.GetComponent<CarController>()!, carY.GetComponent<CarController>()! };
            cc.Accelerate = hud.CarGas; cc.Reverse = hud.CarReverse; cc.Left = hud.CarLeft; cc.Right = hud.CarRight; cc.BrakeButton = hud.CarBrake;
        }
        var dc = hud.DroneControls.AddComponent<DroneControls>();
        dc.Drone = drone.GetComponent<DroneFlightController>();
        dc.Up = hud.DroneUp; dc.Down = hud.DroneDown; dc.Ahead = hud.DroneAhead; dc.Back = hud.DroneBack;
        dc.TurnLeft = hud.DroneTurnL; dc.TurnRight = hud.DroneTurnR; dc.StrafeLeft = hud.DroneStrafeL; dc.StrafeRight = hud.DroneStrafeR;

        // Sounds of the controller and the forms.
        var sounds = new GameObject("Sounds");
        AudioSource Sound(string name, float length)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(sounds.Transform, false);
            var s = go.AddComponent<AudioSource>();
            s.Clip = new AudioClip(name, length);
            s.PlayOnAwake = false;
            return s;
        }

        // The missions: set-up objects, hidden until the controller shows the chosen one.
        var missionsRoot = new GameObject("Missions");
        var missions = new GameObject[MissionPlans.Count];
        for (int n = 1; n <= MissionPlans.Count; n++)
            missions[n - 1] = BuildMission(MissionPlans.Of(n)!, missionsRoot, layout, startPoints[n - 1], templates, fx, hud);
        world.Missions = missions;
        MissionHazards.Place(world, layout, startPoints, templates, fx, hud, heroCam, carCamGo);

        // The controller with the form switching and the powers.
        var gcGo = new GameObject(ObjectNames.Game_controller);
        var gc = gcGo.AddComponent<Game_Controls>();
        gc.Players = heroes;
        gc.Missions = missions;
        gc.PlayerIcon = hud.PlayerIcon;
        gc.Victory_Panel = hud.VictoryPanel;
        gc.Defeat_Panel = hud.DefeatPanel;
        gc.TotalScore = hud.TotalScore;
        gc.Pause_panel = hud.PausePanel;
        gc.Instruction = hud.Instruction;
        gc.Inputs = hud.Controls;
        gc.VictorySound = Sound("victory", 2.5f);
        gc.Defeat_Sound = Sound("defeat", 2.5f);
        gc.Mc_P = hud.McP;
        gc.Drone_Canves = hud.DroneControls;
        gc.Car_Canves = hud.CarControls;
        gc.Min_Map = mapDisplay;
        gc.Kill_Enemy_icon = hud.KillIcon;
        gc.Kill_Sound = Sound("coin", 0.4f);
        gc.Robot_Controle = hud.HeroControls;
        gc.Health_Canves = hud.HealthCanvas;
        gc.Bouns_btn = hud.BonusButton;
        gc.MiniMap = mapCanvas;

        var pt = gcGo.AddComponent<PlayerTransformation>();
        pt.Robots = heroes;
        pt.Robotss = heroes;
        pt.CarR = carR; pt.CarY = carY; pt.Drone = drone;
        pt.Drone_Canvas = hud.DroneControls; pt.Drone_Cam = droneCamGo;
        pt.Hero_canvas = hud.HeroControls; pt.Car_canvas = hud.CarControls;
        pt.HeroCamera = heroCam; pt.CarCamera = carCamGo;
        pt.Map = map.GameObject;
        pt.Bullet = templates.HeroShot;
        pt.Health = hud.HealthFill;
        pt.Transform_particle = fx.TransformBurst;
        pt.transform_sound = Sound("transform", 1.2f);
        pt.F_Panel = hud.FunPanel;

        var sh = gcGo.AddComponent<Shooting_Handling>();
        sh.CarBullet = templates.CarShot;
        sh.DroneBullet = templates.DroneShot;
        sh.Robot_power_particel = fx.Powers[0];
        sh.Robot_power_particel2 = fx.Powers[1];
        sh.Robot_power_particel3 = fx.Powers[2];
        sh.Robot_power_particel4 = fx.Powers[3];
        sh.Players = heroes;
        sh.Prtcls = rifts;
        sh.Cols = strikes;
        sh.GPrtcls = quakes;
        sh.NewSpiderPower = smashes;

        gcGo.AddComponent<MissionKeys>();
        gcGo.AddComponent<KillNotifier>();
        var opening = gcGo.AddComponent<OpeningDirector>();
        opening.Text = hud.OpeningText;
        opening.Orbit = orbit;
        opening.Mission = mission;
        var reward = gcGo.AddComponent<VictoryRewardLabel>();
        reward.Target = hud.VictoryCoins;

        // The briefing types itself on the panel.
        var brief = hud.Instruction.AddComponent<Instructions>();
        brief.Instruction = MissionPlans.All.Select(p => p.Briefing).ToArray();
        brief.tik_sound = Sound("type", 0.05f);

        Bind(hud, gc, pt, sh);
    }

    private static void Bind(MissionHud hud, Game_Controls gc, PlayerTransformation pt, Shooting_Handling sh)
    {
        hud.Fire.OnClick.AddListener(pt.Bullets);
        Action[] powers = { sh.Robot_Power_one, sh.Robot_Power_two, sh.Robot_Power_Three, sh.Robot_Power_Foure, sh.New_Power_Foure, sh.New_Power_Five, sh.New_Power_Six, sh.SpiderPowernew };
        for (int i = 0; i < 8; i++) hud.Powers[i].OnClick.AddListener(powers[i]);
        hud.CarButton.OnClick.AddListener(pt.Robot_Car);
        hud.CarExit.OnClick.AddListener(pt.Car_Robot);
        hud.CarFire.OnClick.AddListener(sh.Car_Shooting);
        hud.DroneButton.OnClick.AddListener(pt.Robot_Drone);
        hud.DroneLand.OnClick.AddListener(pt.Drone_Robot);
        hud.DroneFire.OnClick.AddListener(sh.Drone_Shooting);
        hud.Continue.OnClick.AddListener(gc.Continue);
        hud.Pause.OnClick.AddListener(gc.Pause);
        hud.Resume.OnClick.AddListener(gc.Resume);
        hud.PauseRestart.OnClick.AddListener(gc.Restart);
        hud.PauseHome.OnClick.AddListener(gc.Home);
        hud.VictoryNext.OnClick.AddListener(gc.Next);
        hud.VictoryRestart.OnClick.AddListener(gc.Restart);
        hud.VictoryHome.OnClick.AddListener(gc.Home);
        hud.Rate.OnClick.AddListener(gc.Rate);
        hud.DefeatRestart.OnClick.AddListener(gc.Restart);
        hud.DefeatHome.OnClick.AddListener(gc.Home);
        hud.FunWatch.OnClick.AddListener(pt.Fun_ads);
        hud.FunClose.OnClick.AddListener(pt.FP_Cross);
        hud.BonusButton.GetComponent<Button>()!.OnClick.AddListener(gc.Bouns_Function);
        // One button serves the revive point of whichever mission is on; it goes once pressed.
        hud.ReviveButton.OnClick.AddListener(() =>
        {
            foreach (var m in gc.Missions)
                if (m.ActiveInHierarchy)
                    foreach (var r in m.GetComponentsInChildren<Revive>())
                    {
                        var zone = r.GetComponent<SphereCollider>();
                        if (zone == null || !zone.Enabled) continue;
                        r.RevivePlayer();
                        zone.Enabled = false;
                        r.Transform.Find("Help")?.GameObject.SetActive(false);
                    }
            hud.ReviveButton.GameObject.SetActive(false);
        });
    }

    // ---- templates ----

    public sealed class Templates
    {
        public GameObject HeroShot = null!, CarShot = null!, DroneShot = null!, EnemyShot = null!, Punch = null!;
        public GameObject[] Corpses = Array.Empty<GameObject>();
        public GameObject Spark = null!;
    }

    /// <summary>Gives the effect templates what makes them hurt: triggers, bodies and damage.</summary>
    private static Templates ArmTemplates(EffectTemplates fx)
    {
        var t = new Templates { Spark = fx.MuzzleFlash };
        // Each copy makes its own sound as it appears; the window makes the sounds from their names.
        Voice(fx.Shot, "shot", 0.5f);
        Voice(fx.CarShot, "shot", 0.6f);
        Voice(fx.DroneShot, "shot", 0.5f);
        Voice(fx.EnemyShot, "shot", 0.25f);
        Voice(fx.DeathExplosion, "explosion", 0.8f);
        foreach (var p in fx.Powers.Take(4)) Voice(p, "power", 0.8f);

        t.HeroShot = fx.Shot;
        t.HeroShot.Tag = Tags.Bullet;
        var ball = t.HeroShot.AddComponent<SphereCollider>();
        ball.Radius = 0.35f; ball.IsTrigger = true;
        var body = t.HeroShot.AddComponent<Rigidbody>();
        body.UseGravity = false; body.Mass = 1f;
        t.HeroShot.AddComponent<Bullet_Force>();
        t.HeroShot.AddComponent<destroy_WhenHit>();
        t.HeroShot.AddComponent<EndOnWall>().Spark = fx.MuzzleFlash;

        foreach (var (shot, sources) in new[] { (fx.CarShot, "car"), (fx.DroneShot, "drone") })
        {
            shot.Tag = Tags.Bullet;
            var c = shot.AddComponent<SphereCollider>();
            c.Radius = 0.35f; c.IsTrigger = true;
            var b = shot.AddComponent<Rigidbody>();
            b.IsKinematic = true; b.UseGravity = false;
            var v = shot.AddComponent<VehicleShot>();
            v.Vehicle = sources;
            shot.AddComponent<ShotMover>().Speed = 55f;
            shot.AddComponent<destroy_WhenHit>();
            shot.AddComponent<EndOnWall>().Spark = fx.MuzzleFlash;
        }
        t.CarShot = fx.CarShot;
        t.DroneShot = fx.DroneShot;

        t.EnemyShot = fx.EnemyShot;
        var es = t.EnemyShot.AddComponent<SphereCollider>();
        es.Radius = 0.25f; es.IsTrigger = true;

        // A brute's or runner's blow: a short, slow, nearly invisible shot that lands at arm's length.
        t.Punch = GameObject.CreateTemplate("Punch");
        Part(t.Punch, "Knuckle", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.35f, 0.35f, 0.35f), Glow(Color.Hex(0xFF7A2A), 1.5f));
        var pc = t.Punch.AddComponent<SphereCollider>();
        pc.Radius = 0.5f; pc.IsTrigger = true;

        // Power effects one to four hurt what is near them.
        Damage(fx.Powers[0], 7, 1.4f, length: 18f, interval: 0.3f, duration: 1.2f);
        Damage(fx.Powers[1], 22, 6.5f, delay: 0.05f, shake: 0.25f);
        Damage(fx.Powers[2], 9, 2.2f, interval: 0.15f, duration: 2.5f);
        Damage(fx.Powers[3], 30, 10f, delay: 0.1f, shake: 0.4f);

        t.Corpses = Enum.GetValues<EnemyKind>().Select(k =>
        {
            var c = EnemyModels.Build(k, template: true);
            c.Name = EnemyModels.NameOf(k) + "Corpse";
            c.AddComponent<Corpse>();
            return c;
        }).ToArray();
        return t;
    }

    private static void Voice(GameObject template, string clip, float volume)
    {
        var a = template.AddComponent<AudioSource>();
        a.Clip = new AudioClip(clip, 0.5f);
        a.Volume = volume;
        a.PlayOnAwake = true;
        a.SpatialBlend = 1f;
    }

    private static AreaDamage Damage(GameObject go, int amount, float radius, float length = 0f, float delay = 0f, float interval = 0f, float duration = 0f, float shake = 0f)
    {
        var d = go.AddComponent<AreaDamage>();
        d.Damage = amount; d.Radius = radius; d.Length = length; d.Delay = delay; d.Interval = interval; d.Duration = duration; d.ShakeCamera = shake;
        return d;
    }

    // ---- heroes and vehicles ----

    private static GameObject BuildHero(int i, EffectTemplates fx, MissionHud hud, CityLayout layout, Transform start,
        out GameObject rift, out GameObject strike, out GameObject quake, out GameObject smash)
    {
        var hero = HeroModels.Build(i);
        hero.Tag = Tags.Player;
        hero.SetActive(false);
        hero.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        var info = HeroModels.Heroes[i];

        var cc = hero.AddComponent<CharacterController>();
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
        var motor = hero.AddComponent<HeroMotor>();
        motor.Aim = aim.Transform;
        motor.Speed = 5.5f + 4f * info.Speed / 100f;
        motor.Layout = layout;
        hero.AddComponent<StayOnStreets>().Layout = layout;

        // Muzzles at the hands, power points at the eyes, feet, chest and centre.
        var armR = hero.Transform.Find("Rig/Hips/Torso/ArmR")!.GameObject;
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
            dz.Damage = d.Damage; dz.Radius = d.Radius; dz.Interval = d.Interval; dz.ShakeCamera = shake;
            EngineObject.DestroyImmediate(d);
        }
        return e;
    }

    private static GameObject BuildCar(string name, Color paint, CityLayout layout, Transform start)
    {
        var car = VehicleModels.BuildCar(paint, name: name);
        car.SetActive(false);
        car.Transform.SetPositionAndRotation(start.Position + start.Right * 6f, start.Rotation);
        car.AddComponent<CarController>();
        var box = car.AddComponent<BoxCollider>();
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
        drone.Transform.SetPositionAndRotation(start.Position + new Vector3(0, 1.5f, 0), start.Rotation);
        var flight = drone.AddComponent<DroneFlightController>();
        flight.Body = drone.Transform.Find("Body");
        drone.AddComponent<VehicleModels.RotorSpin>();
        var hp = drone.AddComponent<Health_System>();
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

    // ---- missions ----

    /// <summary>Each mission starts at its own crossing, facing the centre of the city until its mission turns it toward its enemies.</summary>
    private static Transform[] StartPoints(CityLayout layout)
    {
        var root = new GameObject("StartPoints");
        var points = new Transform[MissionPlans.Count];
        int b = layout.Blocks;
        for (int n = 0; n < MissionPlans.Count; n++)
        {
            int i = 1 + (n * 2) % (b - 1), j = 1 + (n * 3 + n / (b - 1)) % (b - 1);
            var p = layout.Crossing(i, j);
            var go = Node(root, "Start" + (n + 1), p);
            var toCentre = -p;
            toCentre.Y = 0;
            go.Transform.Rotation = toCentre.LengthSquared() > 1f ? Quat.LookRotation(toCentre) : Quaternion.Identity;
            points[n] = go.Transform;
        }
        return points;
    }

    private static GameObject BuildMission(MissionPlan plan, GameObject root, CityLayout layout, Transform start, Templates t, EffectTemplates fx, MissionHud hud)
    {
        var m = new GameObject("Mission" + plan.Number);
        m.Transform.SetParent(root.Transform, false);
        m.SetActive(false);
        var scen = m.AddComponent<Mission_scenerio>();
        scen.enemies = plan.Target;
        scen.Player_Position = start.GameObject;

        var rng = new Rng(1000 + plan.Number);
        var kinds = new List<EnemyKind>();
        kinds.AddRange(Enumerable.Repeat(EnemyKind.Rifleman, plan.Riflemen));
        kinds.AddRange(Enumerable.Repeat(EnemyKind.Runner, plan.Runners));
        kinds.AddRange(Enumerable.Repeat(EnemyKind.Brute, plan.Brutes));
        // Mix the kinds so every group has a bit of everything.
        for (int k = kinds.Count - 1; k > 0; k--) { int r = rng.Range(0, k + 1); (kinds[k], kinds[r]) = (kinds[r], kinds[k]); }

        int groups = 1 + (kinds.Count - 1) / 4;
        var centres = new List<Vector3>();
        for (int g = 0; g < groups; g++) centres.Add(RoadPointAround(layout, start.Position, 22f + g * 22f, 34f + g * 24f, rng));
        // The hero starts looking down the street toward the first group: the fight opens in view, not behind him.
        var toGroup = centres[0] - start.Position;
        toGroup.Y = 0;
        if (toGroup.LengthSquared() > 1f)
            start.Rotation = Quat.LookRotation(MathF.Abs(toGroup.X) > MathF.Abs(toGroup.Z)
                ? new Vector3(MathF.Sign(toGroup.X), 0, 0)
                : new Vector3(0, 0, MathF.Sign(toGroup.Z)));
        for (int e = 0; e < kinds.Count; e++)
        {
            var c = centres[e % groups];
            var p = FreePointNear(layout, c, 7f, rng);
            BuildEnemy(kinds[e], plan, m, layout, p, start.Position, t, fx, hud);
        }

        for (int k = 0; k < plan.Pickups; k++)
            BuildPickup(m, RoadPointAround(layout, start.Position, 20f + 25f * k, 40f + 25f * k, rng), fx);
        for (int k = 0; k < plan.Terminals; k++)
            BuildTerminal(m, RoadPointAround(layout, start.Position, 45f, 70f, rng));
        for (int k = 0; k < plan.Revives; k++)
            BuildRevivePoint(m, RoadPointAround(layout, start.Position, 35f, 60f, rng), hud);
        for (int k = 0; k < plan.FunZones; k++)
            BuildFunZone(m, FreePointNear(layout, start.Position + start.Forward * 14f, 4f, rng), plan.Number % 8 == 3 ? Tags.F_Car : Tags.Y_Car);
        CityGatePlacement.Place(m, layout, start);
        return m;
    }

    internal static Vector3 RoadPointAround(CityLayout layout, Vector3 centre, float minR, float maxR, Rng rng)
    {
        for (int tries = 0; tries < 200; tries++)
        {
            float a = rng.Range(0f, MathF.Tau), r = rng.Range(minR, maxR);
            var p = centre + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            if (layout.IsOnRoad(p) && !layout.IsBlocked(p)) return p;
        }
        return centre;
    }

    internal static Vector3 FreePointNear(CityLayout layout, Vector3 c, float r, Rng rng)
    {
        for (int tries = 0; tries < 100; tries++)
        {
            var p = c + new Vector3(rng.Range(-r, r), 0, rng.Range(-r, r));
            if (layout.InBounds(p) && !layout.IsBlocked(p)) return p with { Y = layout.GroundHeight(p) };
        }
        return c;
    }

    internal static void BuildEnemy(EnemyKind kind, MissionPlan plan, GameObject mission, CityLayout layout, Vector3 p, Vector3 heroStart, Templates t, EffectTemplates fx, MissionHud hud)
    {
        var e = EnemyModels.Build(kind);
        e.Name = "Enemy_" + EnemyModels.NameOf(kind);
        e.Tag = Tags.Enemy;
        e.Transform.SetParent(mission.Transform, false);
        var face = heroStart - p;
        face.Y = 0;
        e.Transform.SetPositionAndRotation(p, face.LengthSquared() > 0.1f ? Quat.LookRotation(face) : Quaternion.Identity);

        float T = plan.Toughness, A = plan.Aggression;
        var (hp, speed, stop, range, interval, shotSpeed, life, detect, radius) = kind switch
        {
            EnemyKind.Brute => (45, 3.2f, 1.7f, 2.6f, 1.1f, 7f, 0.35f, 24f, 0.6f),
            EnemyKind.Rifleman => (22, 2.4f, 11f, 26f, 1.6f, 26f, 2.5f, 30f, 0.45f),
            _ => (16, 6.8f, 1.3f, 2.2f, 0.8f, 7f, 0.3f, 32f, 0.4f),
        };
        var cc = e.AddComponent<CharacterController>();
        cc.Radius = radius; cc.Height = EnemyModels.HeightOf(kind) - 0.2f; cc.Center = new Vector3(0, cc.Height / 2, 0);
        cc.StepOffset = 0.45f;

        var s = e.AddComponent<StatusC>();
        int health = (int)MathF.Round(hp * T);
        s.maxHealth = health; s.totalMaxHealth = health; s.health = health;
        s.atk = 5; s.def = 0;
        s.mainModel = e;
        s.deathBody = t.Corpses[(int)kind];
        s.Death_partical = fx.DeathExplosion;
        e.AddComponent<Bullet_Health>();

        var ai = e.AddComponent<EnemyController>();
        ai.MoveSpeed = speed * (1f + (A - 1f) * 0.5f);
        ai.StopDistance = stop;
        ai.FireRange = range;
        ai.FireInterval = interval / A;
        ai.ShotSpeed = shotSpeed;
        ai.ShotLife = life;
        ai.DetectRange = detect + plan.Number * 0.5f;
        ai.Shot = kind == EnemyKind.Rifleman ? t.EnemyShot : t.Punch;
        var muzzle = e.GetComponentsInChildren<Transform>().FirstOrDefault(x => x.GameObject.Name == "Muzzle");
        if (muzzle != null) ai.Muzzle = muzzle;

        RigPoses.Install(e, hero: false);
        e.AddComponent<RigLocomotion>().RunThreshold = 0.4f;
        e.AddComponent<AttackPose>();
        e.AddComponent<HitFlash>();
        e.AddComponent<HitWatcher>();
        e.AddComponent<StayOnStreets>().Layout = layout;
        e.AddComponent<WaitForControls>().Controls = hud.Controls;

        // The bar over the head.
        var top = e.Transform.Find("HeadTop")!.GameObject;
        var frame = Part(top, "HealthBar", PrimitiveType.Cube, new Vector3(0, 0.35f, 0), new Vector3(1.1f, 0.14f, 0.03f), Mat(Color.Hex(0x101010), unlit: true));
        var fill = Part(frame, "Fill", PrimitiveType.Cube, new Vector3(0, 0, -0.6f), new Vector3(1f, 0.8f, 0.5f), Mat(Color.Hex(0xE23A2E), Color.Hex(0xE23A2E), unlit: true));
        var bar = e.AddComponent<EnemyHealthBar>();
        bar.Status = s; bar.Frame = frame.Transform; bar.Fill = fill.Transform;

        var marker = Part(e, "MapMarker", PrimitiveType.Sphere, new Vector3(0, 60, 0), new Vector3(3.2f, 1f, 3.2f), Glow(Color.Hex(0xFF3030), 2f));
        marker.AddComponent<MinimapMarker>().Target = e.Transform;
    }

    private static void BuildPickup(GameObject mission, Vector3 p, EffectTemplates fx)
    {
        var go = new GameObject("HealthPickup");
        go.Transform.SetParent(mission.Transform, false);
        go.Transform.Position = p + new Vector3(0, 1f, 0);
        var trig = go.AddComponent<SphereCollider>();
        trig.Radius = 1.3f; trig.IsTrigger = true;
        var look = Node(go, "Look", Vector3.Zero);
        var green = Glow(Color.Hex(0x3CFF6A), 1.8f);
        Part(look, "Bar1", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.9f, 0.3f, 0.3f), green);
        Part(look, "Bar2", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.3f, 0.9f, 0.3f), green);
        Part(look, "Halo", PrimitiveType.Sphere, Vector3.Zero, new Vector3(1.4f, 1.4f, 1.4f), Mat(Color.Hex(0x3CFF6A, 0.25f), Color.Hex(0x104020), transparent: true));
        look.AddComponent<PickupSpin>();
        var icon = Part(go, "MapMarker", PrimitiveType.Cube, new Vector3(0, 59, 0), new Vector3(3f, 1f, 3f), green);
        var marker = icon.AddComponent<MinimapMarker>();
        marker.Target = go.Transform;
        go.AddComponent<Health_pick>().icon = icon;
    }

    /// <summary>An objective terminal: a console on the street; walking into it hacks it.</summary>
    private static void BuildTerminal(GameObject mission, Vector3 p)
    {
        var holder = new GameObject("Objective");
        holder.Transform.SetParent(mission.Transform, false);
        holder.Transform.Position = p;
        var amber = Glow(Color.Hex(0xFFC21A), 2f);
        // The terminal hangs under its map marker, which floats over it for the minimap camera.
        var markerGo = Node(holder, "Marker", new Vector3(0, 60, 0));
        Part(markerGo, "Icon", PrimitiveType.Cube, Vector3.Zero, new Vector3(4f, 1f, 4f), amber);
        var marker = markerGo.AddComponent<MinimapMarker>();
        var term = new GameObject("Terminal");
        term.Transform.SetParent(markerGo.Transform, false);
        term.Transform.LocalPosition = new Vector3(0, -60, 0);
        marker.Target = term.Transform;
        term.AddComponent<WorldLayer>().RemoveWithParent = true;
        var trigger = term.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3.2f, 2.2f, 3.2f); trigger.Center = new Vector3(0, 1.4f, 0); trigger.IsTrigger = true;
        var solid = term.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.9f, 1.4f, 0.6f); solid.Center = new Vector3(0, 0.7f, 0);
        term.AddComponent<KilPLUSPLUS>();
        var dark = Mat(Color.Hex(0x2A2D33));
        Part(term, "Base", PrimitiveType.Cube, new Vector3(0, 0.6f, 0), new Vector3(0.9f, 1.2f, 0.6f), dark);
        Part(term, "Desk", PrimitiveType.Cube, new Vector3(0, 1.15f, 0.2f), new Vector3(1f, 0.08f, 0.5f), Mat(Color.Hex(0x4A4F58)), new Vector3(-20, 0, 0));
        Part(term, "Screen", PrimitiveType.Cube, new Vector3(0, 1.55f, -0.1f), new Vector3(0.85f, 0.6f, 0.06f), Glow(Color.Hex(0x38B6FF), 1.8f), new Vector3(-10, 0, 0));
        Part(term, "Beacon", PrimitiveType.Sphere, new Vector3(0, 2.2f, -0.1f), new Vector3(0.25f, 0.25f, 0.25f), amber).AddComponent<PickupSpin>();
    }

    /// <summary>A fallen officer lying in the street; the hero revives him with the revive button.</summary>
    private static void BuildRevivePoint(GameObject mission, Vector3 p, MissionHud hud)
    {
        var point = new GameObject("RevivePoint");
        point.Transform.SetParent(mission.Transform, false);
        point.Transform.Position = p;
        var trig = point.AddComponent<SphereCollider>();
        trig.Radius = 2.5f; trig.IsTrigger = true; trig.Center = new Vector3(0, 1f, 0);
        var revive = point.AddComponent<Revive>();
        revive.PlusBtn = hud.ReviveButton.GameObject;
        var blue = Mat(Color.Hex(0x2B4C8C));
        var body = Node(point, "Officer", new Vector3(0, 0.2f, 0), new Vector3(0, 35, 0));
        Part(body, "Torso", PrimitiveType.Capsule, new Vector3(0, 0, 0), new Vector3(0.45f, 0.35f, 1.1f), blue, new Vector3(90, 0, 0));
        Part(body, "Head", PrimitiveType.Sphere, new Vector3(0, 0.05f, 0.75f), new Vector3(0.3f, 0.3f, 0.3f), Mat(Color.Hex(0xD9A77A)));
        Part(body, "Cap", PrimitiveType.Cylinder, new Vector3(0, 0.08f, 0.95f), new Vector3(0.3f, 0.1f, 0.3f), Mat(Color.Hex(0x1A2440)), new Vector3(90, 0, 0));
        foreach (var s in new[] { -1f, 1f })
            Part(body, "Leg", PrimitiveType.Capsule, new Vector3(0.14f * s, -0.05f, -0.85f), new Vector3(0.17f, 0.45f, 0.17f), Mat(Color.Hex(0x1A2440)), new Vector3(90, 0, 0));
        Part(point, "Help", PrimitiveType.Cube, new Vector3(0, 2.2f, 0), new Vector3(0.3f, 0.3f, 0.3f), Glow(Color.Hex(0x3CFF6A), 2f)).AddComponent<PickupSpin>();
        var icon = Part(point, "MapMarker", PrimitiveType.Cube, new Vector3(0, 60, 0), new Vector3(4f, 1f, 4f), Glow(Color.Hex(0x3CFF6A), 2f));
        icon.AddComponent<MinimapMarker>().Target = point.Transform;
    }

    private static void BuildFunZone(GameObject mission, Vector3 p, string tag)
    {
        var zone = new GameObject("FunZone_" + tag) { Tag = tag };
        zone.Transform.SetParent(mission.Transform, false);
        zone.Transform.Position = p;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(7f, 4f, 7f); box.Center = new Vector3(0, 2f, 0); box.IsTrigger = true;
        var paint = tag == Tags.F_Car ? VehicleModels.Red : VehicleModels.YellowPaint;
        Part(zone, "Ring", PrimitiveType.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(7f, 0.05f, 7f), Glow(paint, 0.8f));
        var mini = VehicleModels.BuildCar(paint, name: "Showcar");
        mini.Transform.SetParent(zone.Transform, false);
        mini.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        mini.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        mini.AddComponent<PickupSpin>();
    }
}

/// <summary>Marks the camera that hears the game.</summary>
public sealed class AudioListenerMarker : Behaviour
{
}
