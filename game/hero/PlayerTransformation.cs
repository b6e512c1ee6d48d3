using System.Collections;
using System.Numerics;
using Platform;
using Platform.Kit;
using Platform.Vehicles;

namespace Game.Hero;

/// <summary>Switches the hero between the hero, car and drone forms, fires the twin shot and keeps the health bar filled.</summary>
/// <remarks>Sits on the object named "Game_controller"; the ad manager calls Robot_Car on it for the "FunCar" reward.</remarks>
public class PlayerTransformation : Behaviour
{
    private sealed class Shared { public int player_nnumber, CarNumber, RobotNumber; }
    private static Shared S => Statics.Of<Shared>();

    /// <summary>1 in the hero or drone form, 2 in the car form.</summary>
    public static int player_nnumber { get => S.player_nnumber; set => S.player_nnumber = value; }

    /// <summary>1 in the car form, 0 otherwise.</summary>
    public static int CarNumber { get => S.CarNumber; set => S.CarNumber = value; }

    /// <summary>0 hero form, 1 car form, 2 drone form.</summary>
    public static int RobotNumber { get => S.RobotNumber; set => S.RobotNumber = value; }

    public const float SwitchTime = 1f;
    public const float ShotDelay = 0.2f;
    public const float ShotLife = 3f;
    public const float EffectLife = 2f;
    public const float CarCallDelay = 10f;

    /// <summary>Hit points at which the health bar is full.</summary>
    public const float FullHealthBar = 200f;

    /// <summary>A called car stands this far from its reference point on x and on z.</summary>
    public static readonly Vector3 CarOffset = new(5f, 0f, 5f);

    public GameObject? Robot;
    public GameObject[] Robots = Array.Empty<GameObject>();
    public GameObject? CarR;
    public GameObject? CarY;
    public GameObject? Drone;
    public GameObject? Drone_Canvas;
    public GameObject? Drone_Cam;
    public GameObject? Hero_canvas;
    public GameObject? Car_canvas;
    public GameObject? HeroCamera;
    public GameObject? CarCamera;
    public GameObject? Map;
    public GameObject? RobotShoot1;
    public GameObject? RobotShoot2;
    public GameObject? Bullet;
    public Image? Health;
    public Animator? Robot_car;
    public GameObject[] Robotss = Array.Empty<GameObject>();
    public GameObject? Carposition;
    public GameObject? Transform_particle;
    public AudioSource? transform_sound;
    public GameObject? F_Panel;

    /// <summary>The car that a switch uses now: the red one while the player stands in the "F_Car" zone.</summary>
    public GameObject? ChosenCar => FunObjects.Fun_Vehicle_Name == Tags.F_Car ? CarR : CarY;

    // The steps' calls are made here, once (a copy wakes and makes its own): until then the controller has never been
    // shown, and a hidden one starts no sequence.
    protected override void Awake()
    {
        bulletFire = BulletFire;
        droneCome = Drone_come;
        droneGone = Robot_dronecomeEnd;
    }

    protected override void Start()
    {
        int i = PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0);
        if (i < 0 || i >= Robots.Length) return;
        Robot = Robots[i];
        player_nnumber = 1;
        if (i >= Robotss.Length || !Has(Robotss[i])) return;
        Robot_car = Robotss[i].GetComponent<Animator>() ?? Robotss[i].GetComponentInChildren<Animator>(true);
        if (Has(transform_sound)) transform_sound!.Stop();
        Invoke(nameof(Carss), CarCallDelay);
    }

    protected override void FixedUpdate()
    {
        if (EngineObject.IsMissing(RobotShoot1)) RobotShoot1 = GameObject.FindWithTag(Tags.Bullet1);
        if (EngineObject.IsMissing(RobotShoot2)) RobotShoot2 = GameObject.FindWithTag(Tags.Bullet2);
        var hero = GameObject.FindWithTag(Tags.Player);
        if (hero == null || !Has(Health)) return;
        var hp = hero.GetComponent<Health_System>();
        if (hp != null) Health!.FillAmount = hp.Currenthealth / FullHealthBar;
    }

    /// <summary>Finds the point at which a called car is placed.</summary>
    public void Carss() => Carposition = GameObject.FindWithTag(Tags.car_pos);

    // ---- hero and car ----

    /// <summary>Hero form to car form: the car camera at once, the car at its reference point 1 s later.</summary>
    public void Robot_Car()
    {
        // The offer panel is only closed here; a scene without one still calls the car.
        if (Has(F_Panel)) F_Panel!.SetActive(false);
        player_nnumber = 2;
        CarNumber = 1;
        RobotNumber = 1;
        if (!Has(Hero_canvas)) return;
        Hero_canvas!.SetActive(false);
        if (!Has(CarCamera) || !Has(HeroCamera)) return;
        CarCamera!.SetActive(true);
        CopyPose(HeroCamera!, CarCamera);
        HeroCamera!.SetActive(false);
        StartCoroutine(Car_Came());
    }

    private IEnumerator Car_Came()
    {
        yield return Wait.Seconds(SwitchTime);
        if (!Has(Car_canvas)) yield break;
        Car_canvas!.SetActive(true);
        if (!Has(Robot)) yield break;
        SpawnEffect(Robot!.Transform.Position);
        Robot.SetActive(false);
        var car = ChosenCar;
        if (!Has(car)) yield break;
        car!.SetActive(true);
        if (!Has(Carposition)) yield break;
        car.Transform.SetPositionAndRotation(Carposition!.Transform.Position + CarOffset, Carposition.Transform.Rotation);
        FollowOnMap(car);
    }

    /// <summary>Car form to hero form: the hero stands where the car was at once.</summary>
    public void Car_Robot()
    {
        player_nnumber = 1;
        RobotNumber = 0;
        CarNumber = 0;
        if (!Has(Hero_canvas)) return;
        Hero_canvas!.SetActive(true);
        if (!Has(Car_canvas)) return;
        Car_canvas!.SetActive(false);
        if (!Has(HeroCamera) || !Has(CarCamera)) return;
        HeroCamera!.SetActive(true);
        CopyPose(CarCamera!, HeroCamera);
        CarCamera!.SetActive(false);
        StartCoroutine(Robot_Came());
    }

    private IEnumerator Robot_Came()
    {
        var car = ChosenCar;
        if (!Has(car)) yield break;
        car!.SetActive(false);
        if (!Has(Robot)) yield break;
        CopyPose(car, Robot!);
        Robot!.SetActive(true);
        SpawnEffect(Robot.Transform.Position);
        yield return Wait.Seconds(SwitchTime);
        FollowOnMap(Robot);
    }

    // ---- hero and drone ----

    /// <summary>Hero form to drone form: the roll at once, the drone in the hero's place 1 s later.</summary>
    public void Robot_Drone()
    {
        RobotNumber = 2;
        PlayLook("Roll");
        var heroHp = HitPoints(Robot);
        var droneHp = HitPoints(Drone);
        if (heroHp == null || droneHp == null) return;
        droneHp.Currenthealth = heroHp.Currenthealth;
        StartDelayed(SwitchTime, droneCome!);
    }

    // Made once, with the twin shot's: the bot switches forms over and over.
    private Action? droneCome, droneGone;

    private void Drone_come()
    {
        if (!Has(Hero_canvas) || !Has(Drone_Canvas)) return;
        Hero_canvas!.SetActive(false);
        Drone_Canvas!.SetActive(true);
        if (!Has(Robot) || !Has(Drone)) return;
        Robot!.SetActive(false);
        Drone!.SetActive(true);
        SpawnEffect(Robot.Transform.Position);
        CopyPose(Robot, Drone);
        if (!Has(HeroCamera) || !Has(Drone_Cam)) return;
        HeroCamera!.SetActive(false);
        Drone_Cam!.SetActive(true);
        CopyPose(HeroCamera, Drone_Cam);
    }

    /// <summary>Drone form to hero form: the hero in the drone's place at once, the hero camera back 1 s later.</summary>
    public void Drone_Robot()
    {
        RobotNumber = 0;
        var heroHp = HitPoints(Robot);
        var droneHp = HitPoints(Drone);
        if (heroHp == null || droneHp == null) return;
        heroHp.Currenthealth = droneHp.Currenthealth;
        Robot_dronecome();
    }

    // Its first half at once, its second after the switch time, as one sequence of the controller's.
    private void Robot_dronecome()
    {
        // A hidden controller starts no sequence, so none of it happens.
        if (!GameObject.ActiveInHierarchy) return;
        if (!Has(Drone_Canvas) || !Has(Hero_canvas)) return;
        Drone_Canvas!.SetActive(false);
        Hero_canvas!.SetActive(true);
        if (!Has(Drone) || !Has(Robot)) return;
        Drone!.SetActive(false);
        Robot!.SetActive(true);
        // The effect marks where the hero left off, before it moves to the drone.
        SpawnEffect(Robot.Transform.Position);
        CopyPose(Drone, Robot);
        PlayLook("RollerBladeBackFlip 0");
        StartDelayed(SwitchTime, droneGone!);
    }

    private void Robot_dronecomeEnd()
    {
        if (!Has(Drone_Cam) || !Has(HeroCamera)) return;
        Drone_Cam!.SetActive(false);
        HeroCamera!.SetActive(true);
        CopyPose(Drone_Cam, HeroCamera);
        var orbit = GameObject.FindWithTag(Tags.MainCamera)?.GetComponent<OrbitCamera>();
        if (orbit == null) return;
        orbit.TargetHeight = 1.5f;
        orbit.Distance = 4f;
    }

    // ---- twin shot and the fun-vehicle offer ----

    /// <summary>The hero's twin shot: two shots from the muzzle points 0.2 s later.</summary>
    public void Bullets() => StartDelayed(ShotDelay, bulletFire!);

    // Made once: the shot is pressed over and over in a fight.
    private Action? bulletFire;

    private void BulletFire()
    {
        if (Bullet == null || !Has(RobotShoot2)) return;
        EngineObject.Destroy(EngineObject.Instantiate(Bullet, RobotShoot2!.Transform.Position, Quaternion.Identity), ShotLife);
        if (!Has(RobotShoot1)) return;
        EngineObject.Destroy(EngineObject.Instantiate(Bullet, RobotShoot1!.Transform.Position, Quaternion.Identity), ShotLife);
    }

    /// <summary>Asks for the rewarded video that calls the car; the switch comes with the reward.</summary>
    public void Fun_ads() => AdCalls.ShowRewardedVideo("FunCar");

    /// <summary>Closes the fun-vehicle offer.</summary>
    public void FP_Cross()
    {
        if (Has(F_Panel)) F_Panel!.SetActive(false);
    }

    // ---- helpers ----

    // Sound and animation are the look of a switch: a scene without them still switches.
    private void PlayLook(string state)
    {
        if (Has(transform_sound)) transform_sound!.Play();
        if (Has(Robot_car)) Robot_car!.Play(state);
    }

    private void SpawnEffect(Vector3 at)
    {
        // A scene without the effect still switches forms.
        if (Transform_particle == null) return;
        EngineObject.Destroy(EngineObject.Instantiate(Transform_particle, at, Quaternion.Identity), EffectLife);
    }

    private void FollowOnMap(GameObject target)
    {
        if (!Has(Map)) return;
        var map = Map!.GetComponent<Minimap>() ?? Map.GetComponentInChildren<Minimap>(true);
        if (map != null) map.Target = target.Transform;
    }

    private static Health_System? HitPoints(GameObject? form) =>
        !Has(form) ? null : form!.GetComponent<Health_System>() ?? form.GetComponentInChildren<Health_System>(true);

    private static void CopyPose(GameObject from, GameObject to) =>
        to.Transform.SetPositionAndRotation(from.Transform.Position, from.Transform.Rotation);

    private static bool Has(EngineObject? o) => o.Alive();
}
