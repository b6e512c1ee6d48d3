/*
 * Plays small cutscene components on bare objects and checks what they have shown, moved or
 * removed after a given time. A test builds its scene in the callback given to Fixture.Host, keeps
 * the objects in captured locals, then advances the host and reads their state. Setting the
 * clock's time scale to 0 separates steps that wait in real time from those that follow game time.
 * Times are checked just before and just after a step is due, so changing a delay in a component
 * usually means moving these windows too.
 */
using System.Numerics;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.Hero;

public class CutsceneTests
{
    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static GameObject Shown(string name) => new(name);

    /// <summary>
    /// The chains play their clips on this animator, and the tests read them back from its History.
    /// </summary>
    private static GameObject WithAnimator(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Animator>();
        return go;
    }

    /// <summary>Each chain, started and run for a while at a time scale: what it has shown by then.</summary>
    public static TheoryData<string, float, float, string> Chains => new()
    {
        // Real-time waits go on at time scale 0 ...
        { "accident", 0f, 0.4f, "Next" },
        { "accident", 0f, 0.6f, "Death, Next" },
        { "accident", 0f, 2.7f, "Death, Next, Revive" },
        { "particles", 0f, 1.6f, "Enemy" },
        { "particles", 0f, 2.6f, "Enemy, Heli" },
        { "bomb", 0f, 1.1f, "BombFiting" },
        { "bomb", 0f, 3.1f, "BombFiting, Next, -Old" },
        // ... the delayed calls stall.
        { "fire", 0f, 10f, "Fire" },
        { "car", 0f, 10f, "WorkerPickaxeTransition" },
        { "flame", 0f, 10f, "FlameThrow" },
        { "fire", 1f, 1.1f, "Fire, Black" },
        { "fire", 1f, 2.6f, "Fire, Black, Next, -Old" },
        { "car", 1f, 1.1f, "WorkerPickaxeTransition, -Enemy" },
        { "car", 1f, 1.9f, "WorkerPickaxeTransition, -Enemy, Next, -Old" },
        { "flame", 1f, 2.3f, "FlameThrow, Particle2" },
    };

    /// <summary>
    /// Starts one chain, runs it for the given time and compares a summary of the scene. A chain
    /// appears in several rows with growing times, so the rows together bracket its steps: the
    /// accident's Death is absent at 0.4 s and present at 0.6 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public void Real_time_waits_run_at_time_scale_zero_and_delayed_calls_wait(string chain, float scale, float seconds, string expected)
    {
        var log = new List<string>();
        // Assigned inside the scene callback, because the summary reads objects that exist only
        // once the scene is built.
        Func<List<string>> state = null!;
        using var host = Fixture.Host(() =>
        {
            // These three objects take different parts from chain to chain. For "particles", for
            // instance, next is the enemy effect and extra the helicopter's, which is why the
            // summary below names them by chain.
            GameObject next = Hidden("Next"), old = Shown("Old"), extra = Hidden("Extra");
            var actor = WithAnimator("Actor");
            var runner = new GameObject("Runner");
            switch (chain)
            {
                case "accident":
                    var a = runner.AddComponent<AccidentCutscene>();
                    a.Next = next; a.Player = actor; a.NextSceneForPlayerrevive = extra; a.delay = 2f;
                    a.Nextscene();
                    break;
                case "particles":
                    var p = runner.AddComponent<ParticleOn>();
                    p.delayparticle = 1.5f; p.particleenemy = next; p.heliparticle = extra;
                    break;
                case "bomb":
                    var b = actor.AddComponent<BombFit>();
                    b.delay = 1f; b.next = next; b.old = old;
                    break;
                case "fire":
                    var f = runner.AddComponent<FireBreathCutscene>();
                    // The actor is hidden before the chain starts, so finding it active later can
                    // only mean that the chain turned the flame on.
                    f.enemyfire = actor; actor.SetActive(false); f.blackcar = extra; f.next = next; f.old = old;
                    f.fire();
                    break;
                case "car":
                    var c = runner.AddComponent<enemyInCar>();
                    c.Enemy = actor; c.NextScene = next; c.OldScene = old;
                    c.GetInCar();
                    break;
                case "flame":
                    var fl = runner.AddComponent<cutsceneparticleon>();
                    fl.Enemy2 = actor; fl.particle2 = extra;
                    fl.Particle2on();
                    break;
            }
            state = () =>
            {
                // The order of the entries is fixed here and is not the order of events. In the
                // accident chain Next is up by 0.4 s and Death comes after it, yet the summary at
                // 0.6 s reads "Death, Next".
                var s = new List<string>();
                if (chain == "fire" && actor.ActiveSelf) s.Add("Fire");
                if (chain == "fire" && extra.ActiveSelf) s.Add("Black");
                if (actor.GetComponent<Animator>()!.History.Count > 0) s.AddRange(actor.GetComponent<Animator>()!.History);
                if (chain == "car" && !actor.ActiveSelf) s.Add("-Enemy");
                if (next.ActiveSelf) s.Add(chain == "particles" ? "Enemy" : "Next");
                if (chain == "accident" && extra.ActiveSelf) s.Add("Revive");
                if (chain == "particles" && extra.ActiveSelf) s.Add("Heli");
                if (chain == "flame" && extra.ActiveSelf) s.Add("Particle2");
                // Only the bomb, fire and car chains are given the old shot. In the others it
                // stays shown and adds nothing to the summary.
                if (!old.ActiveSelf) s.Add("-Old");
                return s;
            };
        });
        // The scale changes after the scene callback has started the chain, so what a chain does
        // at once shows even at scale 0: "fire" still gives "Fire" after 10 s, and nothing more.
        host.Clock.TimeScale = scale;
        host.RunFor(seconds);
        Assert.Equal(expected, string.Join(", ", state()));
    }

    /// <summary>
    /// The checks fall at 0.06, 0.16, 14.96 and 15.26 s in total. With the cutscene shown at about
    /// 0.1 s, its removal is due at about 15.1 s, between the last two.
    /// </summary>
    [Fact]
    public void CutSceneOn_shows_its_cutscene_a_tenth_after_its_first_frame_and_removes_it_fifteen_seconds_later()
    {
        GameObject cut = null!;
        using var host = Fixture.Host(() =>
        {
            cut = Hidden("Cutscene");
            new GameObject("On").AddComponent<CutSceneOn>().Cutscene = cut;
        });
        host.RunFor(0.06f);
        Assert.False(cut.ActiveSelf);
        host.RunFor(0.1f);
        Assert.True(cut.ActiveSelf);
        host.RunFor(14.8f);
        Assert.False(cut.IsDestroyed);
        host.RunFor(0.3f);
        Assert.True(cut.IsDestroyed);
    }

    /// <summary>
    /// Time scale 0 proves that the waits are real-time ones. At 0.6 s only the first effect has
    /// been copied; at 1.6 s both have, and the first still has a single copy, so it does not
    /// repeat. The odd position of Spark tells a copy made in place from one made at the origin.
    /// </summary>
    [Fact]
    public void ForPlayerParticles_copies_both_effects_in_place_at_real_time_delays()
    {
        using var host = Fixture.Host(() =>
        {
            var p1 = new GameObject("Spark");
            p1.Transform.Position = new Vector3(3, 1, 2);
            var fp = new GameObject("Fx").AddComponent<ForPlayerParticles>();
            fp.Particle1 = p1; fp.Particle2 = new GameObject("Smoke"); fp.Wait1 = 0.5f; fp.Wait2 = 1f;
        });
        host.Clock.TimeScale = 0f;
        host.RunFor(0.6f);
        Assert.Equal((1, 0), (Fixture.CopiesOf("Spark"), Fixture.CopiesOf("Smoke")));
        Assert.Equal(new Vector3(3, 1, 2), GameObject.Find("Spark(Clone)")!.Transform.Position);
        host.RunFor(1f);
        Assert.Equal((1, 1), (Fixture.CopiesOf("Spark"), Fixture.CopiesOf("Smoke")));
    }

    /// <summary>
    /// Skips while steps are still pending and checks two things: the end state is reached at once,
    /// and no leftover wait or delayed call changes it afterwards.
    /// </summary>
    [Fact]
    public void Skipping_halfway_leaves_every_chain_in_its_final_state_and_nothing_fires_later()
    {
        FireBreathCutscene fire = null!;
        AccidentCutscene accident = null!;
        CutSceneOn on = null!;
        GameObject root = null!, next = null!, old = null!, revive = null!, black = null!, car = null!;
        using var host = Fixture.Host(() =>
        {
            root = Hidden("Cutscene");
            // The two shots hang under the cutscene root and go with it, while the revive object
            // stays outside, so it can still be checked after the root is destroyed.
            next = Hidden("Next"); old = Shown("Old"); revive = Hidden("Revive");
            next.Transform.SetParent(root.Transform); old.Transform.SetParent(root.Transform);
            var flame = Hidden("Flame"); black = Hidden("Black"); car = Shown("Car");
            fire = root.AddComponent<FireBreathCutscene>();
            fire.enemyfire = flame; fire.blackcar = black; fire.car = car; fire.next = next; fire.old = old;
            accident = root.AddComponent<AccidentCutscene>();
            accident.Next = Hidden("Shot2"); accident.Player = WithAnimator("Victim"); accident.NextSceneForPlayerrevive = revive; accident.delay = 1f;
            on = new GameObject("On").AddComponent<CutSceneOn>();
            on.Cutscene = root;
        });
        // The root starts hidden and CutSceneOn shows it after about a tenth of a second, so this
        // run makes it active before its two chains are started.
        host.RunFor(0.2f);
        fire.fire();
        accident.Nextscene();
        host.RunFor(1.2f); // the flame and the burnt car are up, the cut to the next shot is pending
        Assert.False(next.ActiveSelf);
        // The burnt car took the car's place: the one inside it is no longer drawn.
        Assert.True(black.ActiveSelf && !car.ActiveSelf);

        var skip = new GameObject("Skip").AddComponent<CutsceneSkip>();
        skip.Cutscene = root;
        skip.Chains = new Behaviour[] { fire, accident, on };
        skip.Skip();
        // Checked before the next frame runs, while the shots under the root can still be read.
        // The root itself is only expected to be destroyed after that frame.
        Assert.True(next.ActiveSelf && !old.ActiveSelf && revive.ActiveSelf);
        Assert.False(fire.IsInvoking(nameof(fire.NextScene)));
        host.Frame();
        Assert.True(root.IsDestroyed);
        // The steps that were pending stay undone: nothing comes back later.
        revive.SetActive(false);
        // With the revive object switched off by hand, a surviving step would give itself away by
        // showing it again. Twenty seconds also outlasts CutSceneOn's own fifteen-second removal,
        // which must cope with a root that is already gone.
        host.RunFor(20f);
        Assert.False(revive.ActiveSelf);
    }

    /// <summary>
    /// No chains are assigned here, so the key must remove the cutscene even when there is nothing
    /// to finish.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.JoystickButton0)]
    public void A_cutscene_is_skipped_with_escape_return_or_the_pads_A(KeyCode key)
    {
        GameObject root = null!;
        using var host = Fixture.Host(() =>
        {
            root = new GameObject("Cutscene");
            var skip = new GameObject("Skip").AddComponent<CutsceneSkip>();
            skip.Cutscene = root;
        });
        host.Frame();
        host.Input.Press(key);
        host.RunFrames(2);
        Assert.True(root.IsDestroyed);
    }

    /// <summary>
    /// The first two rows lie on a line of length 50, covered in 10 s at 5 units a second. In the
    /// third, the distance stays near 100 because z never closes, so a second covers about 5 % of
    /// what is left: after 30 s that is 1 - e^-1.5 = 0.777 of the way, and 3 becomes 2.331.
    /// </summary>
    public static TheoryData<Vector3, float, Vector2> Moves => new()
    {
        { new Vector3(30, 40, 0), 1f, new Vector2(3, 4) }, // 5 units in a second along the line
        { new Vector3(30, 40, 0), 10f, new Vector2(30, 40) }, // lands exactly, no overshoot
        { new Vector3(3, 4, 100), 30f, new Vector2(2.331f, 3.108f) }, // a far z holds it back: still short of (3, 4) after 30 s
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveImage_moves_by_speed_and_lands_exactly(Vector3 destination, float seconds, Vector2 expected)
    {
        RectTransform rt = null!;
        MoveImage mover = null!;
        using var host = Fixture.Host(() =>
        {
            var go = new GameObject("Banner");
            rt = go.AddComponent<RectTransform>();
            mover = go.AddComponent<MoveImage>();
            mover.onMoving = true; mover.onScaling = true;
            mover.destinationPosition = destination;
            mover.size = new Vector2(100, 60);
            rt.SizeDelta = new Vector2(100, 100);
        });
        host.RunFor(seconds);
        Assert.Equal(expected.X, rt.AnchoredPosition.X, 0.01f);
        Assert.Equal(expected.Y, rt.AnchoredPosition.Y, 0.01f);
        // The size eases by 5 a second and stops on the size asked for.
        Assert.Equal(new Vector2(100, Math.Max(60, 100 - 5 * seconds)), rt.SizeDelta, new Near(0.05f));
        // The one-second row is the telling one here: its image is still well under way when time
        // stops, so it would move if it ignored the time scale.
        host.Clock.TimeScale = 0f;
        var before = rt.AnchoredPosition;
        host.RunFor(1f);
        Assert.Equal(before, rt.AnchoredPosition);
    }

    /// <summary>
    /// The steps add up to 89.5, 90.5, 179.5, 180.5, 269.5 and 270.5 s, half a second either side
    /// of each change.
    /// </summary>
    [Fact]
    public void The_sky_turns_to_night_at_90_s_back_to_day_at_180_s_and_night_again_at_270_s()
    {
        Material day = new("Day"), night = new("Night");
        // The night colours are all dark, so a blue ambient value below 0.2 shows that the light
        // was taken from this material. The fog check expects exactly the 0.1 set here.
        night.SetColor("_SkyTop", new Color(0.02f, 0.03f, 0.08f));
        night.SetColor("_SkyHorizon", new Color(0.05f, 0.06f, 0.12f));
        night.SetColor("_FogColor", new Color(0.04f, 0.05f, 0.1f));
        using var host = Fixture.Host(() =>
        {
            RenderSettings.Current.Skybox = day;
            var s = new GameObject("Sky").AddComponent<skyboxChange>();
            s.day = day; s.night = night;
        });
        var sky = new List<string>();
        var ambient = new List<float>();
        foreach (var t in new[] { 89.5f, 1f, 89f, 1f, 89f, 1f })
        {
            host.RunFor(t);
            sky.Add(host.Rendering.Settings.Skybox!.Name);
            ambient.Add(host.Rendering.Settings.AmbientLight.B);
        }
        Assert.Equal(["Day", "Night", "Night", "Day", "Day", "Night"], sky);
        Assert.True(ambient[1] < 0.2f && ambient[3] > 0.5f, "the ambient light follows the sky");
        Assert.Equal(0.1f, host.Rendering.Settings.FogColor.B, 4); // and so does the fog
        // Another 200 s would pass the next change at 360 s, so a sky still at night shows that
        // the cycle stops with game time.
        host.Clock.TimeScale = 0f;
        host.RunFor(200f);
        Assert.Equal("Night", host.Rendering.Settings.Skybox!.Name);
    }
}
