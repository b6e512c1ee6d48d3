using Platform;

namespace Game.Hero;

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
