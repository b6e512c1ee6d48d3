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

/// <summary>While a cutscene shows, the game's own cameras and the HUD under the cutscene's frame rest (its shots cover the
/// screen); they come back when it ends. Only what this gate switched off is switched on again.</summary>
public class CutsceneCameraGate : Behaviour
{
    /// <summary>Canvases drawn below this order are the HUD the cutscene covers.</summary>
    public int HudBelowOrder = 5;

    private readonly List<EngineBehaviour> rested = new();

    protected override void OnEnable()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.MainCamera))
            if (go.GetComponent<Camera>() is { Enabled: true } cam) Rest(cam);
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
            if (canvas.Enabled && canvas.SortingOrder < HudBelowOrder && !canvas.Transform.IsChildOf(Transform)) Rest(canvas);
    }

    private void Rest(EngineBehaviour b)
    {
        b.Enabled = false;
        rested.Add(b);
    }

    protected override void OnDisable()
    {
        foreach (var b in rested)
            if (b.Alive()) b.Enabled = true;
        rested.Clear();
    }
}
