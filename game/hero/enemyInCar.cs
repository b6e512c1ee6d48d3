using Platform;

namespace Game.Hero;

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
