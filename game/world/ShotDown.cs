using Platform;

namespace Game.World;

/// <summary>A hazard the hero can shoot down: one hit of a hero shot makes it burst.</summary>
public class ShotDown : Behaviour, IPooled
{
    public int ShotsTaken { get; private set; }

    public void OnReuse() => ShotsTaken = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Bullet)) return;
        ShotsTaken++;
        var hit = GetComponent<HazardHit>();
        if (hit != null) hit.Explode();
        else Destroy(GameObject);
    }
}
