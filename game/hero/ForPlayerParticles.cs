using System.Collections;
using Platform;

namespace Game.Hero;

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
