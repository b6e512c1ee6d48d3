/*
 * Tests two mission objectives, the revive point and the terminal, on a small hand-built scene
 * without menus. ObjectiveRig registers and loads that scene, then the tests teleport walkers into
 * trigger volumes, run physics frames and watch Game_Controls.Kills and Check, which the
 * objectives change when they complete. Those two are static, so the rig resets them for every
 * test. Timed parts are checked just before and just after their limits.
 */
using System.Numerics;
using Platform;
using Platform.Vehicles;

namespace Game.Tests.Menus;

/// <summary>A bare mission ground with the hero away from a revive point and a terminal; walkers are moved in by hand.</summary>
internal sealed class ObjectiveRig : IDisposable
{
    public readonly GameHost Host;
    /// <summary>
    /// These are filled by the scene callback, which runs inside the constructor's LoadSceneNow, so
    /// they are set once the rig has been built.
    /// </summary>
    public GameObject Hero = null!, PlusBtn = null!, Terminal = null!, MarkerTarget = null!;
    public MinimapMarker Marker = null!;
    public Revive Revive = null!;

    public ObjectiveRig()
    {
        // A fixed frame of 0.02 s makes run lengths exact: the three frames of MoveTo take 0.06 s.
        Host = new GameHost(new HostOptions { FixedFrameTime = 0.02f });
        Host.SceneManager.Register("Objectives", _ =>
        {
            Hero = Walker("Hero", Tags.Player, new Vector3(0, 0, -20));
            Hero.AddComponent<Animator>().AddState("Revive", 2f);
            Hero.GetComponent<Animator>()!.AddState("Typing", 2f);

            var point = new GameObject("RevivePoint");
            point.Transform.Position = new Vector3(0, 0, 0);
            point.AddComponent<BoxCollider>().IsTrigger = true;
            PlusBtn = new GameObject("PlusBtn");
            PlusBtn.SetActive(false);
            Revive = point.AddComponent<Revive>();
            Revive.PlusBtn = PlusBtn;

            var holder = new GameObject("TerminalMarker");
            Marker = holder.AddComponent<MinimapMarker>();
            Marker.Height = 0f; // the marker carries the terminal: keep it on the ground where it stands
            MarkerTarget = new GameObject("Objective");
            Marker.Target = MarkerTarget.Transform;
            Terminal = new GameObject("Terminal");
            Terminal.Transform.SetParent(holder.Transform, false);
            // The world position is set after parenting, so the terminal ends up at x = 30
            // whatever its parent's place.
            Terminal.Transform.Position = new Vector3(30, 0, 0);
            Terminal.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
            // The terminal has two boxes: a solid one of 1 x 2 x 1 and this larger trigger around
            // it, which a walker enters from any side before it would touch the solid one.
            var volume = Terminal.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(3, 3, 3);
            Terminal.AddComponent<KilPLUSPLUS>();
        });
        Host.LoadSceneNow("Objectives");
        Host.Frame();
        // Earlier tests may have left other values in these statics. Check starts as true so that
        // its change to false on completion can be seen.
        Game_Controls.Kills = 0;
        Game_Controls.Check = true;
    }

    /// <summary>
    /// Makes a body that takes part in triggers but stays where it is put: being kinematic and free
    /// of gravity, it is neither pushed by the solid box nor falls, so tests can set its position
    /// directly.
    /// </summary>
    public static GameObject Walker(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return go;
    }

    /// <summary>Moves a walker and runs the physics steps in which its trigger entries happen.</summary>
    public void MoveTo(GameObject walker, Vector3 at)
    {
        walker.Transform.Position = at;
        Host.RunFrames(3);
    }


    public void Dispose() => Host.Dispose();
}

public class ObjectiveTests
{
    [Fact]
    public void The_revive_button_shows_for_the_hero_only_and_stays()
    {
        using var rig = new ObjectiveRig();
        // The stranger starts 20 units away, so the move counts as an entry and only its tag can
        // keep the button hidden.
        var stranger = ObjectiveRig.Walker("Stranger", Tags.Enemy, new Vector3(0, 0, 20));
        rig.MoveTo(stranger, Vector3.Zero);
        Assert.False(rig.PlusBtn.ActiveSelf);
        rig.MoveTo(rig.Hero, Vector3.Zero);
        Assert.True(rig.PlusBtn.ActiveSelf);
        rig.MoveTo(rig.Hero, new Vector3(0, 0, -20)); // leaving hides nothing
        Assert.True(rig.PlusBtn.ActiveSelf);
    }

    [Fact]
    public void Each_revive_counts_3_s_of_real_time_after_its_press_also_while_paused()
    {
        using var rig = new ObjectiveRig();
        // Game time almost stands still at this scale, so a countdown in scaled time would not end
        // within the test.
        Time.timeScale = 1e-6f;
        rig.Revive.RevivePlayer();
        rig.Host.RunFor(1f);
        rig.Revive.RevivePlayer();
        rig.Host.RunFor(1f);
        rig.Revive.RevivePlayer();
        rig.Host.RunFor(0.9f);
        // 2.9 s after the first press nothing may count yet; at 3.1 s the first does. The presses
        // at 1 s and 2 s finish at 4 s and 5 s, so all three are in by 5.1 s, which shows that a
        // new press does not restart an older countdown.
        Assert.Equal(0, Game_Controls.Kills);
        rig.Host.RunFor(0.2f);
        Assert.Equal(1, Game_Controls.Kills);
        Assert.False(Game_Controls.Check);
        rig.Host.RunFor(2f);
        Assert.Equal(3, Game_Controls.Kills);
        Assert.Equal(new[] { "Revive", "Revive", "Revive" }, rig.Hero.GetComponent<Animator>()!.History);
    }

    [Fact]
    public void The_hero_at_the_terminal_types_clears_its_marker_and_completes_it_2_s_later()
    {
        using var rig = new ObjectiveRig();
        rig.MoveTo(rig.Hero, new Vector3(30, 0, 0));
        // Picks the solid box out of the two; it is switched off once the hero has entered the
        // trigger.
        var solid = Array.Find(rig.Terminal.GetComponents<BoxCollider>(), c => !c.IsTrigger)!;
        Assert.False(solid.Enabled);
        Assert.Equal("Typing", rig.Hero.GetComponent<Animator>()!.CurrentState());
        Assert.Null(rig.Marker.Target);
        // With the 0.06 s of MoveTo this makes 1.86 s, short of the 2 s; the next 0.3 s brings it
        // to 2.16 s.
        rig.Host.RunFor(1.8f);
        Assert.Equal(0, Game_Controls.Kills);
        rig.Host.RunFor(0.3f);
        Assert.Equal(1, Game_Controls.Kills);
        Assert.False(Game_Controls.Check);
        Assert.True(rig.Terminal.IsDestroyed);
    }

    [Fact]
    public void A_terminal_entered_by_someone_else_first_completes_without_typing_and_once()
    {
        using var rig = new ObjectiveRig();
        var a = ObjectiveRig.Walker("Runner", Tags.Enemy, new Vector3(30, 0, 20));
        var b = ObjectiveRig.Walker("Runner2", Tags.Enemy, new Vector3(30, 0, -20));
        // Two entries in one step would count 2 kills if each started its own completion; the
        // expected total is 1.
        a.Transform.Position = b.Transform.Position = new Vector3(30, 0, 0); // both enter in the same step
        rig.Host.RunFrames(3);
        // The marker keeps its target here, since only the hero's entry clears it.
        Assert.NotNull(rig.Marker.Target);
        rig.Host.RunFor(2.1f);
        Assert.Equal(1, Game_Controls.Kills);
        Assert.True(rig.Terminal.IsDestroyed);

        // The terminal is already destroyed, so the hero arriving late must neither add a kill nor
        // start typing.
        rig.MoveTo(rig.Hero, new Vector3(30, 0, 0));
        rig.Host.RunFor(2.1f);
        Assert.Equal(1, Game_Controls.Kills);
        Assert.Empty(rig.Hero.GetComponent<Animator>()!.History);
    }
}
