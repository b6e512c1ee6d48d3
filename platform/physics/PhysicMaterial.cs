namespace Platform.Dynamics;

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
