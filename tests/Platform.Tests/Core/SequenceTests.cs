/*
 * Checks how coroutines and delayed calls advance with the engine's clock, and what ends them
 * early. Setup builds a host that steps 0.1 s a frame around one Timed component, whose counters
 * record the steps and calls that happened. A test then starts waits, moves time on with RunFrames
 * or RunFor, and compares the counters, a log list or the host's log lines. Setup returns the host
 * undisposed, so each test takes ownership of it with a using declaration.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public class SequenceTests
{
    private sealed class Timed : Behaviour
    {
        public int Steps, Calls, Repeats;
        public bool Realtime;
        public float Delay = 1f;

        /// <summary>
        /// Each pass waits first and counts afterwards, so Steps equals the number of waits
        /// completed: with Delay at 1 s, a run of 1.05 s gives 1.
        /// </summary>
        public IEnumerator Run()
        {
            while (true)
            {
                yield return Realtime ? Wait.Realtime(Delay) : Wait.Seconds(Delay);
                Steps++;
            }
        }

        public void Ping() => Calls++;
        public void Tick() => Repeats++;
    }

    /// <summary>
    /// The scene callback fills t, so it has to run before WithScene returns; the next statement
    /// already dereferences t.
    /// </summary>
    private static (GameHost host, Timed t) Setup(bool startSequence = true, bool realtime = false)
    {
        Timed t = null!;
        var host = Hosts.WithScene(_ => t = new GameObject("T").AddComponent<Timed>(), frameTime: 0.1f);
        // Set before the coroutine starts, because Run reads the flag each time it reaches its
        // yield.
        t.Realtime = realtime;
        if (startSequence) t.StartCoroutine(t.Run());
        return (host, t);
    }

    [Theory]
    [InlineData(1f, false, 10, 1)]
    [InlineData(1f, true, 10, 1)]
    [InlineData(1e-6f, false, 100, 0)]
    [InlineData(0f, false, 100, 0)]
    [InlineData(1e-6f, true, 10, 1)]
    [InlineData(0f, true, 10, 1)]
    public void Scaled_waits_stall_with_the_time_scale_and_real_time_waits_run(float scale, bool realtime, int frames, int expectedSteps)
    {
        var (host, t) = Setup(realtime: realtime);
        using var _ = host;
        Time.timeScale = scale;
        // Ten frames are 1 s of real time, just enough for one step. At scale 1e-6 even a hundred
        // frames add only 0.00001 s of scaled time, so the wait stays pending.
        host.RunFrames(frames);
        Assert.Equal(expectedSteps, t.Steps);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1e-6f, 0)]
    [InlineData(0f, 0)]
    public void Delayed_calls_run_in_scaled_time(float scale, int expected)
    {
        var (host, t) = Setup(startSequence: false);
        using var _ = host;
        Time.timeScale = scale;
        t.Invoke(nameof(Timed.Ping), 0.5f);
        // Four frames make 0.4 s, short of the 0.5 s delay at full speed, so no row may have
        // called yet.
        host.RunFrames(4);
        Assert.Equal(0, t.Calls);
        host.RunFrames(96);
        Assert.Equal(expected, t.Calls);
        // A call that has not run must still be reported as pending; one that has run must not.
        Assert.Equal(expected == 0, t.IsInvoking(nameof(Timed.Ping)));
    }

    [Fact]
    public void A_delayed_call_by_name_runs_once_repeating_ones_until_cancelled()
    {
        var (host, t) = Setup(startSequence: false);
        using var _ = host;
        t.Invoke(nameof(Timed.Ping), 0.3f);
        t.InvokeRepeating(nameof(Timed.Tick), 0.2f, 0.5f);
        // Ends between the third tick at 1.2 s and a fourth at 1.7 s, so the count doesn't hang on
        // the exact last frame.
        host.RunFor(1.25f);
        Assert.Equal(1, t.Calls);
        Assert.Equal(3, t.Repeats); // at 0.2, 0.7 and 1.2 s
        t.CancelInvoke(nameof(Timed.Tick));
        // Long enough for ticks at 1.7, 2.2, 2.7 and 3.2 s, had the cancel not worked.
        host.RunFor(2f);
        Assert.Equal(3, t.Repeats);
        Assert.Equal(1, t.Calls);
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_is_logged_not_thrown()
    {
        var (host, t) = Setup(startSequence: false);
        using var _ = host;
        t.Invoke("NoSuchMethod", 0.1f);
        host.RunFrames(3);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Hiding_an_object_stops_its_sequences_for_good()
    {
        var (host, t) = Setup();
        using var _ = host;
        // The extra 0.05 s keeps the end of the run clear of the moment the 1 s wait finishes.
        host.RunFor(1.05f);
        Assert.Equal(1, t.Steps);
        t.GameObject.SetActive(false);
        host.RunFor(2f);
        t.GameObject.SetActive(true);
        // A coroutine that merely paused would add more steps in these 3 s; the count staying at 1
        // shows that showing the object again doesn't revive it.
        host.RunFor(3f);
        Assert.Equal(1, t.Steps);
    }

    [Fact]
    public void Hiding_a_parent_stops_the_sequences_of_its_children()
    {
        var (host, t) = Setup();
        using var _ = host;
        var parent = new GameObject("P");
        t.Transform.SetParent(parent.Transform);
        // The child's own active flag is left alone, so its coroutine has to stop because of the
        // parent.
        parent.SetActive(false);
        host.RunFor(3f);
        Assert.Equal(0, t.Steps);
    }

    [Fact]
    public void A_hidden_object_cannot_start_a_sequence()
    {
        var (host, t) = Setup(startSequence: false);
        using var _ = host;
        t.GameObject.SetActive(false);
        var c = t.StartCoroutine(t.Run());
        // The caller gets a usable handle that is already done, not null or an exception.
        Assert.True(c.IsDone);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("inactive"));
    }

    [Fact]
    public void Destroying_an_object_drops_its_delayed_calls_and_sequences()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.Invoke(nameof(Timed.Ping), 0.5f);
        t.InvokeRepeating(nameof(Timed.Tick), 0.1f, 0.1f);
        host.Frame();
        EngineObject.Destroy(t.GameObject);
        host.Frame(); // still there until the end of this frame
        // Sampled after the frame in which the destroy takes effect, since a tick may still run
        // during that frame.
        int repeats = t.Repeats;
        host.RunFor(3f);
        Assert.Equal(0, t.Calls);
        Assert.Equal(repeats, t.Repeats);
        Assert.Equal(0, t.Steps);
        Assert.False(t.IsInvoking(nameof(Timed.Tick)));
    }

    [Fact]
    public void A_delayed_call_runs_with_the_sequence_of_that_wait_and_ends_with_it_when_hidden()
    {
        var (host, t) = Setup(startSequence: false);
        using var _ = host;
        var log = new List<string>();
        IEnumerator Waited(string name)
        {
            yield return Wait.Seconds(0.3f);
            log.Add(name);
        }
        // Side by side with the sequence it stands for, started in turn: they end in the same frame, in that order.
        t.StartCoroutine(Waited("sequence"));
        // The frame number is only there to help read a failure; the comparison cuts it off at the
        // space.
        t.StartDelayed(0.3f, () => log.Add("delayed " + host.Clock.FrameCount));
        t.StartCoroutine(Waited("after"));
        host.RunFor(1f);
        Assert.Equal(3, log.Count);
        Assert.Equal(["sequence", "delayed", "after"], log.Select(l => l.Split(' ')[0]));

        // Stopped while it waits, then new ones at once (one from the parts the first left): each calls once.
        log.Clear();
        t.StartDelayed(0.5f, () => log.Add("hidden"));
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        // The delays are 0.2, 0.4 and 0.6 s, all inside the next 1 s run. The stopped 0.5 s call
        // would fall due there too, so "hidden" would show up if it had survived.
        for (int i = 0; i < 3; i++) t.StartDelayed(0.2f * (i + 1), () => log.Add("again"));
        host.RunFor(1f);
        Assert.Equal(["again", "again", "again"], log);
        Assert.Equal(0, host.Coroutines.RunningCount);
    }

    [Fact]
    public void Nested_sequences_and_waiting_on_another_sequence_resume_in_order()
    {
        var (host, t) = Setup(startSequence: false);
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return Wait.Seconds(0.2f);
            log.Add("inner end");
        }
        IEnumerator Outer()
        {
            // Yielding a bare enumerator runs it to its end before Outer goes on; the later yield
            // waits on a coroutine started separately. Both take 0.2 s and must give the same
            // order.
            yield return Inner();
            log.Add("after nested");
            yield return t.StartCoroutine(Inner());
            log.Add("after awaited");
        }
        t.StartCoroutine(Outer());
        host.RunFor(1f);
        Assert.Equal(["inner start", "inner end", "after nested", "inner start", "inner end", "after awaited"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_kept_in_a_variable_keeps_its_length_while_other_sequences_wait(bool realtime)
    {
        var (host, t) = Setup(startSequence: false);
        using var _ = host;
        int slow = 0;
        IEnumerator Slow()
        {
            // One wait object is yielded again and again while Fast keeps asking for 0.1 s waits.
            // If those requests changed this object's length, slow would climb well past 3 in 3.05
            // s.
            object wait = realtime ? Wait.Realtime(1f) : Wait.Seconds(1f);
            while (true) { yield return wait; slow++; }
        }
        IEnumerator Fast()
        {
            while (true) yield return realtime ? Wait.Realtime(0.1f) : Wait.Seconds(0.1f);
        }
        t.StartCoroutine(Slow());
        t.StartCoroutine(Fast());
        host.RunFor(3.05f);
        Assert.Equal(3, slow);
    }

    [Fact]
    public void A_sequence_that_throws_is_logged_and_ends()
    {
        var (host, t) = Setup(startSequence: false);
        using var _ = host;
        IEnumerator Bad()
        {
            // Puts the throw in a later resume, so it happens while the host is running frames and
            // not inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var c = t.StartCoroutine(Bad());
        host.RunFrames(2);
        Assert.True(c.IsDone);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("bad step"));
    }
}
