using System.Globalization;

namespace Desktop.App;

/// <summary>A command line the game cannot run with; the message says what to change.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>What the player or a test asked for on the command line.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>The smallest side of a window, either way round: the screens are laid out to fit down to 640x360 and 360x640.</summary>
    public const int MinWindowSide = 360;

    public string? DataDir { get; private set; }
    public bool Offline { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }

    /// <summary>A window size was given: it wins over the stored one for this run.</summary>
    public bool WindowGiven { get; private set; }

    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }

    /// <summary>With a screenshot pattern: a shot every this many frames; 0 takes one at the end.</summary>
    public int ScreenshotEvery { get; private set; }
    public string? ScriptFile { get; private set; }
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    public bool Uncapped { get; private set; }
    public int Seed { get; private set; } = 12345;
    public bool ListScenes { get; private set; }

    /// <summary>Print the buttons of this scene (their object names, for scripts) and exit.</summary>
    public string? ListButtons { get; private set; }

    /// <summary>A bot plays through the same controls a player uses, from the menus on.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>With --autoplay: stop after the bot has played this many missions; 0 plays on (headless: all twenty).</summary>
    public int AutoplayMissions { get; private set; }

    /// <summary>With --autoplay: the bot first goes through the gate to the old quarter, talks, fights and comes back.</summary>
    public bool QuarterTrip { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        Skyline Sentinel

        Usage: Desktop [options]

          --data-dir DIR        keep progress in DIR instead of the user's data folder
          --offline             play as if there were no network (no ads are fetched)
          --window WxH          window size in pixels for this run (default: the stored one, else 1280x720)
          --fullscreen          start in fullscreen (F11 toggles it while playing)
          --uncapped            lift the frame cap and vsync for this run
          --frames N            stop after N frames
          --screenshot PATH     save a PNG of the last frame to PATH
          --screenshot-every K  with --screenshot: a PNG every K frames; PATH may hold {frame}
          --script FILE         run a scripted session (see README: "Scripted runs")
          --headless            no window: run as fast as possible at 1/60 s per frame
          --scene NAME          first scene to open
          --seed N              seed of the game's random numbers (default 12345)
          --autoplay            a bot plays: menus, briefing, fights, next mission (with --headless: all
                                twenty missions as fast as possible, then exit)
          --missions N          with --autoplay: quit once the bot has played N missions
          --quarter-trip        with --autoplay: the bot goes to the old quarter and back first (with
                                --headless it then exits unless --missions is given)
          --list-scenes         print the scenes this build knows and exit
          --list-buttons SCENE  print the buttons of a scene (the names a script clicks) and exit
          --help                show this text
        """;

    /// <summary>Parses the arguments; throws OptionsException with a message fit for the player.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new OptionsException($"{a} needs a value");
                return args[++i];
            }
            void NoValue()
            {
                if (inline != null) throw new OptionsException($"{a} takes no value");
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Value();
                    if (o.DataDir.Trim().Length == 0) throw new OptionsException("--data-dir needs a folder");
                    break;
                case "--offline": NoValue(); o.Offline = true; break;
                case "--window": (o.Width, o.Height) = ParseSize(Value()); o.WindowGiven = true; break;
                case "--fullscreen": NoValue(); o.Fullscreen = true; break;
                case "--uncapped": NoValue(); o.Uncapped = true; break;
                case "--frames": o.Frames = ParseInt(a, Value(), 1, int.MaxValue); break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (o.Screenshot.Trim().Length == 0) throw new OptionsException("--screenshot needs a file name");
                    break;
                case "--screenshot-every": o.ScreenshotEvery = ParseInt(a, Value(), 1, int.MaxValue); break;
                case "--script": o.ScriptFile = Value(); break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--scene":
                    o.Scene = Value();
                    if (o.Scene.Trim().Length == 0) throw new OptionsException("--scene needs a scene name");
                    break;
                case "--seed": o.Seed = ParseInt(a, Value(), int.MinValue, int.MaxValue); break;
                case "--list-scenes": NoValue(); o.ListScenes = true; break;
                case "--list-buttons":
                    o.ListButtons = Value();
                    if (o.ListButtons.Trim().Length == 0) throw new OptionsException("--list-buttons needs a scene name");
                    break;
                case "--autoplay": NoValue(); o.Autoplay = true; break;
                case "--missions": o.AutoplayMissions = ParseInt(a, Value(), 1, 1000); break;
                case "--quarter-trip": NoValue(); o.QuarterTrip = true; break;
                case "--help" or "-h" or "-?": o.Help = true; break;
                default:
                    throw new OptionsException(a.StartsWith('-') ? $"Unknown option '{a}'" : $"Unexpected argument '{a}'");
            }
        }
        if (o.ScreenshotEvery > 0 && o.Screenshot == null) throw new OptionsException("--screenshot-every needs --screenshot PATH");
        // Screenshots are PNGs (a pattern with no extension gets one); any other name would only fail once the run is over.
        if (o.Screenshot != null && !IsPngName(o.Screenshot) && !(o.ScreenshotEvery > 0 && Path.GetExtension(o.Screenshot).Length == 0))
            throw new OptionsException($"--screenshot needs a file name ending in .png, not '{o.Screenshot}'");
        if (o.Headless && o.Screenshot != null) throw new OptionsException("--screenshot needs a window; drop --headless");
        if (o.AutoplayMissions > 0 && !o.Autoplay) throw new OptionsException("--missions needs --autoplay");
        if (o.QuarterTrip && !o.Autoplay) throw new OptionsException("--quarter-trip needs --autoplay");
        if (o.Headless && o.Fullscreen) throw new OptionsException("--fullscreen needs a window; drop --headless");
        return o;
    }

    private static int ParseInt(string option, string s, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new OptionsException($"{option} needs a whole number, not '{s}'");
        if (v < min) throw new OptionsException($"{option} must be at least {min}, not {v}");
        if (v > max) throw new OptionsException($"{option} must be at most {max}, not {v}");
        return v;
    }

    /// <summary>Whether a screenshot may be saved under this name (the window writes PNG only).</summary>
    public static bool IsPngName(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetFileName(path).Length > 4;

    internal static (int W, int H) ParseSize(string s)
    {
        var parts = s.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new OptionsException($"--window needs a size such as 1280x720, not '{s}'");
        if (w < MinWindowSide || h < MinWindowSide || w > 16384 || h > 16384)
            throw new OptionsException($"--window size {w}x{h} is out of range ({MinWindowSide}x{MinWindowSide} to 16384x16384: the screens fit any window from 640x360 or 360x640 up)");
        return (w, h);
    }

    /// <summary>The file for a screenshot taken at a frame: "{frame}" becomes the frame number, or it is added before the extension.</summary>
    public string ScreenshotPath(long frame, bool periodic)
    {
        var path = Screenshot!;
        if (!periodic) return path.Replace("{frame}", frame.ToString("D6", CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var n = frame.ToString("D6", CultureInfo.InvariantCulture);
        if (path.Contains("{frame}", StringComparison.Ordinal)) return path.Replace("{frame}", n, StringComparison.Ordinal);
        var ext = Path.GetExtension(path);
        return path[..^ext.Length] + "_" + n + (ext.Length > 0 ? ext : ".png");
    }
}
