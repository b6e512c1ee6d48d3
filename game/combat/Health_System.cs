using Platform;

namespace Game.Combat;

/// <summary>The hit points of the hero and of the drone: each enemy shot costs one, and the first fall to 0 reports the hero's death.</summary>
public class Health_System : Behaviour
{
    private sealed class Shared { public bool Deathcheck; }

    /// <summary>The hero's death has been reported; one flag for every hit-point counter of the run.</summary>
    public static bool Deathcheck
    {
        get => Statics.Of<Shared>().Deathcheck;
        set => Statics.Of<Shared>().Deathcheck = value;
    }

    public int healthInitial = 100;
    public int Currenthealth;

    protected override void Start()
    {
        Deathcheck = false;
        Currenthealth = healthInitial;
    }

    public void ResetHealth() => Currenthealth = healthInitial;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Enemy_Shoot)) Currenthealth--;
    }

    protected override void FixedUpdate()
    {
        if (Currenthealth > 0 || Deathcheck) return;
        Game_Controls.Check = false;
        Game_Controls.PlayerDeath = true;
        Deathcheck = true;
    }
}
