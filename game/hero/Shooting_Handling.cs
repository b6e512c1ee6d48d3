using System.Numerics;
using Platform;

namespace Game.Hero;

/// <summary>The car's and the drone's guns and the hero's eight powers: an animator state, a wind-up, then an effect.</summary>
public class Shooting_Handling : Behaviour
{
    public const float ShotLife = 3f;
    public const float EffectLife = 3f;

    public GameObject? CarShoot1;
    public GameObject? CarShoot2;
    public GameObject? DroneShoot1;
    public GameObject? DroneShoot2;
    public GameObject? CarBullet;
    public GameObject? DroneBullet;
    public GameObject? Robot_power_1;
    public GameObject? Robot_power_particel;
    public GameObject? Robot_power_2;
    public GameObject? Robot_power_particel2;
    public GameObject? Robot_power_3;
    public GameObject? Robot_power_particel3;
    public GameObject? Robot_power_4;
    public GameObject? Robot_power_particel4;
    public GameObject[] Players = Array.Empty<GameObject>();
    public GameObject? player;
    public GameObject[] Prtcls = Array.Empty<GameObject>();
    public GameObject? Prtcl;
    public GameObject[] Cols = Array.Empty<GameObject>();
    public GameObject? Col;
    public Animator? Player_anim;
    public GameObject[] GPrtcls = Array.Empty<GameObject>();
    public GameObject? GPrtcl;
    public GameObject[] NewSpiderPower = Array.Empty<GameObject>();
    public GameObject? NewSpiderpower1;

    /// <summary>
    /// The arrays are parallel, and the first one too short for the index ends the set-up. With
    /// index 2 and two entries in Prtcls, player is set but the later fields, Player_anim among
    /// them, keep what they had.
    /// </summary>
    protected override void Start()
    {
        int i = PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0);
        if (i < 0) return;
        if (i >= Players.Length) return;
        player = Players[i];
        if (i >= Prtcls.Length) return;
        Prtcl = Prtcls[i];
        if (i >= GPrtcls.Length) return;
        GPrtcl = GPrtcls[i];
        if (i >= NewSpiderPower.Length) return;
        NewSpiderpower1 = NewSpiderPower[i];
        if (i >= Cols.Length) return;
        Col = Cols[i];
        if (!player.Alive()) return;
        // An animator on the player object itself wins; otherwise the children are searched,
        // inactive ones included.
        Player_anim = player!.GetComponent<Animator>() ?? player.GetComponentInChildren<Animator>(true);
    }

    protected override void FixedUpdate()
    {
        Find(ref CarShoot1, Tags.CarShoot1);
        Find(ref CarShoot2, Tags.CarShoot2);
        Find(ref DroneShoot1, Tags.DroneShoot1);
        Find(ref DroneShoot2, Tags.DroneShoot2);
        Find(ref Robot_power_1, Tags.RobotPower1);
        Find(ref Robot_power_2, Tags.RobotPower2);
        Find(ref Robot_power_3, Tags.RobotPower3);
        Find(ref Robot_power_4, Tags.RobotPower4);
    }

    /// <summary>
    /// Runs for eight points per physics step, so the tag search is skipped while a point is still
    /// held. A missing point is retried, which lets one that appears later be picked up.
    /// </summary>
    private static void Find(ref GameObject? point, string tag)
    {
        if (EngineObject.IsMissing(point)) point = GameObject.FindWithTag(tag);
    }

    // ---- guns ----

    public void Car_Shooting() => TwinShot(CarBullet, CarShoot1, CarShoot2);

    public void Drone_Shooting() => TwinShot(DroneBullet, DroneShoot1, DroneShoot2);

    /// <summary>
    /// The first point is required: without it nothing is fired, even if the second exists. Without
    /// the second, a single shot goes out.
    /// </summary>
    private static void TwinShot(GameObject? shot, GameObject? a, GameObject? b)
    {
        if (shot == null || !a.Alive()) return;
        EngineObject.Destroy(EngineObject.Instantiate(shot, a!.Transform.Position, Quaternion.Identity), ShotLife);
        if (!b.Alive()) return;
        EngineObject.Destroy(EngineObject.Instantiate(shot, b!.Transform.Position, Quaternion.Identity), ShotLife);
    }

    // ---- powers ----

    /// <summary>Eye lasers.</summary>
    public void Robot_Power_one() => Power("KB_EyeLasers", 1.2f, steps?.delay);

    /// <summary>Jump power.</summary>
    public void Robot_Power_two() => Power("jump", 0.8f, steps?.delay1);

    /// <summary>Projectile power.</summary>
    public void Robot_Power_Three() => Power("KB_Projectile_4", 0.4f, steps?.delay2);

    public void Robot_Power_Foure() => Power("Take 001", 1f, steps?.delay3);

    /// <summary>Ground attack.</summary>
    public void New_Power_Foure() => Power("KB_GroundAttack", 0.8f, steps?.delayNew);

    /// <summary>Three-hit combo.</summary>
    public void New_Power_Five() => Power("KB_p_OneTwoThree", 0.4f, steps?.delayNeww);

    /// <summary>Ground slam.</summary>
    public void New_Power_Six() => Power("atk_ground", 2f, steps?.delayNew6);

    /// <summary>Head smash: its waits run on real time, so it plays on while the game is paused.</summary>
    public void SpiderPowernew()
    {
        if (Player_anim.Alive()) Player_anim!.Play("head_smash");
        if (steps != null) StartDelayedRealtime(2f, steps.newpodelay);
    }

    private void Power(string state, float windUp, Action? then)
    {
        // The animation is the look; the power itself works without an animator.
        if (Player_anim.Alive()) Player_anim!.Play(state);
        if (then != null) StartDelayed(windUp, then);
    }

    // The steps of each power's sequence, made once: powers are used over and over in a fight, and a new sequence
    // for each would allocate. Made as it wakes, so a copy's steps act on the copy; until then it has never been shown,
    // and a hidden one starts no sequence.
    private Steps? steps;

    protected override void Awake() => steps = new Steps(this);

    private sealed class Steps
    {
        public readonly Action delay, delay1, delay2, delay3, delayNew, delayNeww, delayNew6, newpodelay;

        public Steps(Shooting_Handling s)
        {
            delay = () => SpawnAt(s.Robot_power_particel, s.Robot_power_1);
            delay1 = () => SpawnAt(s.Robot_power_particel2, s.Robot_power_2);
            delay2 = () => SpawnAt(s.Robot_power_particel3, s.Robot_power_3);
            delay3 = () => SpawnAt(s.Robot_power_particel4, s.Robot_power_4);
            // Shown for a while, then hidden: the second wait starts as the first ends, as in one sequence.
            Action prtclOff = () => Shown.Set(s.Prtcl, false), colOff = () => Shown.Set(s.Col, false);
            Action gPrtclOff = () => Shown.Set(s.GPrtcl, false), spiderOff = () => Shown.Set(s.NewSpiderpower1, false);
            delayNew = () => { if (Shown.Set(s.Prtcl, true)) s.StartDelayed(1f, prtclOff); };
            delayNeww = () => { if (Shown.Set(s.Col, true)) s.StartDelayed(0.4f, colOff); };
            delayNew6 = () => { if (Shown.Set(s.GPrtcl, true)) s.StartDelayed(1f, gPrtclOff); };
            newpodelay = () => { if (Shown.Set(s.NewSpiderpower1, true)) s.StartDelayedRealtime(1.5f, spiderOff); };
        }
    }

    /// <summary>
    /// Spawns nothing unless both the effect and its point are there. The point gives the position
    /// but not the rotation, and the copy is destroyed after EffectLife.
    /// </summary>
    private static void SpawnAt(GameObject? effect, GameObject? point)
    {
        if (effect == null || !point.Alive()) return;
        EngineObject.Destroy(EngineObject.Instantiate(effect, point!.Transform.Position, Quaternion.Identity), EffectLife);
    }
}
