using System.Collections;
using Platform;

namespace Game.Hero;

/// <summary>A cutscene chain that a skip can end at once, in the state its last step leaves, with nothing left to fire.</summary>
public interface ICutsceneChain
{
    void SkipToEnd();
}

/// <summary>Chain steps share these: a missing object ends the chain, a shown object is shown as a whole.</summary>
internal static class Chain
{
    public static bool Play(GameObject? go, string state)
    {
        if (!go.Alive()) return false;
        // A missing animator or state plays nothing; the chain goes on.
        go!.GetComponent<Animator>()?.Play(state);
        return true;
    }

    /// <summary>Stops what a chain has pending: its delayed calls and its timed sequences.</summary>
    public static void Halt(Behaviour b)
    {
        b.CancelInvoke();
        b.StopAllCoroutines();
    }
}

/// <summary>The street accident: the next shot comes up, the victim falls, and the revive shot follows.</summary>
public class AccidentCutscene : Behaviour, ICutsceneChain
{
    public GameObject? Next, Player, NextSceneForPlayerrevive;
    public float delay;

    public void Nextscene()
    {
        if (!Shown.Set(Next, true)) return;
        StartCoroutine(playeranim());
    }

    private IEnumerator playeranim()
    {
        yield return Wait.Realtime(0.5f);
        if (!Chain.Play(Player, "Death")) yield break;
        yield return Wait.Realtime(delay);
        Shown.Set(NextSceneForPlayerrevive, true);
    }

    public void SkipToEnd()
    {
        Chain.Halt(this);
        if (Shown.Set(Next, true) && Chain.Play(Player, "Death")) Shown.Set(NextSceneForPlayerrevive, true);
    }
}

/// <summary>The fire-breathing enemy: the flame, the burnt car, then the next shot.</summary>
public class FireBreathCutscene : Behaviour, ICutsceneChain
{
    public GameObject? enemyfire, next, old, blackcar;

    public void fire()
    {
        if (!Shown.Set(enemyfire, true)) return;
        Invoke(nameof(blast), 1f);
    }

    public void blast()
    {
        if (!Shown.Set(blackcar, true)) return;
        Invoke(nameof(NextScene), 1.5f);
    }

    public void NextScene()
    {
        if (Shown.Set(next, true)) Shown.Set(old, false);
    }

    public void SkipToEnd()
    {
        Chain.Halt(this);
        if (Shown.Set(enemyfire, true) && Shown.Set(blackcar, true)) NextScene();
    }
}

/// <summary>Shows its cutscene just after the scene starts and removes it when the cutscene is over.</summary>
public class CutSceneOn : Behaviour, ICutsceneChain
{
    public GameObject? Cutscene;

    protected override void Start() => Invoke(nameof(CutsceneTrue), 0.1f);

    public void CutsceneTrue()
    {
        if (!Shown.Set(Cutscene, true)) return;
        EngineObject.Destroy(Cutscene, 15f);
    }

    /// <summary>The cutscene's end: it is gone.</summary>
    public void SkipToEnd()
    {
        Chain.Halt(this);
        if (Cutscene.Alive()) EngineObject.Destroy(Cutscene);
    }
}

/// <summary>Flame and smoke of a cutscene, called shot by shot.</summary>
#pragma warning disable CS8981 // the game's own type name
public class cutsceneparticleon : Behaviour, ICutsceneChain
{
    public GameObject? Particle1, particle2, planeblack, Enemy2;

    public void particle1on() => Shown.Set(Particle1, true);

    public void Particle2on()
    {
        if (!Chain.Play(Enemy2, "FlameThrow")) return;
        Invoke(nameof(PON), 2.2f);
    }

    public void PON() => Shown.Set(particle2, true);

    public void planeon() => Shown.Set(planeblack, true);

    public void SkipToEnd()
    {
        Chain.Halt(this);
        particle1on();
        if (Chain.Play(Enemy2, "FlameThrow")) PON();
        planeon();
    }
}
#pragma warning restore CS8981

/// <summary>An enemy climbs into a car, and the scene cuts to the car driving off.</summary>
public class enemyInCar : Behaviour, ICutsceneChain
{
    public GameObject? Enemy, NextScene, OldScene;

    public void GetInCar()
    {
        if (!Chain.Play(Enemy, "WorkerPickaxeTransition")) return;
        Invoke(nameof(OFF), 1f);
    }

    public void OFF()
    {
        if (!Shown.Set(Enemy, false)) return;
        Invoke(nameof(Scene2), 0.8f);
    }

    public void Scene2()
    {
        if (Shown.Set(NextScene, true)) Shown.Set(OldScene, false);
    }

    public void SkipToEnd()
    {
        Chain.Halt(this);
        if (Chain.Play(Enemy, "WorkerPickaxeTransition") && Shown.Set(Enemy, false)) Scene2();
    }
}

/// <summary>The enemy boards the helicopter: its shot comes up in place of the previous camera.</summary>
public class Enemytakeheli : Behaviour, ICutsceneChain
{
    public GameObject? EnemyOn, previousCam;

    public void EnemyOnHeli()
    {
        if (Shown.Set(EnemyOn, true)) Shown.Set(previousCam, false);
    }

    public void SkipToEnd() => EnemyOnHeli();
}
