using Platform;

namespace Game.Ui;

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond = 28f;

    protected override void Update() => Transform.Rotate(0, DegreesPerSecond * Time.deltaTime, 0);
}
