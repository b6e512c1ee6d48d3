namespace Platform.Core;

/// <summary>Waits that a timed sequence can yield.</summary>
public static class Wait
{
    /// <summary>Resume after this many seconds of scaled time (stalls while the time scale is 0).</summary>
    public static WaitForSeconds Seconds(float seconds) => WaitForSeconds.Shared(seconds);

    /// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
    public static WaitForSecondsRealtime Realtime(float seconds) => WaitForSecondsRealtime.Shared(seconds);

    /// <summary>Resume in the next frame.</summary>
    public static readonly object? NextFrame = null;

    /// <summary>Resume after the next physics step.</summary>
    public static readonly WaitForFixedUpdate FixedStep = new();

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly WaitForEndOfFrame EndOfFrame = new();

    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

/// <summary>A scaled-time wait. Immutable, so one instance may be kept and yielded again and again.</summary>
public sealed class WaitForSeconds
{
    internal readonly float seconds;

    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float Duration => seconds;

    internal static WaitForSeconds Shared(float s) => WaitCache<WaitForSeconds>.Get(s, static x => new WaitForSeconds(x));
}

/// <summary>A real-time wait that runs on while the game is paused. Immutable like WaitForSeconds.</summary>
public sealed class WaitForSecondsRealtime
{
    internal readonly float seconds;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    public float Duration => seconds;

    internal static WaitForSecondsRealtime Shared(float s) => WaitCache<WaitForSecondsRealtime>.Get(s, static x => new WaitForSecondsRealtime(x));
}

/// <summary>One shared wait per duration, so a running sequence allocates nothing; durations past the cap get their own.</summary>
/// <remarks>Sharing rather than pooling: a sequence may keep a wait in a variable, and a pooled one would change under it.</remarks>
internal static class WaitCache<T> where T : class
{
    private const int Cap = 1024;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, T> ByDuration = new();

    public static T Get(float seconds, Func<float, T> create)
    {
        if (ByDuration.TryGetValue(seconds, out var w)) return w;
        w = create(seconds);
        if (ByDuration.Count < Cap) ByDuration.TryAdd(seconds, w);
        return w;
    }
}

public sealed class WaitForFixedUpdate { }

public sealed class WaitForEndOfFrame { }

public sealed class WaitUntil
{
    internal readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public sealed class WaitWhile
{
    internal readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) => Condition = condition;
}
