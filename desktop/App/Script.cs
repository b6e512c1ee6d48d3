using System.Globalization;
using System.Numerics;
using Platform;

namespace Desktop.App;

/// <summary>A scripted run: steps at given frames (click a button by name, press keys, type, move the pointer, screenshots, checks).</summary>
/// <remarks>
/// One step a line; '#' starts a comment. A line may start with "at N" (frame N, counted from 1) or "+N"
/// (N frames after the previous step); otherwise it runs on the same frame as the previous step.
/// Steps: wait N | click NAME | press KEY | hold KEY | release KEY | type TEXT | mouse X Y | tap X Y |
/// load SCENE | screenshot PATH | expect-scene NAME | expect-button NAME | log TEXT | quit
/// </remarks>
public sealed class Script
{
    public enum Kind { Click, Press, Hold, Release, Type, Mouse, Tap, Load, Screenshot, ExpectScene, ExpectButton, Log, Quit }

    public readonly record struct Step(int Frame, Kind Kind, string Arg, KeyCode Key, Vector2 Point, int Line);

    private readonly List<Step> steps;
    private int next;

    public IReadOnlyList<Step> Steps => steps;
    public List<string> Failures { get; } = new();
    public int LastFrame => steps.Count == 0 ? 0 : steps[^1].Frame;
    public bool Quits => steps.Exists(s => s.Kind == Kind.Quit);

    private Script(List<Step> steps) => this.steps = steps;

    /// <summary>The largest script file read; a script is a few hundred lines.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The last frame a step may be put at: 46 hours at 60 FPS, and far from the overflow of a frame count.</summary>
    public const int MaxFrame = 10_000_000;

    public static Script Load(string path)
    {
        string text;
        try { text = OutsideText.ReadCapped(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OptionsException($"Cannot read script '{path}': {e.Message}");
        }
        return Parse(text, path);
    }

    public static Script Parse(string text, string name = "script")
    {
        var steps = new List<Step>();
        int frame = 1, lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            OptionsException Bad(string why) => new($"{name}, line {lineNo}: {why}");

            var (word, rest) = Split(line);
            if (word.Equals("at", StringComparison.OrdinalIgnoreCase))
            {
                var (n, after) = Split(rest);
                frame = Frame(0, Int(n, 1, Bad), Bad);
                if (after.Length == 0) continue;
                (word, rest) = Split(after);
            }
            else if (word.StartsWith('+'))
            {
                frame = Frame(frame, Int(word[1..], 0, Bad), Bad);
                if (rest.Length == 0) continue;
                (word, rest) = Split(rest);
            }
            // Text to type or log may hold a '#'; elsewhere it starts a comment.
            if (!word.Equals("type", StringComparison.OrdinalIgnoreCase) && !word.Equals("log", StringComparison.OrdinalIgnoreCase))
            {
                int hash = rest.IndexOf('#');
                if (hash >= 0) rest = rest[..hash].Trim();
            }
            switch (word.ToLowerInvariant())
            {
                case "wait": frame = Frame(frame, Int(rest, 0, Bad), Bad); break;
                case "click": steps.Add(new Step(frame, Kind.Click, Need(rest, "a button's object name", Bad), default, default, lineNo)); break;
                case "press" or "hold" or "release":
                    {
                        var key = InputState.ParseKeyName(Need(rest, "a key name", Bad));
                        if (key == KeyCode.None) throw Bad($"unknown key '{rest}'");
                        var kind = word.ToLowerInvariant() switch { "press" => Kind.Press, "hold" => Kind.Hold, _ => Kind.Release };
                        steps.Add(new Step(frame, kind, rest, key, default, lineNo));
                        break;
                    }
                case "type": steps.Add(new Step(frame, Kind.Type, Need(rest, "text", Bad), default, default, lineNo)); break;
                case "mouse" or "tap":
                    {
                        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length != 2
                            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                            throw Bad($"{word} needs two numbers: X Y in pixels from the top-left");
                        steps.Add(new Step(frame, word.Equals("tap", StringComparison.OrdinalIgnoreCase) ? Kind.Tap : Kind.Mouse, rest, default, new Vector2(x, y), lineNo));
                        break;
                    }
                case "load": steps.Add(new Step(frame, Kind.Load, Need(rest, "a scene name", Bad), default, default, lineNo)); break;
                case "screenshot":
                    if (!DesktopOptions.IsPngName(Need(rest, "a file name", Bad))) throw Bad($"screenshot needs a file name ending in .png, not '{rest}'");
                    steps.Add(new Step(frame, Kind.Screenshot, rest, default, default, lineNo));
                    break;
                case "expect-scene": steps.Add(new Step(frame, Kind.ExpectScene, Need(rest, "a scene name", Bad), default, default, lineNo)); break;
                case "expect-button": steps.Add(new Step(frame, Kind.ExpectButton, Need(rest, "a button's object name", Bad), default, default, lineNo)); break;
                case "log": steps.Add(new Step(frame, Kind.Log, rest, default, default, lineNo)); break;
                case "quit": steps.Add(new Step(frame, Kind.Quit, "", default, default, lineNo)); break;
                default: throw Bad($"unknown step '{word}'");
            }
        }
        steps.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new Script(steps);
    }

    private static (string, string) Split(string s)
    {
        int sp = s.IndexOf(' ');
        return sp < 0 ? (s, "") : (s[..sp], s[(sp + 1)..].Trim());
    }

    private static int Int(string s, int min, Func<string, OptionsException> bad)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
            throw bad($"'{s}' is not a frame count of at least {min}");
        return v;
    }

    // A step's frame, checked before it can overflow: a run must not wrap to frame 1 or run no frame at all.
    private static int Frame(int from, int add, Func<string, OptionsException> bad)
    {
        long f = (long)from + add;
        if (f > MaxFrame) throw bad($"frame {f} is past the last frame a script can use ({MaxFrame})");
        return (int)f;
    }

    private static string Need(string s, string what, Func<string, OptionsException> bad)
        => s.Length > 0 ? s : throw bad($"needs {what}");

    /// <summary>What the runner has to do around a frame besides feeding the host.</summary>
    public interface IDriver
    {
        void ScriptPointer(Vector2 p, bool tap);
        void Screenshot(string path);
    }

    /// <summary>Runs the steps due before the given frame; returns true when the script asks to stop after it.</summary>
    public bool BeforeFrame(int frame, GameHost host, IDriver driver)
    {
        bool quit = false;
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var s = steps[next++];
            switch (s.Kind)
            {
                case Kind.Click:
                    host.MakeCurrent();
                    if (GameObject.Find(s.Arg)?.GetComponent<Button>() is not { } b || !b.IsActiveAndEnabled)
                        Fail(host, s, $"no active button named '{s.Arg}' to click");
                    // A player cannot reach a button behind a full-screen ad; queued, the click would fire once the ad closed.
                    else if (host.IsSuspended?.Invoke() == true)
                        Fail(host, s, $"an ad covers '{s.Arg}'; close the ad first (tap its close button)");
                    else host.ClickButton(s.Arg);
                    break;
                case Kind.Press: host.Input.Press(s.Key); break;
                case Kind.Hold: host.Input.Hold(s.Key); break;
                case Kind.Release: host.Input.Release(s.Key); break;
                case Kind.Type: host.Input.Type(s.Arg); break;
                case Kind.Mouse: driver.ScriptPointer(s.Point, false); break;
                case Kind.Tap: driver.ScriptPointer(s.Point, true); break;
                case Kind.Load:
                    if (!host.SceneManager.IsRegistered(s.Arg)) Fail(host, s, $"no scene named '{s.Arg}'");
                    else host.LoadScene(s.Arg);
                    break;
                case Kind.Screenshot: driver.Screenshot(s.Arg); break;
                case Kind.ExpectScene:
                    if (host.SceneManager.ActiveScene.Name != s.Arg) Fail(host, s, $"expected scene '{s.Arg}' but '{host.SceneManager.ActiveScene.Name}' is open");
                    break;
                case Kind.ExpectButton:
                    host.MakeCurrent();
                    if (GameObject.Find(s.Arg)?.GetComponent<Button>() is not { IsActiveAndEnabled: true }) Fail(host, s, $"expected an active button named '{s.Arg}'");
                    break;
                case Kind.Log: host.Log.Info(OutsideText.Printable(s.Arg)); break;
                case Kind.Quit: quit = true; break;
            }
        }
        return quit;
    }

    private void Fail(GameHost host, Step s, string why)
    {
        var msg = OutsideText.Printable($"Script line {s.Line} (frame {s.Frame}): {why}");
        Failures.Add(msg);
        host.Log.Error(msg);
    }
}
