using System.Numerics;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>One point of contact of a collision.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>What a collision reports to OnCollisionEnter: the other collider, where they touched, how fast they met.</summary>
public sealed partial class Collision
{
    private readonly ContactPoint[] contacts;

    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts, Vector3 impulse)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }
    public Vector3 Impulse { get; }
    public ContactPoint[] Contacts => contacts;
    public int ContactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
    /// <summary>First contact point, on the surface between the two.</summary>
    public Vector3 Point => contacts.Length > 0 ? contacts[0].Point : Transform.Position;
    /// <summary>First contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal => contacts.Length > 0 ? contacts[0].Normal : Vector3.Zero;
}
