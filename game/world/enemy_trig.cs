using Platform;

namespace Game.World;

/// <summary>A kill zone: an enemy that falls into its trigger dies (and counts as a kill); anything else is ignored.</summary>
public class enemy_trig : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Enemy)) return;
        other.GameObject.GetComponent<StatusC>()?.Death();
    }
}
