using System.Collections;
using Platform;

namespace Game.Hero;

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
