using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>On a cannonball or a missile: the hero (or the drone) it touches loses hit points, and it bursts there.</summary>
public class HazardHit : Behaviour, IPooled
{
    public int Damage = 10;
    public GameObject? Burst;

    /// <summary>A wall or the ground ends it too (a missile flies through nothing solid).</summary>
    public bool EndsOnWall;

    /// <summary>Slower than this it is spent and harmless: a cannonball rolling in the street after a bounce.</summary>
    public float MinSpeed;

    protected override void OnTriggerEnter(Collider other)
    {
        // One hit only, even when the hero's body and its controller both touch it in the same step.
        if (spent) return;
        var go = other.GameObject;
        if (go.CompareTag(Tags.Player))
        {
            var hp = go.GetComponentInParent<Health_System>();
            if (hp == null) return;
            if (MinSpeed > 0f && (GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f) < MinSpeed) return;
            hp.Currenthealth -= Damage;
            Explode();
        }
        else if (EndsOnWall && go.CompareTag(Tags.Wall)) Explode();
    }

    private bool spent;

    public void OnReuse() => spent = false;

    public void Explode()
    {
        if (spent) return;
        spent = true;
        if (Burst != null) Destroy(Instantiate(Burst, Transform.Position, Quaternion.Identity), 2f);
        Destroy(GameObject);
    }
}
