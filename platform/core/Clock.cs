namespace Platform.Core;

/// <summary>Frame time of one host: scaled and unscaled, with the fixed physics step.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;

    internal double TimeD, RealtimeD, FixedTimeD;
    internal double FixedAccumulator;
    internal bool InFixedStep;

    public long FrameCount { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>A frame never advances game time by more than this, so a stall does not fast-forward the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : timeScale;
    }

    internal void Advance(float unscaled)
    {
        if (!float.IsFinite(unscaled) || unscaled < 0f) unscaled = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        RealtimeD += unscaled;
        float scaled = MathF.Min(unscaled, MaximumDeltaTime) * timeScale;
        DeltaTime = scaled;
        TimeD += scaled;
        FixedAccumulator += scaled;
    }
}
