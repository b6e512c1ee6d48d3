using System.Numerics;
using Platform;
using Platform.Kit;
using Platform.Vehicles;
using static Game.Scenes.ModelKit;

namespace Game.Scenes;

/// <summary>"GameScene": the city, the six heroes, the two cars and the drone, the cameras, the HUD and the twenty
/// missions under the mission controller.</summary>
public static partial class MissionScene
{
    /// <summary>
    /// One fixed seed for the city; the start points and the things placed around them are computed
    /// from its layout, so another seed moves them too.
    /// </summary>
    public const int CitySeed = CityGenerator.DefaultSeed;
    public const int HeroHitPoints = 200;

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
        layout.PrepareSearch();
        var fx = EffectTemplates.Create();
        var templates = ArmTemplates(fx);
        var startPoints = StartPoints(layout);

        var worldGo = new GameObject("World");
        var world = worldGo.AddComponent<MissionWorld>();
        PoolTemplates(templates, fx, worldGo.AddComponent<PoolWarmer>());
        SceneWorld<MissionWorld>.Set(scene, world);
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

        // The missions: set-up objects, hidden until the controller shows the chosen one. A scene plays one mission
        // (the next loads the scene again), so only that one is set up; the others stay empty.
        var missionsRoot = new GameObject("Missions");
        var missions = new GameObject[MissionPlans.Count];
        for (int n = 1; n <= MissionPlans.Count; n++)
            missions[n - 1] = n == mission ? BuildMission(MissionPlans.Of(n)!, missionsRoot, layout, startPoints[n - 1], templates, fx, hud) : Unplayed(n, missionsRoot);
        world.Missions = missions;
        MissionShowpieces.Place(mission, startPoints[mission - 1], heroIndex, missions[mission - 1], drone);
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
        reward.Coin = hud.VictoryCoin.GetComponent<RectTransform>();

        // The briefing types itself on the panel.
        var brief = hud.Instruction.AddComponent<Instructions>();
        brief.Instruction = MissionPlans.All.Select(p => p.Briefing).ToArray();
        brief.tik_sound = Sound("type", 0.05f);

        Bind(hud, gc, pt, sh);
        // Once the controls are bound: their cooldowns hook in and make their shades now, not at a panel's first show.
        foreach (var b in hud.Powers.Concat(new[] { hud.CarButton, hud.DroneButton, hud.CarExit, hud.DroneLand }))
            b.GetComponent<CooldownButton>()?.Prepare();
    }

    /// <summary>
    /// Connects buttons to method references only; apart from the revive button, no logic lives
    /// here. Several buttons share one method, such as Restart and Home on the pause, victory and
    /// defeat panels.
    /// </summary>
    private static void Bind(MissionHud hud, Game_Controls gc, PlayerTransformation pt, Shooting_Handling sh)
    {
        hud.Fire.OnClick.AddListener(pt.Bullets);
        // The order is that of hud.Powers: button 0 fires Robot_Power_one, button 4
        // New_Power_Foure, button 7 SpiderPowernew. Swapping two entries swaps what their buttons
        // do.
        Action[] powers = { sh.Robot_Power_one, sh.Robot_Power_two, sh.Robot_Power_Three, sh.Robot_Power_Foure, sh.New_Power_Foure, sh.New_Power_Five, sh.New_Power_Six, sh.SpiderPowernew };
        // Needs at least eight buttons in hud.Powers. The method itself is passed, not a lambda
        // over i, so the loop variable is not captured.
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
        // BonusButton is held as a GameObject, so its Button is fetched first; without one the
        // build throws here.
        hud.BonusButton.GetComponent<Button>()!.OnClick.AddListener(gc.Bouns_Function);
        // One button serves the revive point of whichever mission is on; it goes once pressed.
        hud.ReviveButton.OnClick.AddListener(() =>
        {
            // The missions are searched at the press, not at build time, and hidden ones are
            // skipped, so only points of the shown mission react.
            foreach (var m in gc.Missions)
                if (m.ActiveInHierarchy)
                    foreach (var r in m.GetComponentsInChildren<Revive>())
                    {
                        var zone = r.GetComponent<SphereCollider>();
                        // The enabled collider doubles as the mark for "not used yet": it is
                        // switched off after RevivePlayer, and a later press passes the point by.
                        if (zone == null || !zone.Enabled) continue;
                        r.RevivePlayer();
                        zone.Enabled = false;
                        r.Transform.Find("Help")?.GameObject.SetActive(false);
                    }
            // Happens after the search whatever it found, even when no point was left to revive.
            hud.ReviveButton.GameObject.SetActive(false);
        });
    }
}
