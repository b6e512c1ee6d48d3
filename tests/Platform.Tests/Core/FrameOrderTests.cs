/*
 * Checks the order in which a host calls its behaviours and resumes their coroutines, including
 * for objects that are made, disabled or failing along the way. Recorder components append each
 * callback to a list, and the tests compare that list after stepping the host frame by frame. The
 * list is cleared between steps so that each comparison covers one stretch. Objects made while
 * frames run need Recorder.Sink set beforehand, because they wake before a list can be assigned to
 * them.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Passes through three kinds of wait in turn. Start launches it, so the first wait ends after
    /// that same frame's physics step; the next-frame wait ends in the second frame, after Update,
    /// and the end-of-frame wait after OnGUI.
    /// </summary>
    private static IEnumerator EveryWait(Recorder r)
    {
        while (true)
        {
            yield return Wait.FixedStep;
            r.Mark("seq-after-step");
            yield return Wait.NextFrame;
            r.Mark("seq-next-frame");
            yield return Wait.EndOfFrame;
            r.Mark("seq-end-of-frame");
        }
    }

    [Fact]
    public void Callbacks_and_waits_run_in_the_frame_order()
    {
        var calls = new List<string>();
        using var host = Hosts.WithScene(_ =>
        {
            var go = new GameObject("A");
            var r = go.AddComponent<Recorder>();
            // Assigned after AddComponent yet in time for Awake, because objects built by a scene
            // wake only once the builder is done.
            r.Calls = calls;
            r.Sequence = EveryWait;
        });
        Assert.Equal(["r:Awake", "r:OnEnable"], calls);

        calls.Clear();
        host.Frame();
        Assert.Equal(["r:Start", "r:FixedUpdate", "r:seq-after-step", "r:Update", "r:LateUpdate", "r:OnGUI"], calls);

        calls.Clear();
        host.Frame();
        Assert.Equal(["r:FixedUpdate", "r:Update", "r:seq-next-frame", "r:LateUpdate", "r:OnGUI", "r:seq-end-of-frame"], calls);
    }

    [Fact]
    public void Objects_built_by_a_scene_wake_in_creation_order_after_the_builder()
    {
        var calls = new List<string>();
        using var host = Hosts.WithScene(_ =>
        {
            foreach (var name in new[] { "a", "b", "c" })
            {
                var r = new GameObject(name).AddComponent<Recorder>();
                r.Calls = calls;
                r.Tagline = name;
                calls.Add($"built {name}");
            }
        });
        Assert.Equal(["built a", "built b", "built c", "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "c:Awake", "c:OnEnable"], calls);
        calls.Clear();
        host.Frame();
        Assert.Equal(["a:Start", "b:Start", "c:Start"], calls.Where(c => c.EndsWith("Start")));
    }

    [Fact]
    public void An_object_made_during_update_gets_no_frame_call_before_its_start()
    {
        var calls = new List<string>();
        using var host = Hosts.WithScene(_ =>
        {
            var spawner = new GameObject("spawner").AddComponent<Recorder>();
            // A list of its own keeps the spawner's callbacks out of the compared one.
            spawner.Calls = new List<string>();
            spawner.OnUpdate = self =>
            {
                if (Time.frameCount != 2) return;
                // The child wakes inside AddComponent, and its Calls field takes Sink when it is
                // constructed, so Sink has to be set first. Tagline is assigned only afterwards,
                // which is why Awake and OnEnable are recorded under "r" and later callbacks under
                // "new".
                Recorder.Sink = calls;
                new GameObject("child").AddComponent<Recorder>().Tagline = "new";
                Recorder.Sink = null;
                calls.Add("created");
            };
        });
        host.Frame();
        host.Frame();
        Assert.Equal(["r:Awake", "r:OnEnable", "created"], calls);

        calls.Clear();
        host.Frame();
        Assert.Equal(["new:Start", "new:FixedUpdate", "new:Update", "new:LateUpdate", "new:OnGUI"], calls);
    }

    [Fact]
    public void An_object_made_during_a_physics_step_starts_before_its_first_step()
    {
        var calls = new List<string>();
        using var host = Hosts.WithScene(_ => new GameObject("spawner").AddComponent<StepSpawner>().Calls = calls);
        // The second step of this frame passes the new object by: it gets Start and Update but no
        // FixedUpdate until the next frame.
        host.Frame(0.04f); // two physics steps in one frame; the object is made in the first
        Assert.Equal(["r:Awake", "r:OnEnable", "new:Start", "new:Update", "new:LateUpdate", "new:OnGUI"], calls);
        calls.Clear();
        host.Frame(0.02f);
        Assert.Equal(["new:FixedUpdate", "new:Update", "new:LateUpdate", "new:OnGUI"], calls);
    }

    /// <summary>
    /// Makes one recorder in its first physics step; the done flag stops later steps from making
    /// more.
    /// </summary>
    private sealed class StepSpawner : Behaviour
    {
        public List<string> Calls = null!;
        private bool done;
        protected internal override void FixedUpdate()
        {
            if (done) return;
            done = true;
            Recorder.Sink = Calls;
            new GameObject("new").AddComponent<Recorder>().Tagline = "new";
            Recorder.Sink = null;
        }
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_when_enabled()
    {
        var calls = new List<string>();
        Recorder r = null!;
        using var host = Hosts.WithScene(_ =>
        {
            r = new GameObject("A").AddComponent<Recorder>();
            r.Calls = calls;
        });
        // The object has already woken but not started, so enabling it later repeats OnEnable and
        // then runs the Start still owed, without a second Awake.
        r.Enabled = false;
        host.RunFrames(2);
        Assert.DoesNotContain("r:Start", calls);
        calls.Clear();
        r.Enabled = true;
        host.Frame();
        Assert.Equal(["r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate", "r:OnGUI"], calls);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        var calls = new List<string>();
        using var host = Hosts.WithScene(_ =>
        {
            var bad = new GameObject("bad").AddComponent<Recorder>();
            bad.Calls = new List<string>();
            // The failing recorder writes to its own list, so an "r:Update" in calls can only come
            // from the good one.
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            var good = new GameObject("good").AddComponent<Recorder>();
            good.Calls = calls;
        });
        host.Frame();
        Assert.Contains("r:Update", calls);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}
