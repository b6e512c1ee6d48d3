/*
 * Fires the vehicles' guns and plays the hero's powers. Start uses the saved item index to pick
 * the player object, its animator and its effect objects from parallel arrays, while FixedUpdate
 * fills in the gun and power points by tag. A gun call spawns its shots at once. A power call
 * plays an animator state and starts a coroutine, which waits and then either spawns a short-lived
 * effect at a point or shows an existing object for a moment.
 */
using System.Collections;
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
    public void Robot_Power_one() => Power("KB_EyeLasers", () => delay());

    /// <summary>Jump power.</summary>
    public void Robot_Power_two() => Power("jump", () => delay1());

    /// <summary>Projectile power.</summary>
    public void Robot_Power_Three() => Power("KB_Projectile_4", () => delay2());

    public void Robot_Power_Foure() => Power("Take 001", () => delay3());

    /// <summary>Ground attack.</summary>
    public void New_Power_Foure() => Power("KB_GroundAttack", () => delayNew());

    /// <summary>Three-hit combo.</summary>
    public void New_Power_Five() => Power("KB_p_OneTwoThree", () => delayNeww());

    /// <summary>Ground slam.</summary>
    public void New_Power_Six() => Power("atk_ground", () => delayNew6());

    /// <summary>Head smash: its waits run on real time, so it plays on while the game is paused.</summary>
    public void SpiderPowernew() => Power("head_smash", () => newpodelay());

    /// <summary>
    /// Returns to the caller at once; the wind-up and the effect run in the coroutine. The sequence
    /// comes as a function so that each call gets a fresh enumerator.
    /// </summary>
    private void Power(string state, Func<IEnumerator> sequence)
    {
        // The animation is the look; the power itself works without an animator.
        if (Player_anim.Alive()) Player_anim!.Play(state);
        StartCoroutine(sequence());
    }

    /// <summary>
    /// In these four the effect and point fields are read after the wait, so the effect appears
    /// where the point is then, not where it was at the key press.
    /// </summary>
    private IEnumerator delay() { yield return Wait.Seconds(1.2f); SpawnAt(Robot_power_particel, Robot_power_1); }
    private IEnumerator delay1() { yield return Wait.Seconds(0.8f); SpawnAt(Robot_power_particel2, Robot_power_2); }
    private IEnumerator delay2() { yield return Wait.Seconds(0.4f); SpawnAt(Robot_power_particel3, Robot_power_3); }
    private IEnumerator delay3() { yield return Wait.Seconds(1f); SpawnAt(Robot_power_particel4, Robot_power_4); }

    /// <summary>
    /// Shows the object from 0.8 s to 1.8 s after the call. A false result from the first Set ends
    /// the sequence, with nothing to hide later.
    /// </summary>
    private IEnumerator delayNew()
    {
        yield return Wait.Seconds(0.8f);
        if (!Shown.Set(Prtcl, true)) yield break;
        yield return Wait.Seconds(1f);
        Shown.Set(Prtcl, false);
    }

    /// <summary>
    /// On from 0.4 s to 0.8 s after the call.
    /// </summary>
    private IEnumerator delayNeww()
    {
        yield return Wait.Seconds(0.4f);
        if (!Shown.Set(Col, true)) yield break;
        yield return Wait.Seconds(0.4f);
        Shown.Set(Col, false);
    }

    /// <summary>
    /// On from 2 s to 3 s after the call.
    /// </summary>
    private IEnumerator delayNew6()
    {
        yield return Wait.Seconds(2f);
        if (!Shown.Set(GPrtcl, true)) yield break;
        yield return Wait.Seconds(1f);
        Shown.Set(GPrtcl, false);
    }

    /// <summary>
    /// On from 2 s to 3.5 s of real time after the call.
    /// </summary>
    private IEnumerator newpodelay()
    {
        yield return Wait.Realtime(2f);
        if (!Shown.Set(NewSpiderpower1, true)) yield break;
        yield return Wait.Realtime(1.5f);
        Shown.Set(NewSpiderpower1, false);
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
