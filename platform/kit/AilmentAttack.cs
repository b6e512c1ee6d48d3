using Platform.Core;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The kit's ailment attack: a hit of its character (or of its shot) may poison, silence, stun or web the victim.</summary>
public sealed class AilmentAttack : Behaviour
{
    /// <summary>The ailment's code: 0 poison, 1 silence, 2 stun, 3 webbed up.</summary>
    public int statId;
    public float duration = 3f;

    /// <summary>Percent chance that a hit passes the ailment on, before the victim's own resistance.</summary>
    public int chance = 100;

    /// <summary>Rolls the chance and hands the ailment to the victim's status; true when handed on.</summary>
    public bool Inflict(ICharacterStatus victim)
    {
        if (chance < 100 && GameHost.Current.Random.Range(0, 100) >= chance) return false;
        victim.ApplyAbnormalStat(statId, duration);
        return true;
    }
}
