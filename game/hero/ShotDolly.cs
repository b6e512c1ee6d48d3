using System.Numerics;
using Platform;

namespace Game.Hero;

/// <summary>A cutscene shot's camera: drifts slowly from where it starts toward a second point, always looking at its subject.</summary>
public class ShotDolly : Behaviour
{
    public Vector3 From, To, LookAt;
    public float Seconds = 6f;
    private float t;

    protected override void OnEnable()
    {
        t = 0f;
        Place();
    }

    protected override void LateUpdate()
    {
        t += Time.deltaTime;
        Place();
    }

    private void Place()
    {
        float x = Seconds > 0f ? Mathf.Clamp01(t / Seconds) : 1f;
        float k = x * x * (3f - 2f * x); // eases in and out
        Transform.Position = Vector3.Lerp(From, To, k);
        Transform.LookAt(LookAt);
    }
}
