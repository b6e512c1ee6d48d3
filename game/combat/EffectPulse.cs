/*
 * OnEnable rewinds the clock and Update scales the object from it, switching off only the renderer
 * at the end, so a replay needs the object disabled and enabled again.
 */
using System.Numerics;
using Platform;

namespace Game.Combat;

/// <summary>Scales its object from one size to another over a lifetime and then hides it; restarts when shown again.</summary>
public sealed class EffectPulse : Behaviour
{
    public float Lifetime = 0.3f;
    public float StartScale = 1f;
    public float EndScale;
    private float t;
    private Vector3 baseScale;
    private bool captured;

    public EffectPulse Set(float lifetime, float start, float end)
    {
        Lifetime = lifetime; StartScale = start; EndScale = end;
        return this;
    }

    protected override void OnEnable()
    {
        // Read once, because a finished pulse leaves its end scale behind: with EndScale 0, a
        // second reading would give 0 and later pulses would stay invisible.
        if (!captured) { baseScale = Transform.LocalScale; captured = true; }
        t = 0f;
        Transform.LocalScale = baseScale * StartScale;
        if (GameObject.GetComponent<MeshRenderer>() is { } mr) mr.Enabled = true;
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        // The floor avoids dividing by zero when Lifetime is 0.
        float k = Mathf.Clamp01(t / MathF.Max(1e-3f, Lifetime));
        Transform.LocalScale = baseScale * Mathf.LerpUnclamped(StartScale, EndScale, k);
        if (k >= 1f && GameObject.GetComponent<MeshRenderer>() is { Enabled: true } mr) mr.Enabled = false;
    }
}
