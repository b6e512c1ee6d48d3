using System.Numerics;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>What a ray or shape cast hit.</summary>
/// <remarks>After a miss the hit is empty: Collider, Transform, GameObject and Rigidbody are null, so a script that reads
/// it without checking the result gets nulls rather than a crash.</remarks>
public struct RaycastHit
{
    public Collider? Collider { get; internal set; }
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public readonly Transform? Transform => Collider is { HasObject: true } c ? c.Transform : null;
    public readonly GameObject? GameObject => Collider is { HasObject: true } c ? c.GameObject : null;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
