using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>The numbers of a fighting character (the hero, an enemy, a pet): stats, level, health and mana, flags and the element table.</summary>
/// <remarks>Ailments and buffs live in their own part of this class.</remarks>
public partial class StatusC : Behaviour, ICharacterStatus, IPooled
{
    public string characterName = "";
    public int characterId;
    public int level = 1;
    public int atk;
    public int def;
    public int matk;
    public int mdef;
    public int exp;
    public int maxExp = 100;
    public int maxHealth = 100;
    public GameObject? Death_partical;
    public Vector3 Position;
    public Vector3 Position1;
    public int totalMaxHealth = 100;
    public int health = 100;
    public int maxMana = 100;
    public int totalMaxMana = 100;
    public int mana = 100;
    public int statusPoint;
    public int skillPoint;
    public bool dead;
    public bool immortal;
    public GameObject? mainModel;
    public int addAtk;
    public int addDef;
    public int addMatk;
    public int addMdef;
    public int addHP;
    public int addMP;
    public GameObject? deathBody;
    public string spawnPointName = "";
    public int buffAtk;
    public int buffDef;
    public int buffMatk;
    public int buffMdef;
    public int weaponAtk;
    public int weaponMatk;
    public bool poison;
    public bool silence;
    public bool web;
    public bool stun;
    public bool freeze;
    public bool dodge;
    public bool brave;
    public bool barrier;
    public bool mbarrier;
    public bool faith;
    public bool block;
    public GameObject? poisonEffect;
    public GameObject? silenceEffect;
    public GameObject? stunEffect;
    public GameObject? webbedUpEffect;
    public AnimationClip? stunAnimation;
    public AnimationClip? webbedUpAnimation;
    public elem[] elementEffective = { new(), new(), new(), new(), new() };
    public Resist statusResist = new();
    public Resist eqResist = new();
    public Resist totalResist = new();
    public HiddenStat hiddenStatus = new();
    public bool useAnimator;
    public string sendMsgWhenDead = "";
    public bool canControl = true;
    public bool death_check;

    /// <summary>Guard time when no blocking clip gives one.</summary>
    public const float DefaultGuardTime = 0.75f;

    public const string TextEvaded = "Evaded";
    public const string TextInvulnerable = "Invulnerable";
    public const string TextGuard = "Guard";
    public const string NoDeathBodyLog = "This Object didn't assign the Death Body";

    bool ICharacterStatus.IsFrozen => freeze;
    int ICharacterStatus.AttackPower => addAtk;
    bool ICharacterStatus.CanControl => canControl;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(characterName)) GameObject.Name = characterName;
        CalculateStatus();
    }

    /// <summary>Recomputes the totals from the base stats, equipment and buffs; never raises health or mana.</summary>
    public void CalculateStatus()
    {
        addAtk = atk + buffAtk + weaponAtk;
        totalMaxHealth = maxHealth + addHP;
        addMatk = matk + buffMatk + weaponMatk;
        totalMaxMana = maxMana + addMP;
        if (health >= totalMaxHealth) health = totalMaxHealth;
        if (mana >= totalMaxMana) mana = totalMaxMana;
        totalResist.poisonResist = statusResist.poisonResist + eqResist.poisonResist;
        totalResist.silenceResist = statusResist.silenceResist + eqResist.silenceResist;
        totalResist.stunResist = statusResist.stunResist + eqResist.stunResist;
        totalResist.webResist = statusResist.webResist + eqResist.webResist;
    }

    /// <summary>Adds health and mana, each capped at its total maximum; negative amounts are added as they are.</summary>
    public void Heal(int hp, int mp)
    {
        // Summed wide so a huge heal caps at the maximum instead of wrapping below zero.
        health = Saturate((long)health + hp);
        if (health >= totalMaxHealth) health = totalMaxHealth;
        mana = Saturate((long)mana + mp);
        if (mana >= totalMaxMana) mana = totalMaxMana;
    }

    /// <summary>Adds experience and takes as many level steps as it pays for.</summary>
    public void gainEXP(int gain)
    {
        exp = Saturate((long)exp + gain);
        if (exp >= maxExp) LevelUp(exp - maxExp);
    }

    /// <summary>One level step: more health, mana and points, a quarter more experience needed, a full restore.</summary>
    public void LevelUp(int remainingEXP)
    {
        level++;
        maxHealth += 20;
        exp = remainingEXP;
        statusPoint += 5;
        skillPoint += 1;
        // Widened so the requirement stops growing at the 32-bit limit instead of wrapping negative,
        // which would level up forever.
        maxExp = Saturate((long)maxExp * 125 / 100);
        maxMana += 10;
        CalculateStatus();
        health = totalMaxHealth;
        mana = totalMaxMana;
        gainEXP(0);
        GetComponent<SkillWindow>()?.LearnSkillsOfLevel(level);
    }

    /// <summary>Kept for the kit's save steps; the status stores nothing itself.</summary>
    public void SaveData() { }

    // ---- damage, guard and death ----

    /// <summary>A physical hit; returns the damage dealt as text, or "Evaded", "Invulnerable", "Guard".</summary>
    public string OnDamage(int amount, int element) => Hit(amount, element, def + addDef + buffDef);

    /// <summary>A magic hit; like OnDamage against the magic defences.</summary>
    public string OnMagicDamage(int amount, int element) => Hit(amount, element, mdef + addMdef + buffMdef);

    private string Hit(int amount, int element, int defence)
    {
        if (dead) return amount.ToString(CultureInfo.InvariantCulture);
        if (dodge) return TextEvaded;
        if (immortal) return TextInvulnerable;
        if (block) return TextGuard;
        if (hiddenStatus.autoGuard >= 1)
        {
            int r = Platform.Core.Random.Range(0, 100);
            if (r <= hiddenStatus.autoGuard) return TextGuard;
        }
        // An element the table does not hold changes nothing.
        if (element < 0 || element >= elementEffective.Length || elementEffective[element] == null) return "0";
        int reduced = amount - defence;
        int scaled = reduced * elementEffective[element].effective;
        int damage = scaled < 100 ? 1 : scaled / 100;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            Death();
        }
        return damage.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Raises the guard for the blocking clip's length (0.75 s without one); the kit starts it by this name.</summary>
    public void GuardUp(string anim)
    {
        if (block || !GameObject.ActiveInHierarchy) return;
        StartCoroutine(Guard(anim ?? ""));
    }

    private IEnumerator Guard(string anim)
    {
        if (block) yield break;
        block = true;
        float duration = DefaultGuardTime;
        if (anim.Length > 0)
        {
            // A clip that is not there falls back to the plain guard time, so the guard is never left up for good.
            if (!useAnimator)
            {
                var player = mainModel.Alive() ? mainModel!.GetComponent<Animation>() : null;
                var state = player?[anim];
                if (state != null)
                {
                    state.Layer = 10;
                    player!.PlayQueued(anim, QueueMode.PlayNow);
                    duration = state.Length;
                }
            }
            else
            {
                GetComponent<AnimatorDriver>()?.PlayAttackAnimation(anim);
                var clips = CharacterAnimator()?.GetCurrentAnimatorClipInfo(0);
                if (clips is { Length: > 0 }) duration = clips[0].Clip.Length;
            }
        }
        yield return Wait.Seconds(duration);
        GuardBreak();
    }

    private Animator? CharacterAnimator()
    {
        var driven = GetComponent<AnimatorDriver>()?.Animator;
        if (driven.Alive()) return driven;
        var onModel = mainModel.Alive() ? mainModel!.GetComponent<Animator>() : null;
        return onModel ?? GameObject.GetComponentInChildren<Animator>(true);
    }

    /// <summary>Lowers the guard at once.</summary>
    public void GuardBreak() => block = false;

    /// <summary>The death steps: count an enemy's kill once and remove it, flag the hero's death, leave a corpse and an effect.</summary>
    public void Death()
    {
        if (IsDestroyed) return;
        var go = GameObject;
        if (go.IsDestroyed) return;
        bool enemy = go.CompareTag(Tags.Enemy);
        // An enemy already on its way out has had its death; a repeat would only stack corpses.
        if (enemy && death_check && go.IsBeingDestroyed) return;
        if (enemy)
        {
            Game_Controls.DefeatCheck = true;
            if (!death_check)
            {
                KillNotificationText.Next(KillNotificationText.EnemyDown);
                Game_Controls.Kills++;
                death_check = true;
            }
            EngineObject.Destroy(go);
        }
        bool hero = go.CompareTag(Tags.Player);
        if (hero) Game_Controls.PlayerDeath = true;
        if (!string.IsNullOrEmpty(sendMsgWhenDead)) go.SendMessage(sendMsgWhenDead);
        if (hero) GetComponent<UiMaster>()?.DestroyAllUi();
        if (deathBody == null)
        {
            Debug.Log(NoDeathBodyLog);
            return;
        }
        var p = Transform.Position;
        EngineObject.Instantiate(deathBody, p, Transform.Rotation);
        Position = new Vector3(p.X, 0.5f, p.Z);
        if (Death_partical != null)
        {
            var fx = EngineObject.Instantiate(Death_partical, Position, Quaternion.Identity);
            EngineObject.Destroy(fx, 2f);
        }
        Position1 = new Vector3(p.X, 1.3f, p.Z);
    }

    private static int Saturate(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    // The status this one was copied from: a pooled copy takes its numbers back from it for each new life.
    private StatusC? copiedFrom;

    protected override void OnCopied(Component original)
    {
        var o = (StatusC)original;
        copiedFrom = o;
        elementEffective = o.elementEffective.Select(e => e?.Copy()!).ToArray();
        statusResist = o.statusResist.Copy();
        eqResist = o.eqResist.Copy();
        totalResist = o.totalResist.Copy();
        hiddenStatus = o.hiddenStatus.Copy();
    }

    /// <summary>A new life starts with the numbers of the status it was copied from; the model it drives stays its own.</summary>
    void IPooled.OnReuse()
    {
        if (copiedFrom is not { } o) return;
        characterName = o.characterName; characterId = o.characterId; level = o.level;
        atk = o.atk; def = o.def; matk = o.matk; mdef = o.mdef;
        exp = o.exp; maxExp = o.maxExp; maxHealth = o.maxHealth; totalMaxHealth = o.totalMaxHealth; health = o.health;
        maxMana = o.maxMana; totalMaxMana = o.totalMaxMana; mana = o.mana; statusPoint = o.statusPoint; skillPoint = o.skillPoint;
        Position = o.Position; Position1 = o.Position1;
        dead = o.dead; immortal = o.immortal; death_check = o.death_check; canControl = o.canControl;
        addAtk = o.addAtk; addDef = o.addDef; addMatk = o.addMatk; addMdef = o.addMdef; addHP = o.addHP; addMP = o.addMP;
        buffAtk = o.buffAtk; buffDef = o.buffDef; buffMatk = o.buffMatk; buffMdef = o.buffMdef; weaponAtk = o.weaponAtk; weaponMatk = o.weaponMatk;
        poison = o.poison; silence = o.silence; web = o.web; stun = o.stun; freeze = o.freeze; dodge = o.dodge;
        brave = o.brave; barrier = o.barrier; mbarrier = o.mbarrier; faith = o.faith; block = o.block;
        Death_partical = o.Death_partical; deathBody = o.deathBody; spawnPointName = o.spawnPointName;
        poisonEffect = o.poisonEffect; silenceEffect = o.silenceEffect; stunEffect = o.stunEffect; webbedUpEffect = o.webbedUpEffect;
        stunAnimation = o.stunAnimation; webbedUpAnimation = o.webbedUpAnimation;
        useAnimator = o.useAnimator; sendMsgWhenDead = o.sendMsgWhenDead;
        for (int i = 0; i < elementEffective.Length && i < o.elementEffective.Length; i++)
            if (elementEffective[i] != null && o.elementEffective[i] != null) elementEffective[i].Set(o.elementEffective[i]);
        statusResist.Set(o.statusResist);
        eqResist.Set(o.eqResist);
        totalResist.Set(o.totalResist);
        hiddenStatus.Set(o.hiddenStatus);
    }
}
