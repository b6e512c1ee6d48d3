using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Ground that hurts the hero once each time the hero steps onto it.</summary>
public class DamageAreaC : Behaviour
{
    public int damage = 50;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        other.GameObject.GetComponent<StatusC>()?.OnDamage(damage, 0);
    }
}
