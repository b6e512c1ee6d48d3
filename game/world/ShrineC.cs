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
