using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Dynamics;

/// <summary>How AddForce changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons: velocity += force / mass × step.</summary>
    Force = 0,
    /// <summary>Continuous acceleration, mass ignored: velocity += acceleration × step.</summary>
    Acceleration = 5,
    /// <summary>Instant impulse in newton-seconds: velocity += impulse / mass.</summary>
    Impulse = 1,
    /// <summary>Instant velocity change, mass ignored: velocity += change.</summary>
    VelocityChange = 2,
}

/// <summary>Axes of a body that the simulation leaves alone.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Where a character controller touched something during its last Move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow Physics.QueriesHitTriggers.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public readonly bool Contains(Vector3 p)
    {
        Vector3 d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        Vector3 d = Vector3.Abs(o.Center - Center), e = o.Extents + Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public void Encapsulate(Bounds b) => SetMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(ClosestPoint(p), p);

    public readonly bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized();
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}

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

/// <summary>A set of layers, one bit per layer (0..31).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] Names = BuiltInNames();

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>The layer of a name, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Names)
            for (int i = 0; i < Names.Length; i++)
                if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer)
    {
        if ((uint)layer >= 32u) return "";
        lock (Names) return Names[layer];
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a user layer (8..31) for GetMask and NameToLayer; the game's set-up does this once.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 8 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "user layers are 8 to 31");
        lock (Names) Names[layer] = name ?? "";
    }

    private static string[] BuiltInNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        return n;
    }

    public readonly bool Contains(int layer) => (Value & (1 << layer)) != 0;
    public readonly bool Equals(LayerMask o) => Value == o.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
}

/// <summary>Surface response of a collider: bounciness and friction, 0..1.</summary>
public sealed class PhysicMaterial
{
    public string Name { get; set; } = "";
    /// <summary>0: no bounce, 1: keeps all normal speed.</summary>
    public float Bounciness { get; set; }
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) => Name = name;
}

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

/// <summary>Motor of a hinge joint: turns toward a target speed (degrees per second) with at most a force.</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    /// <summary>When true the motor only drives, never brakes.</summary>
    public bool FreeSpin;

    public JointMotor(float targetVelocity, float force, bool freeSpin = false)
    {
        TargetVelocity = targetVelocity;
        Force = force;
        FreeSpin = freeSpin;
    }
}

/// <summary>Angle limits of a hinge joint, in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;

    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }
}
