/*
 * Pins down how command-line arguments become DesktopOptions and what Program.Main returns for
 * them. The parsing tests call DesktopOptions.Parse directly; a bad argument must throw an
 * OptionsException whose text is compared in full, so rewording a message means changing it here
 * too. The Main tests run the program inside the test process and read its exit code: 0 for a run
 * that went well, 2 for input it refuses. Runs that write files get a new temporary folder,
 * deleted afterwards.
 */
using Desktop.App;

namespace Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        // Most values follow their option as a separate argument, while the seed uses the
        // --name=value form; both must be understood in one command line.
        var o = DesktopOptions.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--offline", "--window", "1600x900", "--fullscreen", "--frames", "30",
            "--screenshot", "shot.png", "--script", "run.txt", "--scene", "MainMenu", "--uncapped", "--seed=-7",
        });
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Offline && o.Fullscreen && o.Uncapped);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.Equal(30, o.Frames);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal("run.txt", o.ScriptFile);
        Assert.Equal("MainMenu", o.Scene);
        Assert.Equal(-7, o.Seed);
    }

    [Fact]
    public void Defaults_are_a_720p_window_at_the_default_seed()
    {
        var o = DesktopOptions.Parse(Array.Empty<string>());
        // Frames is 0 when the option is absent. The parser refuses --frames 0, so 0 can't be
        // mistaken for a requested count.
        Assert.Equal((1280, 720, 12345, 0), (o.Width, o.Height, o.Seed, o.Frames));
        Assert.False(o.Headless || o.Uncapped || o.Fullscreen);
    }

    /// <summary>
    /// Some cases differ only in detail. After --frames, the known option --offline is not
    /// swallowed as a value, yet -5x10 is taken as the window size and then refused for its form.
    /// 400x300 is wide enough but too low, 9999999999 doesn't fit an int, and out/.png has nothing
    /// before its extension.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames needs a whole number, not 'abc'")]
    [InlineData("--frames 0", "--frames must be at least 1, not 0")]
    [InlineData("--frames --offline", "--frames needs a value")]
    [InlineData("--window 1280", "--window needs a size such as 1280x720, not '1280'")]
    [InlineData("--window -5x10", "--window needs a size such as 1280x720, not '-5x10'")]
    [InlineData("--window 100x100", "--window size 100x100 is out of range (360x360 to 16384x16384: the screens fit any window from 640x360 or 360x640 up)")]
    [InlineData("--window 400x300", "--window size 400x300 is out of range (360x360 to 16384x16384: the screens fit any window from 640x360 or 360x640 up)")]
    [InlineData("--seed 9999999999", "--seed needs a whole number, not '9999999999'")]
    [InlineData("--offline=yes", "--offline takes no value")]
    [InlineData("--screenshot-every 5", "--screenshot-every needs --screenshot PATH")]
    [InlineData("--missions 2", "--missions needs --autoplay")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; drop --headless")]
    [InlineData("--scene  ", "--scene needs a scene name")]
    [InlineData("--missions 5000 --autoplay", "--missions must be at most 1000, not 5000")]
    [InlineData("--screenshot out/shot", "--screenshot needs a file name ending in .png, not 'out/shot'")]
    [InlineData("--screenshot shot.jpg --screenshot-every 5", "--screenshot needs a file name ending in .png, not 'shot.jpg'")]
    [InlineData("--screenshot out/.png", "--screenshot needs a file name ending in .png, not 'out/.png'")]
    public void Bad_options_say_what_is_wrong(string args, string message)
    {
        var split = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // Splitting drops empty pieces, so a blank argument can't be written in the test data
        // directly. Two spaces at the end ask for one: "--scene  " becomes "--scene" and " ",
        // which tests a blank name rather than a missing value.
        if (args.EndsWith("  ", StringComparison.Ordinal)) split.Add(" ");
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(split));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The frame is padded to six digits and goes where {frame} stands, or before the extension if
    /// there is no such mark. A pattern without an extension gets .png, but only with periodic
    /// shots; a single shot without one is refused when parsed.
    /// </summary>
    [Theory]
    [InlineData("out/shot.png", false, 120, "out/shot.png")]
    [InlineData("out/shot.png", true, 120, "out/shot_000120.png")]
    [InlineData("out/f{frame}.png", true, 7, "out/f000007.png")]
    [InlineData("shot", true, 3, "shot_000003.png")]
    public void Screenshot_paths_follow_the_pattern(string pattern, bool periodic, long frame, string expected)
    {
        // The interval only makes the pattern valid as a periodic one. The frame is passed in
        // directly, so 7 and 3 work although they are not multiples of 5.
        var o = DesktopOptions.Parse(periodic ? new[] { "--screenshot", pattern, "--screenshot-every", "5" } : new[] { "--screenshot", pattern });
        Assert.Equal(expected, o.ScreenshotPath(frame, periodic));
    }

    /// <summary>
    /// There is no assertion: a refused size throws and fails the test. The first two are the
    /// smallest windows in each orientation.
    /// </summary>
    [Theory]
    [InlineData("--window 360x640")]
    [InlineData("--window 640x360")]
    [InlineData("--window 2160x3840")]
    public void Windows_of_either_orientation_are_taken(string args)
        => DesktopOptions.Parse(args.Split(' '));

    [Fact]
    public void The_bot_plays_with_the_seed_of_the_run()
    {
        // The host is declared before the bot so that it is disposed after it, as using
        // declarations unwind in reverse order.
        using var host = new GameHost();
        using var bot = Seams.StartAutoplay(host, DesktopOptions.Parse(["--autoplay", "--seed", "77"]), headless: true);
        Assert.Equal(77, bot!.Seed);
    }

    [Fact]
    public void Main_echoes_bad_input_with_its_control_bytes_escaped()
    {
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is put back in the finally
        // block even when the assertion fails.
        var before = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(new[] { "--bogus\u001b[2J\r\nINFO forged" })); }
        finally { Console.SetError(before); }
        // The expected text holds real backslashes: the escape byte, carriage return and line feed
        // must appear as \x1b, \x0d and \x0a. Printed raw, they could steer the terminal or start
        // a line that looks like a separate log entry.
        Assert.Contains("Unknown option '--bogus\\x1b[2J\\x0d\\x0aINFO forged'", err.ToString());
        Assert.DoesNotContain('\u001b', err.ToString());
    }

    [Fact]
    public void Main_exits_with_2_on_bad_options_and_on_an_unknown_scene()
    {
        Assert.Equal(2, Program.Main(new[] { "--frames", "-1" }));
        Assert.Equal(2, Program.Main(new[] { "--headless", "--scene", "NoSuchScene" }));
        Assert.Equal(2, Program.Main(new[] { "--headless", "--script", "/nonexistent/script.txt" }));
        if (File.Exists("/dev/zero")) Assert.Equal(2, Program.Main(new[] { "--headless", "--script", "/dev/zero" })); // refused, not read for ever
    }

    [Fact]
    public void Headless_run_plays_the_test_scene_and_exits_cleanly()
    {
        // The random name keeps runs from sharing saved progress. The folder is not created here,
        // so the program has to make it, and the delete in the finally block relies on that.
        var dir = Path.Combine(Path.GetTempPath(), "skyline-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--scene", "WindowTestMenu", "--data-dir", dir }));
            Assert.True(File.Exists(Path.Combine(dir, "prefs.db")), "the run keeps its progress in the data folder it was given");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_headless_script_closes_a_full_screen_ad_by_tapping_its_close_button()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyline-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The interstitial can be closed after 3 s; the click after the tap fails the run if the ad is still up.
            var script = Path.Combine(dir, "ad.txt");
            // The steps fall on frames 150, 390 and 395. At 60 frames a second the 240 frames
            // between click and tap are 4 s, past the 3 s wait. The tap is in pixels from the
            // top-left of the default 1280x720 screen, so moving the close button or changing that
            // size means changing these numbers.
            File.WriteAllText(script, "at 150 click ShowInterstitialAd\n+240 tap 1242 137\n+5 click LoadInterstitialAd\n");
            Assert.Equal(0, Program.Main(new[] { "--headless", "--scene", "AdTest", "--data-dir", dir, "--script", script }));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_display_with_no_server_behind_it_is_found_missing_before_the_window_opens()
    {
        // Display 77 has no server here; where Xlib is missing the check says it cannot tell.
        Assert.NotEqual(true, WindowRunner.X11Opens(":77"));
    }
}
