/*
 * Pins down the order in which a GameHost wakes, starts and updates behaviours and resumes their
 * coroutines. Recorder components write "name:Callback" entries to a list, which tests usually
 * clear between frames to compare one frame at a time. Hosts.WithScene has already woken the
 * scene's objects when it returns, so Awake and OnEnable appear before the first host.Frame(). The
 * second class plays a chain of scene changes twice, with and without separate build frames, and
 * compares the two records.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Recorder.Start launches this, so the first wait begins before the first physics step. Frame
    /// 1 resumes it after FixedUpdate, frame 2 after Update and again after OnGUI; then it waits
    /// for a physics step once more.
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
            // Assigning the list after AddComponent is early enough here, because objects made by
            // a scene builder wake only when the builder has returned.
            r.Calls = calls;
            r.Sequence = EveryWait;
        });
        Assert.Equal(["r:Awake", "r:OnEnable"], calls);

        calls.Clear();
        host.Frame();
        Assert.Equal(["r:Start", "r:FixedUpdate", "r:seq-after-step", "r:Update", "r:LateUpdate", "r:OnGUI"], calls);

        calls.Clear();
        host.Frame();
        // There is no "seq-after-step" in this frame: when its physics step ran, the sequence was
        // still waiting for the next frame.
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
            // A list of its own keeps the spawner's callbacks out of the one being compared.
            spawner.Calls = new List<string>();
            spawner.OnUpdate = self =>
            {
                if (Time.frameCount != 2) return;
                // Outside a scene build a component wakes inside AddComponent, before its Calls or
                // Tagline can be set. Sink supplies the list in time, but the name is still the
                // default, hence "r:Awake" rather than "new:Awake". It is cleared again so that
                // later recorders do not write here.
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
        host.Frame(0.04f); // two physics steps in one frame; the object is made in the first
        // The second step of this frame brings no "new:FixedUpdate": the object gets its Start and
        // the rest of the frame, and its first physics step comes with the next frame.
        Assert.Equal(["r:Awake", "r:OnEnable", "new:Start", "new:Update", "new:LateUpdate", "new:OnGUI"], calls);
        calls.Clear();
        host.Frame(0.02f);
        Assert.Equal(["new:FixedUpdate", "new:Update", "new:LateUpdate", "new:OnGUI"], calls);
    }

    private sealed class StepSpawner : Behaviour
    {
        public List<string> Calls = null!;
        /// <summary>
        /// Limits the spawner to one object, since FixedUpdate runs again in the second step of the
        /// same frame.
        /// </summary>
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
        // The behaviour is already awake but has not started. Disabling it now postpones Start
        // rather than dropping it: it must run once the behaviour is enabled, before the other
        // frame callbacks.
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
            // The throwing behaviour is created first, so its exception comes before the good
            // one's turn and would stop it if the host let it through.
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            var good = new GameObject("good").AddComponent<Recorder>();
            good.Calls = calls;
        });
        host.Frame();
        Assert.Contains("r:Update", calls);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}

public class SceneBuiltInOwnFrameTests
{
    // A menu that asks for the mission at its second frame; the mission's builder at once asks for the next scene.
    private static (GameHost Host, List<string> Calls) Run(bool ownFrame, out int builtOnly)
    {
        var calls = new List<string>();
        var host = new GameHost();
        host.BuildScenesInOwnFrame = ownFrame;
        // Recording the frame starts with their numbers makes the comparison of the two runs cover
        // frame boundaries as well as callbacks.
        host.FrameStarted += () => calls.Add($"frame start {Time.frameCount}");
        void Place(string name, Action<Recorder>? onUpdate)
        {
            // The recorder picks up Sink while it is constructed, so Sink can be cleared right
            // after. Waking waits for the end of the builder, by which time Tagline is set, giving
            // "mission:Awake".
            Recorder.Sink = calls;
            var r = new GameObject(name).AddComponent<Recorder>();
            Recorder.Sink = null;
            r.Tagline = name;
            r.OnUpdate = onUpdate;
        }
        host.SceneManager.Register("Menu", _ => Place("menu", _ => { if (Time.frameCount == 2) SceneManager.LoadScene("Mission"); }));
        host.SceneManager.Register("Mission", _ =>
        {
            Place("mission", self => self.Mark($"at {Time.time:0.000}"));
            SceneManager.LoadScene("Next");
        });
        host.SceneManager.Register("Next", _ => Place("next", self => self.Mark($"at {Time.time:0.000}")));
        host.LoadSceneNow("Menu");
        builtOnly = 0;
        for (int frame = 0; frame < 6; frame++)
        {
            host.Frame();
            // A frame that only built a scene is followed by another call, so both runs play six
            // real frames. With separate build frames that makes eight calls to Frame(), two of
            // which only build.
            if (!host.FrameOnlyBuiltScene) continue;
            builtOnly++;
            calls.Add("shown again");
            host.Frame();
        }
        return (host, calls);
    }

    [Fact]
    public void A_scene_built_in_a_frame_of_its_own_plays_the_same_frames_as_one_built_inside_its_frame()
    {
        var (inside, expected) = Run(ownFrame: false, out int none);
        var (own, calls) = Run(ownFrame: true, out int builtOnly);
        using var a = inside;
        using var b = own;
        Assert.Equal(0, none);
        // The mission and the scene its builder asked for: each built in a frame of its own, which runs nothing else.
        Assert.Equal(2, builtOnly);
        // Once the marker is removed, the records must match entry for entry, including the game
        // times written by the two later scenes.
        Assert.Equal(expected, calls.Where(c => c != "shown again"));
        int shown = calls.IndexOf("shown again");
        // Takes the two entries before the first marker and the one after it. No "frame start"
        // stands between the marker and "mission:Start", so the build and the frame that plays it
        // announce only one start.
        Assert.Equal(["mission:Awake", "mission:OnEnable", "shown again", "mission:Start"], calls.GetRange(shown - 2, 4));
        Assert.Equal(inside.Clock.FrameCount, own.Clock.FrameCount);
        // Compared exactly, without a tolerance: a build frame must add neither a frame nor any
        // time to the clock.
        Assert.Equal(inside.Clock.TimeD, own.Clock.TimeD);
    }
}
