namespace Platform.Ads;

public enum AdSessionFormat { Interstitial, Video }

/// <summary>A full-screen ad on screen: its clock runs on real time, also while the game is suspended behind it.</summary>
public sealed class AdSession
{
    internal Action? OnFinished;
    internal Action<bool>? OnClosed;
    private bool finished;

    public string Network { get; internal init; } = "";
    public string AdUnitId { get; internal init; } = "";
    public AdSessionFormat Format { get; internal init; }

    /// <summary>A rewarded video: pays when watched to the end.</summary>
    public bool Rewarded { get; internal init; }

    /// <summary>Seconds the ad runs: the video's length, or how long an interstitial stays before it can be closed.</summary>
    public float Length { get; internal init; }
    public float Elapsed { get; private set; }
    public float Remaining => MathF.Max(0f, Length - Elapsed);
    public bool Finished => finished;

    /// <summary>A video can be closed at any moment (early means no reward); an interstitial once its delay is over.</summary>
    public bool CanClose => Format == AdSessionFormat.Video || finished;

    internal void Advance(float seconds)
    {
        if (finished || !(seconds > 0f)) return;
        Elapsed = MathF.Min(Length, Elapsed + seconds);
        if (Elapsed >= Length - 1e-4f)
        {
            finished = true;
            OnFinished?.Invoke();
        }
    }
}
