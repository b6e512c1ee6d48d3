using System.Collections;
using Platform;

namespace Bench.Core;

/// <summary>A script with all three per-frame callbacks and a trivial body, so the bench measures the dispatch.</summary>
public sealed class Ticker : Behaviour
{
    public int Updates, LateUpdates, Steps;
    protected internal override void Update() => Updates++;
    protected internal override void LateUpdate() => LateUpdates++;
    protected internal override void FixedUpdate() => Steps++;
}

/// <summary>A per-frame script that also runs a timed sequence resuming every frame.</summary>
public sealed class Waiter : Behaviour
{
    public int Updates, Resumes;
    public bool Loop = true;
    protected internal override void Update() => Updates++;

    public IEnumerator Run()
    {
        while (Loop)
        {
            yield return Wait.Seconds(0.01f); // shorter than a frame, so it resumes every frame
            Resumes++;
        }
    }
}

/// <summary>A sequence-only script (no frame callbacks), so only the resume is measured.</summary>
public sealed class SequenceOnly : Behaviour
{
    public int Resumes;

    public IEnumerator Run()
    {
        while (true)
        {
            yield return Wait.Seconds(0.01f);
            Resumes++;
        }
    }
}

internal static class CoreScenes
{
    /// <summary>A host with one scene built by the action, loaded and warmed up so lists and pools have their steady size.</summary>
    public static GameHost Host(Action build, float frameTime = 0.02f, int warmFrames = 10)
    {
        var host = Hosts.WithScene(_ => build(), "Bench", frameTime);
        host.RunFrames(warmFrames);
        return host;
    }
}
