/*
 * Checks the cap of eight physics steps per frame and the log line that reports the steps dropped
 * beyond it. Each test feeds the host frames of a chosen length, then compares the steps a
 * StepCounter received with the host clock's dropped count and the number of slow-running lines in
 * the log.
 */
namespace Platform.Tests.Core;

public class FixedStepTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// The host is handed over undisposed, so each caller must dispose it.
    /// </summary>
    private static (GameHost host, StepCounter counter) Counting()
    {
        StepCounter? counter = null;
        var host = Hosts.WithScene(_ => counter = new GameObject("C").AddComponent<StepCounter>());
        return (host, counter!);
    }

    /// <summary>
    /// Matches only the start of the line, since the counts after it change from report to report.
    /// </summary>
    private static int SlowLines(GameHost host) => host.Log.Texts.Count(t => t.StartsWith("Running slowly", StringComparison.Ordinal));

    [Fact]
    public void Steps_past_the_frame_limit_are_dropped_counted_and_reported_once_per_second_of_overload()
    {
        var (host, counter) = Counting();
        using var _ = host;
        // A quarter second owes 12 steps; 8 run, the whole steps left over are dropped.
        host.Frame(0.25f);
        Assert.Equal(8, counter.Steps);
        Assert.Equal(4, host.Clock.DroppedSteps);
        Assert.Equal(1, SlowLines(host));
        Assert.Contains("Running slowly: 4 physics steps dropped to keep up (4 since the start)", host.Log.Texts);

        // Further overload within the same second is gathered, then reported once the second has passed.
        for (int i = 0; i < 3; i++) host.Frame(0.25f);
        Assert.Equal(32, counter.Steps);
        Assert.Equal(1, SlowLines(host));
        // This fifth frame ends at 1.25 s, one second after the first report at 0.25 s.
        host.Frame(0.25f);
        Assert.Equal(2, SlowLines(host));
        long dropped = host.Clock.DroppedSteps;
        // A frame owes 12.5 steps and runs 8, so it drops four or five, depending on the fraction
        // carried over.
        Assert.InRange(dropped, 4 * 5, 5 * 5);

        // Frames that keep up drop nothing and say nothing more.
        for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
        Assert.Equal(dropped, host.Clock.DroppedSteps);
        Assert.Equal(2, SlowLines(host));
    }

    [Fact]
    public void A_frame_that_owes_exactly_the_limit_drops_nothing()
    {
        var (host, counter) = Counting();
        using var _ = host;
        host.Frame(8 * Hosts.Step);
        Assert.Equal(8, counter.Steps);
        Assert.Equal(0, host.Clock.DroppedSteps);
        Assert.Equal(0, SlowLines(host));
    }
}
