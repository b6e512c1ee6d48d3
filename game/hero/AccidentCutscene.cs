using System.Collections;
using Platform;

namespace Game.Hero;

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
