using Platform;

namespace Game.Combat;

/// <summary>Moves its object forward at a constant speed.</summary>
public sealed class Drift : Behaviour
{
    public float Speed = 10f;
    protected override void Update() => Transform.Position += Transform.Forward * (Speed * Time.deltaTime);
}
