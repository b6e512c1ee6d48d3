/*
 * Covers event conditions, the status bar, dialogue sequences, the activation prompt and small
 * scene helpers, each in its own simulated scene. Conditions and dialogue work through static
 * state on GlobalConditionC: eventVar holds the values that are tested or set, and the freeze
 * flags tell other components to hold still. Components reach each other by message name, which
 * MessageCounter records, and what is drawn is read back from the host's list of GUI commands. Key
 * presses act on a following frame, so a Press needs a Frame after it before the result is
 * checked.
 */
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Tests.Combat;

/// <summary>
/// Checks when GlobalConditionC acts, and what the status bar draws from the hero's numbers.
/// </summary>
public class ConditionAndBarTests
{
    [Theory]
    [InlineData(EvAction.Spawn, false, 1, 0)]
    [InlineData(EvAction.Spawn, true, 3, 0)]
    [InlineData(EvAction.Enable, false, 0, 1)]
    [InlineData(EvAction.Delete, false, 0, 0)]
    [InlineData(EvAction.None, false, 0, 1)]
    public void A_met_condition_acts_once_or_every_frame_and_messages_its_target(EvAction action, bool keep, int copies, int messages)
    {
        GlobalConditionC cond = null!;
        GameObject target = null!;
        using var host = Fixture.Host(() =>
        {
            // Spawn copies its target, so that one is a template and only copies are counted. The
            // other actions work on a live object in the scene.
            target = action == EvAction.Spawn ? GameObject.CreateTemplate("Chest") : new GameObject("Door");
            target.AddComponent<MessageCounter>();
            if (action == EvAction.Enable) target.SetActive(false);
            cond = new GameObject("Cond").AddComponent<GlobalConditionC>();
            // The id and value to test are left at their defaults, which eventVar[1] = 1
            // satisfies.
            cond.targetObject = target; cond.eventAction = action; cond.sendMsgTo = nameof(MessageCounter.Opened);
            cond.keepUpdate = keep; cond.destroyWhenPass = !keep;
            cond.Transform.Position = new Vector3(4, 0, 4);
            // Without keepUpdate the condition is tested only before the first frame.
            if (!keep) GlobalConditionC.eventVar[1] = 1;
        });
        host.Frame();
        if (keep)
        {
            // With keepUpdate the variable is still unset in the first frame, so nothing may have
            // spawned. Setting it now gives one copy in each of the next three frames, hence 3.
            Assert.Equal(0, Fixture.CopiesOf("Chest"));
            GlobalConditionC.eventVar[1] = 1;
        }
        host.RunFrames(3);
        Assert.Equal(copies, Fixture.CopiesOf("Chest"));
        Assert.Equal(!keep, cond.IsDestroyed);
        if (action == EvAction.Spawn && copies > 0)
            Assert.Equal(new Vector3(4, 0, 4), GameObject.Find("Chest(Clone)")!.Transform.Position);
        if (action == EvAction.Delete) Assert.True(target.IsDestroyed);
        // The message count is compared only for Enable and None; None shows that a condition with
        // no action still sends its message.
        if (action is EvAction.Enable or EvAction.None) Assert.Equal(messages, target.GetComponent<MessageCounter>()!.Count);
        if (action == EvAction.Enable) Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void A_condition_met_before_start_acts_at_once_and_one_out_of_the_table_never_acts()
    {
        GlobalConditionC odd = null!;
        using var host = Fixture.Host(() =>
        {
            GlobalConditionC.eventVar[1] = 1;
            new GameObject("Cond").AddComponent<GlobalConditionC>().targetObject = GameObject.CreateTemplate("Chest");
            odd = new GameObject("Odd").AddComponent<GlobalConditionC>();
            // Id 20 lies outside eventVar. keepUpdate makes the condition be tested on each frame,
            // so the lookup has to cope with the id repeatedly, without acting or destroying
            // itself.
            odd.eventId = 20; odd.keepUpdate = true; odd.targetObject = GameObject.CreateTemplate("Chest");
        });
        host.Frame();
        host.Frame();
        // Both conditions would spawn a copy of the same name, so a count of 1 proves that only
        // the first one acted.
        Assert.Equal(1, Fixture.CopiesOf("Chest"));
        Assert.False(odd.IsDestroyed);
    }

    [Fact]
    public void The_status_bar_draws_its_frame_bars_level_and_numbers_at_its_rectangles()
    {
        StatusC hero = null!;
        var frame = new Texture { Name = "frame" };
        var hp = new Texture { Name = "hp" };
        var mp = new Texture { Name = "mp" };
        var xp = new Texture { Name = "xp" };
        using var host = Fixture.Host(() =>
        {
            hero = new GameObject("Hero") { Tag = "Player" }.AddComponent<StatusC>();
            var bar = new GameObject("Bar").AddComponent<HealthBarC>();
            bar.maxHpBar = frame; bar.hpBar = hp; bar.mpBar = mp; bar.expBar = xp;
        });
        host.Frame();
        // The values change after the first frame, so the bar must read them again when it draws.
        // It is given only textures and has to find the hero itself.
        hero.health = 50; hero.mana = 40; hero.exp = 25; hero.level = 12;
        host.Frame();
        var c = host.Gui.Commands;
        Assert.Equal(7, c.Count);
        Assert.Equal(new Rect(20, 20, 310, 115), c[0].Rect);
        // Full bars are 160 wide and the default maximums are 100, so 50 health gives 80, 40 mana
        // gives 64 and 25 experience gives 40. The number text keeps the full 160 whatever the
        // bar's width.
        Assert.Equal(new Rect(152, 48, 80, 19), c[1].Rect);
        Assert.Equal(new Rect(152, 71, 64, 19), c[2].Rect);
        Assert.Equal(new Rect(152, 94, 40, 8), c[3].Rect);
        Assert.Equal(("12", new Rect(24, 86, 50, 50)), (c[4].Text, c[4].Rect));
        Assert.Equal(("50/100", new Rect(152, 48, 160, 19)), (c[5].Text, c[5].Rect));
        Assert.Equal("40/100", c[6].Text);
    }
}

/// <summary>
/// Counts the messages it receives. Opened is called by name, so it must stay public and without
/// parameters; senders refer to it with nameof so that a rename carries over.
/// </summary>
public sealed class MessageCounter : Behaviour
{
    public int Count;
    public void Opened() => Count++;
}

/// <summary>
/// Plays EventSequence from start to end: typed dialogue pages, a walking actor, a variable being
/// set, and the freeze flags that are held meanwhile.
/// </summary>
public class DialogueTests
{
    private sealed class Rig
    {
        public GameHost Host = null!;
        public EventSequence Seq = null!;
        public AnimateText Writer = null!;
        public Text Text = null!;
        public MovingLookingEvent Actor = null!;
        public GameObject Box = null!;
    }

    /// <summary>
    /// Builds a host with its own frame time, because the typing tests count exact frames. The
    /// scene gets a hidden dialogue box, an actor and the sequence with the given steps. The caller
    /// owns the returned Host and must dispose of it.
    /// </summary>
    private static Rig Build(float step = Fixture.Step, params EventStep[] steps)
    {
        var r = new Rig();
        r.Host = new GameHost(new HostOptions { FixedFrameTime = step });
        r.Host.SceneManager.Register("Test", _ =>
        {
            r.Box = new GameObject("Box");
            r.Text = r.Box.AddComponent<Text>();
            r.Writer = r.Box.AddComponent<AnimateText>();
            // The box starts hidden, since the sequence itself shows it when a dialogue step
            // begins and hides it at the end.
            r.Box.SetActive(false);
            r.Actor = new GameObject("Elder").AddComponent<MovingLookingEvent>();
            r.Actor.stopWhenReach = true;
            r.Seq = new GameObject("Talk").AddComponent<EventSequence>();
            r.Seq.dialogueBox = r.Box;
            foreach (var s in steps)
            {
                // The actor is created inside this callback, so a caller cannot name it when
                // writing a Walk step; it is filled in here.
                if (s.kind == EventStepKind.Walk) s.actor = r.Actor.GameObject;
                r.Seq.steps.Add(s);
            }
        });
        r.Host.LoadSceneNow("Test");
        r.Host.Frame();
        return r;
    }

    private static EventStep Pages(params string[] p) => new() { kind = EventStepKind.Dialogue, pages = p };

    [Fact]
    public void A_page_types_one_character_per_delay_in_real_time_even_with_the_game_stopped_and_return_twice_finishes()
    {
        var r = Build(0.02f, Pages("Twenty characters!!!", "Second"), new EventStep { kind = EventStepKind.SetEventVar, eventVarId = 3, value = 1 });
        using var _ = r.Host;
        // With the time scale at 0 scaled time stands still, so any letter that appears has been
        // paced by real time.
        Time.timeScale = 0f;
        r.Seq.Activate();
        Assert.True(GlobalConditionC.freezeAll && GlobalConditionC.freezePlayer && GlobalConditionC.interacting);
        // 40 frames of 0.02 s are 0.8 s, and at 0.08 s per character that types 10 of the 20.
        r.Host.RunFrames(40);
        Assert.Equal("Twenty cha", r.Text.text);
        // The first Return only completes the page being typed; it takes a second one to turn to
        // the next page. The plain frame between them keeps the two presses apart.
        r.Host.Input.Press(KeyCode.Return);
        r.Host.Frame();
        Assert.Equal("Twenty characters!!!", r.Text.text);
        Assert.False(r.Writer.begin);
        r.Host.Frame();
        r.Host.Input.Press(KeyCode.Return);
        r.Host.Frame();
        Assert.Equal(1, r.Seq.PageIndex);
        // Six characters need 24 frames, so after 30 the page is complete and the next Return
        // moves past it. The remaining SetEventVar step then runs in that same frame and the
        // sequence ends.
        r.Host.RunFrames(30);
        Assert.Equal("Second", r.Text.text);
        r.Host.Input.Press(KeyCode.Return);
        r.Host.Frame();
        Assert.False(r.Seq.Running);
        Assert.False(r.Box.ActiveSelf);
        Assert.Equal(1, GlobalConditionC.eventVar[3]);
        Assert.False(GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer);
    }

    [Fact]
    public void Twenty_characters_at_fifty_frames_a_second_end_on_frame_eighty()
    {
        var r = Build(0.02f, Pages("abcdefghijklmnopqrst"));
        using var _ = r.Host;
        r.Seq.Activate();
        // At four frames per character the 20th is due on frame 80, so frame 79 must show 19. One
        // frame of rounding drift over the page would fail either check.
        r.Host.RunFrames(79);
        Assert.Equal(19, r.Text.text.Length);
        r.Host.Frame();
        Assert.Equal(20, r.Text.text.Length);
    }

    [Fact]
    public void The_actor_walks_tells_the_event_once_and_without_stop_keeps_messaging()
    {
        var r = Build(0.02f, new EventStep { kind = EventStepKind.Walk, destination = new Vector3(0, 0, 2) }, Pages("Here I am"));
        using var _ = r.Host;
        r.Actor.moveSpeed = 4f;
        r.Actor.stopWhenReach = false;
        r.Actor.sendMsgWhenReact = nameof(MessageCounter.Opened);
        var counter = r.Actor.GameObject.AddComponent<MessageCounter>();
        r.Seq.Activate();
        // Two units at speed 4 take about half a second: the actor is still on its way at 0.4 s
        // and has arrived by 0.8 s.
        r.Host.RunFor(0.4f);
        Assert.Equal(0, r.Seq.StepIndex);
        r.Host.RunFor(0.4f);
        Assert.Equal(1, r.Seq.StepIndex);
        Assert.True(r.Box.ActiveSelf);
        int n = counter.Count;
        r.Host.RunFor(0.2f);
        // With stopWhenReach off the actor goes on reporting its arrival. The sequence must take
        // only the first report, or the dialogue step would be skipped.
        Assert.True(counter.Count > n);
        Assert.Equal(1, r.Seq.StepIndex);
    }

    [Fact]
    public void With_the_y_angle_locked_the_actor_never_tilts_toward_a_target_above()
    {
        var r = Build();
        using var _ = r.Host;
        var bird = new GameObject("Bird");
        bird.Transform.Position = new Vector3(3, 10, 3);
        r.Actor.lookAtObject = bird.Transform;
        r.Actor.onLooking = true;
        r.Actor.lockYAngle = true;
        r.Host.RunFor(2f);
        var fwd = r.Actor.Transform.Forward;
        Assert.InRange(fwd.Y, -1e-4f, 1e-4f);
        // Turned level toward (3, 3) on the ground plane, forward has X and Z near 0.71, so 0.6
        // proves the turn is nearly done. Without the lock the height of 10 would lift Y well
        // above 0.
        Assert.True(fwd.X > 0.6f && fwd.Z > 0.6f);
    }
}

/// <summary>
/// Checks the on-screen prompt and help picture, the clip helpers and the camera shake, with small
/// scenes built per test.
/// </summary>
public class TriggerAndTipTests
{
    private static (GameHost, PlayerActivateEvent, EventTrigger) Rig()
    {
        PlayerActivateEvent look = null!;
        EventTrigger trigger = null!;
        var host = Fixture.Host(() =>
        {
            var hero = new GameObject("Hero") { Tag = "Player" };
            var eyes = new GameObject("Eyes");
            eyes.Transform.SetParent(hero.Transform, false);
            eyes.Transform.LocalPosition = new Vector3(0, 1, 0);
            look = eyes.AddComponent<PlayerActivateEvent>();
            var npc = new GameObject("Elder") { Tag = "TriggerEvent" };
            // The elder stands 1.2 ahead at eye height with a radius of 0.5, so its near side is
            // 0.7 in front of the eyes.
            npc.Transform.Position = new Vector3(0, 1, 1.2f);
            npc.AddComponent<SphereCollider>().Radius = 0.5f;
            trigger = npc.AddComponent<EventTrigger>();
            var seq = npc.AddComponent<EventSequence>();
            seq.steps.Add(new EventStep { kind = EventStepKind.Wait, seconds = 1f });
        });
        host.Frame();
        return (host, look, trigger);
    }

    [Fact]
    public void The_prompt_shows_for_an_event_object_ahead_and_the_key_starts_it_but_not_while_all_is_frozen()
    {
        var (host, look, trigger) = Rig();
        using var _ = host;
        host.Frame();
        Assert.True(look.showUi);
        Assert.Same(look.Transform.Root, look.player);
        var prompt = host.Gui.Commands.Single(c => c.Text == "[e] Check");
        // The expected numbers follow from a 1280 by 720 screen: the prompt is centred and starts
        // 65 above the bottom edge.
        Assert.Equal(new Rect(1280 / 2 - 50, 720 - 65, 100, 50), prompt.Rect);

        GlobalConditionC.freezeAll = true;
        // While everything is frozen the key press must be lost: there is no prompt, no activation
        // now, and none left over for the frame after the freeze ends.
        host.Input.Press(KeyCode.E);
        host.Frame();
        Assert.Equal(0, trigger.Activations);
        Assert.DoesNotContain(host.Gui.Commands, c => c.Text == "[e] Check");
        GlobalConditionC.freezeAll = false;
        host.Frame();
        host.Input.Press(KeyCode.E);
        host.Frame();
        Assert.Equal(1, trigger.Activations);
        look.Transform.Root.Rotation = Quat.Euler(0, 180, 0);
        // 1.5 s outlasts the 1 s Wait step of the elder's sequence, so the last check is made with
        // the event over and the hero facing away.
        host.RunFor(1.5f);
        Assert.False(look.showUi);
    }

    [Fact]
    public void H_toggles_the_help_picture_at_its_rectangle()
    {
        var tip = new Texture { Name = "help" };
        using var host = Fixture.Host(() => new GameObject("Tip").AddComponent<ShowTip>().tip = tip);
        host.Frame();
        Assert.Equal(new Rect(1280 - 315, 720 - 435, 320, 282), host.Gui.Commands.Single().Rect);
        // The picture is visible from the first frame, so the first press of H hides it.
        host.Input.Press(KeyCode.H);
        host.Frame();
        Assert.Empty(host.Gui.Commands);
    }

    [Fact]
    public void The_clip_lists_stop_at_the_first_empty_entry_and_a_missing_model_is_logged()
    {
        GameObject model = null!;
        Transform spine = null!;
        using var host = Fixture.Host(() =>
        {
            model = new GameObject("Model");
            spine = new GameObject("Spine").Transform;
            spine.SetParent(model.Transform, false);
            var anim = model.AddComponent<Animation>();
            foreach (var n in new[] { "swing", "cast", "run" }) anim.AddClip(new AnimationClip(n, 1f));
            var speed = model.AddComponent<SetAnimationSpeedC>();
            speed.model = model;
            // An entry with an empty name ends the list just as null does below. "swing" therefore
            // gets the speed 1.5, while "run", after the gap, keeps 1.
            speed.animations = new() { new AnimationClip("swing", 1f), new AnimationClip("", 1f), new AnimationClip("run", 1f) };
            var mix = model.AddComponent<UpperBodyAnimationMixC>();
            mix.mainModel = model; mix.upperBody = spine;
            mix.animationFile = new() { new AnimationClip("cast", 1f), null, new AnimationClip("run", 1f) };
            var none = new GameObject("Empty").AddComponent<UpperBodyAnimationMixC>();
            none.mainModel = model; none.upperBody = spine;
            // Here the first entry is already empty, so "swing" must stay unmixed although it is
            // in the list.
            none.animationFile = new() { new AnimationClip("", 1f), new AnimationClip("swing", 1f) };
            new GameObject("NoModel").AddComponent<SetAnimationSpeedC>();
        });
        host.Frame();
        var a = model.GetComponent<Animation>()!;
        Assert.Equal((1.5f, 1f), (a["swing"]!.Speed, a["run"]!.Speed));
        Assert.Single(a["cast"]!.MixingTransforms);
        Assert.Empty(a["swing"]!.MixingTransforms);
        Assert.Empty(a["run"]!.MixingTransforms);
        Assert.Contains(host.Log.Lines, l => l.Text == "Please assign the model");
    }

    [Fact]
    public void An_explosion_shakes_the_main_orbit_camera()
    {
        OrbitCamera orbit = null!;
        using var host = Fixture.Host(() =>
        {
            var cam = new GameObject("Cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            orbit = cam.AddComponent<OrbitCamera>();
            orbit.Target = new GameObject("Hero").Transform;
        });
        host.Frame();
        // The new object is given no camera, so it has to find the one tagged MainCamera by
        // itself; the frame after it lets the shake begin.
        new GameObject("Boom").AddComponent<ShakeCameraC>();
        host.Frame();
        Assert.True(orbit.IsShaking);
    }
}
