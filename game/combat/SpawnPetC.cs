using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Summons a pet for the caster of the skill that fired this object, its stats scaled to the caster's level.</summary>
public class SpawnPetC : Behaviour
{
    public GameObject? petTemplate;
    public float additionY = 0.3f;
    public bool autoSetLvStatus;
    public int currentLv = 1;
    public int maxLevel = 100;
    public StatusParam minStatus = new();
    public StatusParam maxStatus = new();
    public int min;
    public int max;

    protected override void Start()
    {
        var caster = GetComponent<ShotStatus>()?.shooter;
        var slot = caster.Alive() ? caster!.GetComponent<AttackComponent>() : null;
        if (slot?.Pet is { } old && old.Alive()) old.GetComponent<StatusC>()?.Death();
        if (petTemplate != null)
        {
            var rot = caster.Alive() ? caster!.Transform.Rotation : Transform.Rotation;
            var pet = EngineObject.Instantiate(petTemplate, Transform.Position + new Vector3(0, additionY, 0), rot);
            var ally = pet.GetComponent<AllyAi>();
            if (ally != null) ally.Master = caster;
            if (slot != null) slot.Pet = pet;
            if (autoSetLvStatus)
            {
                currentLv = caster?.GetComponent<StatusC>()?.level ?? currentLv;
                CalculateStatLv(pet);
            }
        }
        EngineObject.Destroy(GameObject);
    }

    /// <summary>Sets the pet's six stats on the line from minStatus at level 1 to maxStatus at maxLevel.</summary>
    public void CalculateStatLv(GameObject pet)
    {
        var s = pet.GetComponent<StatusC>();
        if (s == null) return;
        s.atk = Scale(minStatus.atk, maxStatus.atk);
        s.def = Scale(minStatus.def, maxStatus.def);
        s.matk = Scale(minStatus.matk, maxStatus.matk);
        s.mdef = Scale(minStatus.mdef, maxStatus.mdef);
        s.maxHealth = Scale(minStatus.maxHealth, maxStatus.maxHealth);
        s.health = s.maxHealth;
        s.maxMana = Scale(minStatus.maxMana, maxStatus.maxMana);
        s.mana = s.maxMana;
    }

    private int Scale(int low, int high)
    {
        int span = maxLevel - 1;
        // A top level of 1 leaves no line to follow: every stat is 0 rather than a division fault.
        if (span == 0) { min = max = 0; return 0; }
        min = (maxLevel - currentLv) * low / span;
        max = (currentLv - 1) * high / span;
        return min + max;
    }
}
