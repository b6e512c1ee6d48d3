namespace Platform;

/// <summary>The 3D and 2D physics of one host, stepped by the frame at the fixed step.</summary>
public sealed partial class PhysicsWorld
{
    private readonly GameHost host;

    internal PhysicsWorld(GameHost host) => this.host = host;

    /// <summary>One physics step: integrate bodies, resolve contacts, then trigger enter, stay and exit callbacks.</summary>
    internal void Step(float dt) => StepCore(dt);

    partial void StepCore(float dt);
}

/// <summary>A collider of the 3D world (the physics adds the shapes).</summary>
public abstract partial class Collider : Behaviour
{
}

/// <summary>A 2D collider (the physics adds the shapes).</summary>
public abstract partial class Collider2D : Behaviour
{
}

/// <summary>What a collision reports to OnCollisionEnter.</summary>
public sealed partial class Collision
{
}
