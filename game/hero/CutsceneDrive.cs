using Platform;

namespace Game.Hero;

/// <summary>Drives a cutscene's car straight ahead for a while, slowing to a stop at the end.</summary>
public class CutsceneDrive : Behaviour
{
    public float Speed = 12f;
    public float Seconds = 2f;
    public float Delay;
    private float t;

    protected override void Update()
    {
        t += Time.deltaTime;
        if (t < Delay || t > Delay + Seconds) return;
        float left = Delay + Seconds - t;
        float v = left < 0.5f ? Speed * left / 0.5f : Speed;
        Transform.Position += Transform.Forward * v * Time.deltaTime;
    }
}
