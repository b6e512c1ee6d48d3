using Platform;

namespace Game.Combat;

/// <summary>On a missile: an enemy it touches dies, whatever its health.</summary>
public class Missile_death : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Enemy)) return;
        other.GetComponentInParent<StatusC>()?.Death();
    }
}
