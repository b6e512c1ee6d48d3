using System.Collections;
using Platform;

namespace Game.Hero;

/// <summary>An enemy's effect, then the helicopter's a second later, in real time from the first frame.</summary>
public class ParticleOn : Behaviour, ICutsceneChain
{
    public float delayparticle;
    public GameObject? particleenemy, heliparticle;

    protected override void Start() => StartCoroutine(waits());

    private IEnumerator waits()
    {
        yield return Wait.Realtime(delayparticle);
        if (!Shown.Set(particleenemy, true)) yield break;
        yield return Wait.Realtime(1f);
        Shown.Set(heliparticle, true);
    }

    public void SkipToEnd()
    {
        Chain.Halt(this);
        if (Shown.Set(particleenemy, true)) Shown.Set(heliparticle, true);
    }
}

/// <summary>Two effects copied in place around the hero, at real-time delays from the object's creation.</summary>
public class ForPlayerParticles : Behaviour, ICutsceneChain
{
    public GameObject? Particle1, Particle2;
    public float Wait1, Wait2;
    private int spawned;

    protected override void Awake() => StartCoroutine(dely1());

    private IEnumerator dely1()
    {
        yield return Wait.Realtime(Wait1);
        if (!Spawn(Particle1)) yield break;
        yield return Wait.Realtime(Wait2);
        Spawn(Particle2);
    }

    private bool Spawn(GameObject? original)
    {
        if (!original.Alive()) return false;
        EngineObject.Instantiate(original!, original!.Transform.Position, original.Transform.Rotation);
        spawned++;
        return true;
    }

    /// <summary>The copies not made yet are made now, so a skip leaves both.</summary>
    public void SkipToEnd()
    {
        Chain.Halt(this);
        if (spawned == 0 && !Spawn(Particle1)) return;
        if (spawned == 1) Spawn(Particle2);
    }
}

/// <summary>A bomb being fitted: after a real-time delay the fitting plays, and two seconds later the next shot comes up.</summary>
public class BombFit : Behaviour, ICutsceneChain
{
    public GameObject? next, old;
    public float delay;

    protected override void Start() => StartCoroutine(bombanim());

    private IEnumerator bombanim()
    {
        yield return Wait.Realtime(delay);
        GetComponent<Animator>()?.Play("BombFiting");
        yield return Wait.Realtime(2f);
        if (Shown.Set(next, true)) Shown.Set(old, false);
    }

    public void SkipToEnd()
    {
        Chain.Halt(this);
        GetComponent<Animator>()?.Play("BombFiting");
        if (Shown.Set(next, true)) Shown.Set(old, false);
    }
}
