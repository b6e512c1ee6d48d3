using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>A sub-shot that inherits the damage and owner of its parent shot.</summary>
public class BulletChildGetDamageC : Behaviour
{
    public GameObject? master;

    protected override void Start()
    {
        var from = master.Alive() ? master!.GetComponent<ShotStatus>() : null;
        var to = GetComponent<ShotStatus>();
        if (from == null || to == null) return;
        to.totalDamage = from.totalDamage;
        to.shooterTag = from.shooterTag;
    }
}
