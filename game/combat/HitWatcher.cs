using Platform;

namespace Game.Combat;

/// <summary>Watches an enemy's status: flashes it on every hit it takes, whoever dealt it.</summary>
public sealed class HitWatcher : Behaviour, IPooled
{
    private int last = int.MinValue;

    void IPooled.OnReuse() => last = int.MinValue;

    protected override void LateUpdate()
    {
        var s = GetComponent<StatusC>();
        if (s == null) return;
        if (last != int.MinValue && s.health < last) GetComponent<HitFlash>()?.Flash();
        last = s.health;
    }
}
