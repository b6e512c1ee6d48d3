/*
 * Tests the scripts that drive a run without a player. Script.Parse turns text into steps, each
 * with a frame number; the run loop then calls BeforeFrame ahead of every host.Frame(), which
 * performs the steps due and returns true once quit is reached. A step that can't be done adds a
 * line to Failures and the script goes on. The run tests use a small two-scene host and a driver
 * that only records screenshots.
 */
using System.Numerics;
using Desktop.App;
using Platform;

namespace Desktop.Tests;

public class ScriptTests
{
    [Fact]
    public void Steps_land_on_the_frames_the_script_gives()
    {
        // The frame carries over from line to line: click sets 10, press stays there, +5 gives 15
        // and wait 20 gives 35 for the tap. "at 3" then goes back, so the steps are ordered by
        // frame afterwards, and those on the same frame keep their written order.
        var s = Script.Parse("""
            # a comment
            at 10 click Start_btn
            press Escape
            +5 type hello # kept: typed text may hold a hash
            wait 20
            tap 640 360
            at 3 hold W
            screenshot out.png
            quit
            """);
        var got = s.Steps.Select(x => (x.Frame, x.Kind)).ToArray();
        Assert.Equal(new[]
        {
            (3, Script.Kind.Hold), (3, Script.Kind.Screenshot), (3, Script.Kind.Quit),
            (10, Script.Kind.Click), (10, Script.Kind.Press), (15, Script.Kind.Type), (35, Script.Kind.Tap),
        }, got);
        Assert.Equal(KeyCode.Escape, s.Steps.Single(x => x.Kind == Script.Kind.Press).Key);
        Assert.Equal("hello # kept: typed text may hold a hash", s.Steps.Single(x => x.Kind == Script.Kind.Type).Arg);
        Assert.Equal(new Vector2(640, 360), s.Steps.Single(x => x.Kind == Script.Kind.Tap).Point);
    }

    /// <summary>
    /// Blank lines count towards the line number. The last two cases add up to 2157483646 and
    /// 2147483657, beyond an int, so the sum must be made in a wider type or it would wrap to a
    /// negative frame.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "t, line 1: unknown step 'jump'")]
    [InlineData("\n\npress NoSuchKey", "t, line 3: unknown key 'NoSuchKey'")]
    [InlineData("at x click A", "t, line 1: 'x' is not a frame count of at least 1")]
    [InlineData("click", "t, line 1: needs a button's object name")]
    [InlineData("tap 10", "t, line 1: tap needs two numbers: X Y in pixels from the top-left")]
    [InlineData("wait -3", "t, line 1: '-3' is not a frame count of at least 0")]
    [InlineData("screenshot out/menu", "t, line 1: screenshot needs a file name ending in .png, not 'out/menu'")]
    [InlineData("at 2147483647 quit", "t, line 1: frame 2147483647 is past the last frame a script can use (10000000)")]
    [InlineData("at 9999999 quit\nwait 2147483647", "t, line 2: frame 2157483646 is past the last frame a script can use (10000000)")]
    [InlineData("at 10 click A\n+2147483647 quit", "t, line 2: frame 2147483657 is past the last frame a script can use (10000000)")]
    public void Bad_lines_are_reported_with_their_line_number(string text, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Script.Parse(text, "t"));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Takes the place of the window: pointer moves are ignored and screenshot paths are kept in a
    /// list instead of being written as files.
    /// </summary>
    private sealed class NoDriver : Script.IDriver
    {
        public List<string> Shots { get; } = new();
        public void ScriptPointer(Vector2 p, bool tap) { }
        public void Screenshot(string path) => Shots.Add(path);
    }

    /// <summary>
    /// Scene A has one button, which notes the click in the caller's list and opens B. B is empty,
    /// so a second click on the button has nothing to find.
    /// </summary>
    private static GameHost HostWithButton(List<string> clicks)
    {
        var host = Hosts.WithScene(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>().Stretch();
            canvas.AddComponent<Canvas>();
            var b = new GameObject("Go_btn");
            b.Transform.SetParent(canvas.Transform, false);
            b.AddComponent<RectTransform>();
            b.AddComponent<Image>();
            b.AddComponent<Button>().OnClick.AddListener(() => { clicks.Add("Go"); SceneManager.LoadScene("B"); });
        }, "A", frameTime: 1f / 60f);
        host.SceneManager.Register("B", _ => { });
        return host;
    }

    [Fact]
    public void A_run_clicks_by_name_and_checks_the_scene()
    {
        var clicks = new List<string>();
        using var host = HostWithButton(clicks);
        var script = Script.Parse("at 2 click Go_btn\nat 4 expect-scene B\nscreenshot b.png\nat 5 expect-scene A\nclick Go_btn\nquit");
        var driver = new NoDriver();
        bool quit = false;
        for (int f = 1; f <= 5 && !quit; f++)
        {
            // Steps run before the frame so that the host handles their input within it: the click
            // on frame 2 has opened B well before the check on frame 4.
            quit = script.BeforeFrame(f, host, driver);
            host.Frame();
        }
        Assert.True(quit);
        Assert.Equal(new[] { "Go" }, clicks);
        Assert.Equal(new[] { "b.png" }, driver.Shots);
        // Frame 5: the scene is B, and B has no button to click: both are failures, not crashes.
        Assert.Equal(2, script.Failures.Count);
        Assert.Contains("expected scene 'A' but 'B' is open", script.Failures[0]);
        Assert.Contains("no active button named 'Go_btn'", script.Failures[1]);
    }

    [Fact]
    public void A_click_behind_a_full_screen_ad_fails_and_does_not_fire_later()
    {
        var clicks = new List<string>();
        using var host = HostWithButton(clicks);
        bool adUp = true;
        // The lambda reads the variable at each call, so clearing adUp below lifts the suspension
        // without touching the host again.
        host.IsSuspended = () => adUp;
        var script = Script.Parse("at 1 click Go_btn");
        script.BeforeFrame(1, host, new NoDriver());
        host.Frame();
        adUp = false;
        // Two frames without the ad give a click that had been queued the chance to fire; the list
        // must still be empty.
        host.RunFrames(2);
        Assert.Empty(clicks);
        Assert.Contains("an ad covers 'Go_btn'", Assert.Single(script.Failures));
    }
}
