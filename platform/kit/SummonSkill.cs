using Platform.Core;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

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
