using Platform.Core;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>One buff a support skill gives.</summary>
public sealed class BuffGrant
{
    /// <summary>1 barrier, 2 magic barrier, 3 brave, 4 faith.</summary>
    public int statId = 1;
    public float duration = 10f;
    public int amount = 10;
}

/// <summary>The kit's healing and buff skill: heals its target and starts its buffs on it.</summary>
public sealed class SupportSkill : Behaviour
{
    public int healHp;
    public int healMp;
    public List<BuffGrant> buffs = new();

    /// <summary>Seconds before the skill can be used again.</summary>
    public float cooldown;

    private float readyAt;

    public bool Ready => Time.time >= readyAt;

    /// <summary>Heals and buffs the target character; false when the skill is cooling down or the target has no status.</summary>
    public bool CastOn(GameObject? target)
    {
        var status = target.Alive() ? target!.GetComponent<ICharacterStatus>() : null;
        if (status == null || !Ready) return false;
        readyAt = Time.time + cooldown;
        if (healHp != 0 || healMp != 0) status.Heal(healHp, healMp);
        foreach (var b in buffs) status.ApplyBuff(b.statId, b.duration, b.amount);
        return true;
    }

    protected internal override void OnCopied(Component original) =>
        buffs = ((SupportSkill)original).buffs.Select(b => new BuffGrant { statId = b.statId, duration = b.duration, amount = b.amount }).ToList();
}
