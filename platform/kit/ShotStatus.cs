using System.Numerics;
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
