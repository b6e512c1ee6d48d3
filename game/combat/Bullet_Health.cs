using Platform;

namespace Game.Combat;

/// <summary>On an enemy: each hero shot that enters takes 5 off its status health; at 0 the enemy dies, once.</summary>
public class Bullet_Health : Behaviour, IPooled
{
    public const int ShotDamage = 5;

    /// <summary>This component has already killed its enemy.</summary>
    public bool Check;

    void IPooled.OnReuse() => Check = false;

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
