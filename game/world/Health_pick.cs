using Platform;
using Platform.Vehicles;

namespace Game.World;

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
