using System.Numerics;
using Platform;

namespace Game.Combat;

/// <summary>A hero shot ends with a spark on a wall.</summary>
public sealed class EndOnWall : Behaviour
{
    public GameObject? Spark;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Wall)) return;
        if (Spark != null) EngineObject.Destroy(EngineObject.Instantiate(Spark, Transform.Position, Quaternion.Identity), 0.6f);
        EngineObject.Destroy(GameObject);
    }
}
