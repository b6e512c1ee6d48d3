using System.Numerics;
using Platform.Core;
using Platform.Dynamics;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The blast of a shot: when enabled, everything the shot's owner fights within the radius takes the shot's damage.</summary>
public sealed class ExplosionSetting
{
    public bool enable;
    public float radius = 3f;

    /// <summary>Share of the shot's damage dealt by the blast, in percent.</summary>
    public int damagePercent = 100;

    /// <summary>Shown where the blast goes off.</summary>
    public GameObject? effect;

    public ExplosionSetting Copy() => (ExplosionSetting)MemberwiseClone();
}

/// <summary>The kit's shot component: the damage, owner and hit effect of a shot, and its hits on characters.</summary>
/// <remarks>Movers decide where a shot goes and what a wall does to it; this decides what a character it touches takes.</remarks>
public sealed class ShotStatus : Behaviour
{
    /// <summary>Shown where the shot ends.</summary>
    public GameObject? hitEffect;

    /// <summary>The character that fired.</summary>
    public GameObject? shooter;
    public int totalDamage = 10;

    /// <summary>The owner's tag: a "Player" shot hurts enemies, any other hurts the player.</summary>
    public string shooterTag = "Player";
    public ExplosionSetting explosion = new();

    /// <summary>Dealt against the magic defences.</summary>
    public bool magic;
    public int element;

    /// <summary>The shot ends on the first character it hurts.</summary>
    public bool endOnHit = true;

    private readonly List<GameObject> hurt = new();

    /// <summary>The tag of the characters this shot hurts.</summary>
    public string TargetTag => shooterTag == "Player" ? "Enemy" : "Player";

    protected internal override void OnTriggerEnter(Collider other)
    {
        var victim = other.GameObject;
        if (!victim.CompareTag(TargetTag) || victim == shooter || hurt.Contains(victim)) return;
        var status = victim.GetComponent<ICharacterStatus>();
        if (status == null) return;
        hurt.Add(victim);
        Hurt(status);
        if (!endOnHit) return;
        if (hitEffect != null) EngineObject.Instantiate(hitEffect, Transform.Position, Transform.Rotation);
        if (explosion.enable) ExplosionDamage();
        EngineObject.Destroy(GameObject);
    }

    private void Hurt(ICharacterStatus status, int percent = 100)
    {
        int amount = (int)((long)totalDamage * percent / 100);
        if (magic) status.OnMagicDamage(amount, element);
        else status.OnDamage(amount, element);
        GetComponent<AilmentAttack>()?.Inflict(status);
    }

    /// <summary>Deals the blast's share of the damage to every target character within the blast radius; returns how many.</summary>
    public int ExplosionDamage()
    {
        var at = Transform.Position;
        if (explosion.effect != null) EngineObject.Instantiate(explosion.effect, at, Quaternion.Identity);
        int n = 0;
        foreach (var target in GameObject.FindGameObjectsWithTag(TargetTag))
        {
            if (target == shooter || Vector3.Distance(target.Transform.Position, at) > explosion.radius) continue;
            var status = target.GetComponent<ICharacterStatus>();
            if (status == null) continue;
            Hurt(status, explosion.damagePercent);
            n++;
        }
        return n;
    }

    protected internal override void OnCopied(Component original) => explosion = ((ShotStatus)original).explosion.Copy();
}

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

/// <summary>The kit's summoning skill: fires the summon object (which carries a pet spawner) in front of its caster.</summary>
public sealed class SummonSkill : Behaviour
{
    /// <summary>The object fired; its shot component gets this character as the shooter.</summary>
    public GameObject? summonObject;
    public float distanceAhead = 1.5f;
    public float cooldown = 3f;

    private float readyAt;

    public bool Ready => Time.time >= readyAt;

    /// <summary>Fires the summon; null while cooling down, silenced or held still.</summary>
    public GameObject? Cast()
    {
        var status = GetComponent<ICharacterStatus>();
        if (summonObject == null || !Ready || status?.IsSilenced == true || status?.IsFrozen == true) return null;
        readyAt = Time.time + cooldown;
        var at = Transform.Position + Transform.Forward * distanceAhead;
        var copy = EngineObject.Instantiate(summonObject, at, Transform.Rotation);
        var shot = copy.GetComponent<ShotStatus>() ?? copy.AddComponent<ShotStatus>();
        shot.shooter = GameObject;
        shot.shooterTag = GameObject.Tag;
        return copy;
    }
}

/// <summary>A mount or vehicle of the kit: it leaves when told "DestroySelf" before a map change.</summary>
public sealed class Mount : Behaviour
{
    public void DestroySelf() => EngineObject.Destroy(GameObject);
}
