using Platform;

namespace Game.Hero;

/// <summary>The fire-breathing enemy: the flame, the burnt car, then the next shot.</summary>
public class FireBreathCutscene : Behaviour, ICutsceneChain
{
    public GameObject? enemyfire, next, old, blackcar;
    // The car before it burns: the burnt one is put over it, a little larger, so it goes when that shows (hidden inside,
    // it was still drawn).
    public GameObject? car;

    public void fire()
    {
        if (!Shown.Set(enemyfire, true)) return;
        Invoke(nameof(blast), 1f);
    }

    public void blast()
    {
        if (!Shown.Set(blackcar, true)) return;
        Shown.Set(car, false);
        Invoke(nameof(NextScene), 1.5f);
    }

    public void NextScene()
    {
        if (Shown.Set(next, true)) Shown.Set(old, false);
    }

    public void SkipToEnd()
    {
        Chain.Halt(this);
        if (!Shown.Set(enemyfire, true) || !Shown.Set(blackcar, true)) return;
        Shown.Set(car, false);
        NextScene();
    }
}
