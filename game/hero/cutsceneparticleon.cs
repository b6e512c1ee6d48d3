/*
 * Switches a cutscene's objects on, one call per object. The second particle follows 2.2 s after
 * the enemy's FlameThrow starts, and SkipToEnd runs the same steps at once.
 */
using Platform;

namespace Game.Hero;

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
        // Same condition as in Particle2on, without the delay.
        if (Chain.Play(Enemy2, "FlameThrow")) PON();
        planeon();
    }
}
#pragma warning restore CS8981
