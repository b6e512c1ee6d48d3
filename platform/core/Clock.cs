namespace Platform.Core;

/// <summary>Frame time of one host: scaled and unscaled, with the fixed physics step.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private int stepsThisFrame;
    private int droppedSinceReport;
    private double lastDropReport = double.NegativeInfinity;

    internal double TimeD, RealtimeD, FixedTimeD;
    internal double FixedAccumulator;
    internal bool InFixedStep;

    public long FrameCount { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Physics steps dropped since the start because frames came too slowly to take them all.</summary>
    public long DroppedSteps { get; private set; }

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
        stepsThisFrame = 0;
    }

    /// <summary>Takes the frame's next fixed step when the scaled time owes one: fixed time moves on and
    /// InFixedStep holds until EndFixedStep. Past the frame's limit the steps still owed are dropped and counted.</summary>
    internal bool BeginFixedStep()
    {
        if (FixedAccumulator + 1e-9 < FixedDeltaTime) return false;
        if (stepsThisFrame >= MaxPhysicsStepsPerFrame)
        {
            DropOwedSteps();
            return false;
        }
        stepsThisFrame++;
        FixedAccumulator -= FixedDeltaTime;
        FixedTimeD += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    private void DropOwedSteps()
    {
        if (FixedAccumulator <= FixedDeltaTime) return;
        int dropped = (int)(FixedAccumulator / FixedDeltaTime);
        FixedAccumulator %= FixedDeltaTime;
        DroppedSteps += dropped;
        droppedSinceReport += dropped;
    }

    /// <summary>The steps dropped since the last report, handed out at most once per second of real time; 0 otherwise.</summary>
    internal int TakeDropReport()
    {
        if (droppedSinceReport == 0 || RealtimeD - lastDropReport < 1.0) return 0;
        int n = droppedSinceReport;
        droppedSinceReport = 0;
        lastDropReport = RealtimeD;
        return n;
    }
}
