/*
 * Simulates short-lived particles on the CPU and keeps them in a list for a renderer to read.
 * Enabling registers the system with the host's RenderWorld, whose Animate calls Simulate on
 * active systems; disabling freezes the living particles. Play starts the clock and fires the
 * burst, then Simulate emits the stream and ages, moves and recolours what lives. Stop ends only
 * emission, so IsAlive stays true until the last particle has expired.
 */
using System.Numerics;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Rendering;

/// <summary>A burst or stream of camera-facing particles, simulated by the engine and drawn by the window.</summary>
public sealed class ParticleSystem : EngineBehaviour
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    private readonly List<Particle> particles = new();
    private float emitCarry, elapsed;
    private bool playing;

    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 1f;
    public float RatePerSecond { get; set; } = 30f;
    public int Burst { get; set; }
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSizeFactor { get; set; } = 0.2f;
    public Color StartColor { get; set; } = new(1f, 0.8f, 0.3f);
    public Color EndColor { get; set; } = new(1f, 0.2f, 0f, 0f);
    public float Spread { get; set; } = 1f;
    public float Gravity { get; set; }
    public int MaxParticles { get; set; } = 300;
    public bool Additive { get; set; } = true;
    public bool WorldSpace { get; set; } = true;

    public bool IsPlaying => playing;
    public bool IsAlive => playing || particles.Count > 0;
    public IReadOnlyList<Particle> Particles => particles;
    public int ParticleCount => particles.Count;

    /// <summary>
    /// Calling this while already playing restarts the clock and adds another burst; living
    /// particles stay. Looping does not repeat the burst.
    /// </summary>
    public void Play()
    {
        playing = true;
        elapsed = 0f;
        if (Burst > 0) Emit(Burst);
    }

    public void Stop() => playing = false;
    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        var rng = GameObject.Host.Random;
        var origin = Transform.Position;
        var fwd = Transform.Up;
        for (int i = 0; i < count && particles.Count < MaxParticles; i++)
        {
            // Spread 0 sends particles along the object's up axis. The tiny upward nudge keeps a
            // sum that cancels to zero from normalising to NaN.
            var dir = Vector3.Normalize(fwd + rng.InsideUnitSphere * Spread * 2f + new Vector3(0, 1e-4f, 0));
            particles.Add(new Particle
            {
                Position = origin, Velocity = dir * StartSpeed * rng.Range(0.6f, 1.2f),
                Lifetime = StartLifetime * rng.Range(0.7f, 1.1f), Size = StartSize * rng.Range(0.7f, 1.3f), Color = StartColor,
            });
        }
    }

    protected internal override void Awake() { }

    protected internal override void Start()
    {
        // Room for a whole play now, with the scene: a list growing while it plays allocates in fight frames.
        Reserve();
        // A Play made before Start must not fire its burst twice.
        if (PlayOnAwake && !playing) Play();
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (playing)
        {
            elapsed += dt;
            // Carries the fraction between ticks: 30 per second at dt 1/60 adds 0.5, so one
            // particle leaves every second tick. Particles refused at MaxParticles are dropped,
            // not owed.
            emitCarry += RatePerSecond * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            if (n > 0) Emit(n);
            if (!Loop && elapsed >= Duration) playing = false;
        }
        // Runs backwards so RemoveAt shifts only entries already handled.
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            p.Velocity += new Vector3(0, -Gravity * dt, 0);
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            // Particle is a struct, so the changed copy must be written back.
            particles[i] = p;
        }
    }

    /// <summary>
    /// With EndSizeFactor 0.2, a particle halfway through its life has 0.6 of its starting size.
    /// </summary>
    public float SizeAt(in Particle p) => p.Size * Mathf.LerpUnclamped(1f, EndSizeFactor, p.Age / MathF.Max(1e-4f, p.Lifetime));

    internal override void EngineEnable() => GameObject.Host.Rendering.Particles.Add(this);
    internal override void EngineDisable() => GameObject.Host.Rendering.Particles.Remove(this);

    internal override void ReserveForPool() => Reserve();

    private void Reserve()
    {
        // What one play can have alive at once: the burst and a little over one lifetime of the stream.
        int most = Burst + (int)MathF.Ceiling(RatePerSecond * StartLifetime * 1.1f) + 2;
        // The defaults give 0 + 33 + 2 = 35; the 1.1 matches the longest lifetime Emit rolls.
        // Capacity never shrinks here, as setting it below Count would throw.
        particles.Capacity = Math.Max(particles.Capacity, Math.Min(MaxParticles, most));
    }

    internal override void ResetForReuse(Component? template)
    {
        particles.Clear();
        playing = false;
        emitCarry = elapsed = 0f;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        playing = false;
    }

}
