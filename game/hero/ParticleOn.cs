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
