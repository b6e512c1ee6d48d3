using Platform;

namespace Game.Combat;

/// <summary>Removes its own object when it touches an enemy.</summary>
public class destroy_WhenHit : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Enemy)) EngineObject.Destroy(GameObject);
    }
}
