using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.World;

/// <summary>A shrine that blesses the hero who steps up to it: its support skill heals and gives the four buffs.</summary>
public sealed class ShrineC : Behaviour
{
    public SupportSkill? Blessing;

    /// <summary>Lit while the blessing is ready.</summary>
    public GameObject? ReadyGlow;

    public int Blessings { get; private set; }

    protected override void Awake() => Blessing ??= GetComponent<SupportSkill>();

    protected override void Update()
    {
        if (ReadyGlow != null && Blessing != null && ReadyGlow.ActiveSelf != Blessing.Ready) ReadyGlow.SetActive(Blessing.Ready);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player) || Blessing == null) return;
        if (!Blessing.CastOn(other.GameObject)) return;
        Blessings++;
        StatusStrip.Toast("The shrine blesses you: barrier, magic barrier, brave and faith");
    }
}

/// <summary>A monster's last act: a respawner brings another of its kind back later, and the hero gains experience.</summary>
/// <remarks>The status broadcasts its death message to this component, before the monster is removed.</remarks>
public sealed class MonsterRewardC : Behaviour
{
    public const string DeathMessage = nameof(OnSlain);

    /// <summary>The name of the monster's template in the map's monster book; the respawner brings that back.</summary>
    public string Kind = "";
    public float RespawnDelay = 6f;
    public float RandomOffset = 3f;
    public int Experience = 40;

    private bool paid;

    public void OnSlain()
    {
        if (paid) return;
        paid = true;
        if (MonsterBook.Template(Kind) is { } template)
        {
            var r = new GameObject("Respawn_" + Kind).AddComponent<RespawnMonsterC>();
            r.enemy = template; r.delay = RespawnDelay; r.randomPoint = RandomOffset;
        }
        var grant = new GameObject("Experience").AddComponent<GainEXPC>();
        grant.expGain = Experience;
        EngineObject.Destroy(grant.GameObject, 0.5f);
    }
}

/// <summary>Makes glowing things breathe: a slow scale pulse, for embers and portals.</summary>
public sealed class GlowPulse : Behaviour
{
    public float Amount = 0.12f;
    public float Speed = 3f;
    private Vector3 rest;
    private float phase;

    protected override void Start()
    {
        rest = Transform.LocalScale;
        phase = Transform.Position.X * 0.37f + Transform.Position.Z * 0.21f;
    }

    protected override void Update()
    {
        float k = 1f + Amount * MathF.Sin(Time.time * Speed + phase);
        Transform.LocalScale = new Vector3(rest.X * k, rest.Y * (2f - k), rest.Z * k);
    }
}

/// <summary>The monster templates of a map, by name, so a fallen monster's kind can be brought back.</summary>
public sealed class MonsterBook : Behaviour
{
    public GameObject[] Templates = Array.Empty<GameObject>();

    public static GameObject? Template(string name) =>
        EngineObject.FindObjectOfType<MonsterBook>()?.Templates.FirstOrDefault(t => t.Name == name);
}

/// <summary>Keeps its object on the hero, so scripted actors can turn toward the hero.</summary>
public sealed class FollowHero : Behaviour
{
    protected override void LateUpdate()
    {
        var hero = GameObject.FindWithTag(Tags.Player);
        if (hero != null) Transform.Position = hero.Transform.Position;
    }
}

/// <summary>Says so when a reward appears.</summary>
public sealed class RewardNotice : Behaviour
{
    public string Message = "A chest of the warden's thanks appears by the bell";

    public void Announce() => StatusStrip.Toast(Message);
}
