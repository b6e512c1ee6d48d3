/*
 * Checks the typed mission briefing and a handful of small scene helpers. The briefing tests store
 * a mission number, load a one-panel scene at a fixed 0.05 s a frame and compare the text typed so
 * far with the time run. The helper tests build scene "A" from a callback, with an empty scene "B"
 * to move to, and look at the objects that remain or change. In both, the host must be disposed by
 * the test that receives it.
 */
using Platform;

namespace Game.Tests.Menus;

public class BriefingTests
{
    /// <summary>
    /// A null mission leaves the key out of the store, as on a fresh install, which differs from
    /// storing 0. Instructions gets no reference to the text and has to find it on the panel's
    /// child, so the child is attached first.
    /// </summary>
    private static (GameHost host, Text text) Briefing(string[] briefings, int? mission, string already = "")
    {
        Text text = null!;
        var store = new MemoryPrefsStore();
        if (mission is int n) store.SetInt(PrefKeys.CurrentMission, n);
        var host = new GameHost(new HostOptions { FixedFrameTime = 0.05f, Prefs = store });
        host.SceneManager.Register("Briefing", _ =>
        {
            var panel = new GameObject("Instruction");
            var child = new GameObject("Body");
            child.Transform.SetParent(panel.Transform, false);
            text = child.AddComponent<Text>();
            text.Value = already;
            panel.AddComponent<Instructions>().Instruction = briefings;
        });
        host.LoadSceneNow("Briefing");
        return (host, text);
    }

    /// <summary>
    /// Ten characters a second is one every two frames. 6 s give 60, the 3 s pause adds none, 5.8 s
    /// more bring 118, and the last 0.2 s complete the 120. The range of 118 to 119 allows for
    /// rounding at a frame's edge.
    /// </summary>
    [Fact]
    public void A_briefing_of_120_characters_takes_12_s_and_stalls_while_paused()
    {
        var line = new string('x', 120);
        var (host, text) = Briefing(new[] { "first", line }, 2);
        using var _ = host;
        host.RunFor(6f);
        Assert.Equal(60, text.Value.Length);
        Time.timeScale = 0f;
        host.RunFor(3f);
        Assert.Equal(60, text.Value.Length);
        Time.timeScale = 1f;
        host.RunFor(5.8f);
        Assert.InRange(text.Value.Length, 118, 119);
        host.RunFor(0.2f);
        Assert.Equal(line, text.Value);
    }

    /// <summary>
    /// Half the time gives half the line, so the pace does not depend on length. The extra 0.05 s
    /// is one frame of slack, and the text already there must stay in front.
    /// </summary>
    [Fact]
    public void A_briefing_of_600_characters_is_typed_at_the_same_pace()
    {
        var line = string.Concat(Enumerable.Repeat("0123456789", 60));
        var (host, text) = Briefing(new[] { line }, 1, "> ");
        using var _ = host;
        host.RunFor(30f);
        Assert.Equal("> " + line[..300], text.Value);
        host.RunFor(30.05f);
        Assert.Equal("> " + line, text.Value);
    }

    /// <summary>
    /// Mission n takes entry n - 1: mission 1 types " north" after "Go". Missions 0 and 3 have no
    /// entry among the two and leave the text alone. Six characters need 0.6 s, well within the 2 s
    /// run.
    /// </summary>
    [Theory]
    [InlineData(null, "Go", "Go north")]   // fresh install: mission 1
    [InlineData(1, "Go", "Go north")]
    [InlineData(3, "Go", "Go")]            // no briefing for mission 3: nothing typed
    [InlineData(0, "", "")]
    public void The_briefing_continues_the_text_of_the_chosen_mission(int? mission, string already, string shown)
    {
        var (host, text) = Briefing(new[] { " north", "two" }, mission, already);
        using var _ = host;
        host.RunFor(2f);
        Assert.Equal(shown, text.Value);
    }
}

public class SceneUtilityTests
{
    private static GameHost WithScene(Action build)
    {
        var host = new GameHost();
        host.SceneManager.Register("A", _ => build());
        host.SceneManager.Register("B", _ => { });
        host.LoadSceneNow("A");
        return host;
    }

    /// <summary>
    /// In "B" the single object proves that it survived the change of scene. Each return to "A"
    /// builds a second one, which must be gone within two frames, even when "A" is loaded over
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(typeof(dontDesrtroy))]
    [InlineData(typeof(Dontdestroy))]
    public void A_kept_object_loaded_twice_stays_single(Type keeper)
    {
        using var host = WithScene(() => new GameObject("Music", keeper) { Tag = Tags.BSound });
        host.Frame();
        foreach (var scene in new[] { "B", "A", "A" })
        {
            host.SceneManager.Load(scene);
            host.RunFrames(2);
            Assert.Single(GameObject.FindGameObjectsWithTag(Tags.BSound));
        }
        Assert.Equal("A", host.SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The duplicate is recognised by tag alone: the other object has a different name and no
    /// keeper component, and it is the one that stays.
    /// </summary>
    [Fact]
    public void A_keeper_whose_tag_another_object_carries_removes_itself()
    {
        GameObject keeper = null!;
        using var host = WithScene(() =>
        {
            new GameObject("Other") { Tag = Tags.Wall };
            keeper = new GameObject("Keeper", typeof(dontDesrtroy)) { Tag = Tags.Wall };
        });
        host.Frame();
        Assert.True(keeper.IsDestroyed);
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.Wall));
    }

    [Fact]
    public void The_M_key_toggles_the_minimap_camera_and_twice_returns_it()
    {
        GameObject cam = null!;
        using var host = WithScene(() =>
        {
            cam = new GameObject("MinimapCamera");
            new GameObject("Toggle").AddComponent<MinimapOnOffC>().minimapCam = cam;
        });
        host.Frame();
        host.Input.Press(KeyCode.M);
        host.Frame();
        Assert.False(cam.ActiveSelf);
        // A frame without a new press must leave the camera off, so one press toggles once and
        // does not flip it back on the next frame.
        host.Frame();
        Assert.False(cam.ActiveSelf);
        host.Input.Press(KeyCode.M);
        host.Frame();
        Assert.True(cam.ActiveSelf);
    }

    [Fact]
    public void The_small_utilities_do_what_they_say()
    {
        GameObject a = null!, b = null!;
        TimeScaleSetting slow = null!;
        Nextscene swap = null!;
        using var host = WithScene(() =>
        {
            new GameObject("Lock").AddComponent<LockMouseC>();
            a = new GameObject("PanelA");
            b = new GameObject("PanelB");
            // The two panels start in opposite states, so the swap has to change both of them to
            // pass.
            b.SetActive(false);
            var go = new GameObject("Utilities", typeof(DontDestroyOnloadC), typeof(TitleCanvasC));
            slow = go.AddComponent<TimeScaleSetting>();
            swap = go.AddComponent<Nextscene>();
            swap.next = b;
            swap.previous = a;
        });
        host.Frame();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);
        slow.SetMyTimeScale();
        Assert.Equal(0.001f, Time.timeScale);
        swap.Sceneshift();
        Assert.True(b.ActiveSelf);
        Assert.False(a.ActiveSelf);
    }
}
