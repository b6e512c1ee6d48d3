using Platform;
using Platform.Vehicles;

namespace Game;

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

/// <summary>A health pickup: the hero who touches it is filled up again and the pickup goes.</summary>
public class Health_pick : Behaviour
{
    /// <summary>The pickup's minimap icon.</summary>
    public GameObject? icon;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        var hp = other.GetComponentInParent<Health_System>();
        if (hp == null) return;
        hp.Currenthealth = hp.healthInitial;
        // Without an icon the pickup still goes, so it cannot be taken twice.
        if (icon.Alive()) icon!.GetComponent<MinimapMarker>()?.ClearTarget();
        EngineObject.Destroy(GameObject);
    }
}

/// <summary>On an enemy: each hero shot that enters takes 5 off its status health; at 0 the enemy dies, once.</summary>
public class Bullet_Health : Behaviour
{
    public const int ShotDamage = 5;

    /// <summary>This component has already killed its enemy.</summary>
    public bool Check;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Bullet)) return;
        var status = GetComponent<StatusC>();
        if (status == null) return;
        status.health -= ShotDamage;
        if (status.health <= 0 && !Check)
        {
            status.Death();
            Check = true;
        }
    }
}

/// <summary>On a missile: an enemy it touches dies, whatever its health.</summary>
public class Missile_death : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Enemy)) return;
        other.GetComponentInParent<StatusC>()?.Death();
    }
}

/// <summary>Removes its own object when it touches an enemy.</summary>
public class destroy_WhenHit : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Enemy)) EngineObject.Destroy(GameObject);
    }
}

/// <summary>On a hero shot: every physics step the shot takes the hero's aim and is pushed along it.</summary>
public class Bullet_Force : Behaviour
{
    /// <summary>The continuous push, in newtons.</summary>
    public const float Push = 80f;

    /// <summary>The hero's aim; looked up by its tag while missing.</summary>
    public GameObject? Robot_Direction;

    protected override void FixedUpdate()
    {
        if (EngineObject.IsMissing(Robot_Direction)) Robot_Direction = GameObject.FindWithTag(Tags.Robot_Direction);
        if (Robot_Direction == null) return;
        Transform.Rotation = Robot_Direction.Transform.Rotation;
        GetComponent<Rigidbody>()?.AddForce(Transform.Forward * Push, ForceMode.Force);
    }
}
