using Platform;

namespace Game.Combat;

/// <summary>Plays the particle system again each time its object is shown (effect objects that are shown and hidden).</summary>
public sealed class ReplayOnEnable : Behaviour, IPooled
{
    private bool started;

    protected override void OnEnable()
    {
        if (!started) return;
        if (GameObject.GetComponent<ParticleSystem>() is { } ps) { ps.Clear(); ps.Play(); }
    }

    protected override void Start() => started = true;

    // A pooled copy plays from its Start again, as a fresh one does.
    public void OnReuse() => started = false;
}
