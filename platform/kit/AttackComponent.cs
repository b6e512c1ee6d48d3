using System.Numerics;
using Platform.Core;
using Platform.Inputs;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The kit's attack component: melee hits in front of the character, the guard, the pet slot and the kept main camera.</summary>
public sealed class AttackComponent : Behaviour
{
    private sealed class Shared { public GameObject? MainCamera; }

    /// <summary>The camera that survives map changes: one per app run, taken from the first "MainCamera" an attacker sees.</summary>
    public static GameObject? MainCamera
    {
        get => GameHost.Current.Globals<Shared>().MainCamera;
        set => GameHost.Current.Globals<Shared>().MainCamera = value;
    }

    /// <summary>The summoned pet of this character, if any.</summary>
    public GameObject? Pet;

    /// <summary>Tag of the characters this one hits.</summary>
    public string TargetTag = "Enemy";
    public float AttackRange = 2.2f;
    public float AttackCooldown = 0.6f;
    public string AttackAnimation = "attack";

    /// <summary>Clip or state played while guarding; empty for the default guard time.</summary>
    public string BlockingClip = "";

    /// <summary>Fire1 attacks, Fire2 guards; off when on-screen controls drive the character.</summary>
    public bool UsePlayerInput;

    private float nextAttack;

    protected internal override void Start()
    {
        if (!MainCamera.Alive()) MainCamera = GameObject.FindWithTag("MainCamera");
    }

    protected internal override void Update()
    {
        if (!UsePlayerInput || EventState.ControlsHeld) return;
        if (Input.GetButtonDown("Fire1")) Attack();
        else if (Input.GetButtonDown("Fire2")) Guard();
    }

    /// <summary>One melee swing: hurts every target in range in front; returns how many were hit.</summary>
    private readonly List<GameObject> found = new();

    public int Attack()
    {
        var status = GetComponent<ICharacterStatus>();
        if (status?.IsFrozen == true || Time.time < nextAttack) return 0;
        nextAttack = Time.time + AttackCooldown;
        GetComponent<AnimatorDriver>()?.PlayAttackAnimation(AttackAnimation);
        int hits = 0;
        var me = Transform.Position;
        var fwd = Transform.Forward;
        GameObject.FindGameObjectsWithTag(TargetTag, found);
        foreach (var target in found)
        {
            if (target == GameObject) continue;
            var to = target.Transform.Position - me;
            to.Y = 0;
            if (to.Length() > AttackRange) continue;
            if (to.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(to), fwd) < 0.3f) continue;
            var victim = target.GetComponent<ICharacterStatus>();
            if (victim == null) continue;
            victim.OnDamage(status?.AttackPower ?? 0, 0);
            GetComponent<AilmentAttack>()?.Inflict(victim);
            hits++;
        }
        return hits;
    }

    /// <summary>Raises the character's guard through its status, by the method name the status answers to.</summary>
    public void Guard() => GameObject.SendMessage("GuardUp", BlockingClip);
}
