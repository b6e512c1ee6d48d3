using Desktop.Tests.Storage;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>A test that needs xvfb-run; skipped with the reason when it is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowSmokeTests.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed, so the real window cannot be tested here (apt-get install xvfb xauth)";
    }
}

/// <summary>Runs the real executable: under a virtual screen, and with no display at all.</summary>
public sealed partial class WindowSmokeTests(ITestOutputHelper output)
{
    internal static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The game's own build output, next to this test's.</summary>
    private static string DesktopDll()
    {
        var here = Path.GetDirectoryName(typeof(WindowSmokeTests).Assembly.Location)!;
        var dll = Path.Combine(here, "Desktop.dll");
        Assert.True(File.Exists(dll), $"Desktop.dll not found next to the tests in {here}");
        return dll;
    }

    /// <summary>Runs the game; under xvfb-run a start that found no usable display (the virtual screen was slow or
    /// taken by another run) is tried again on another display, up to three times. Only the start is retried: a run
    /// that got its window and then failed fails the test. The virtual screen's own log is kept for the report.</summary>
    private (int Code, string Out, string Err) Run(string? wrapper, IEnumerable<string> args, Action<ProcessStartInfo>? env = null, int timeoutSeconds = 150)
    {
        const int Attempts = 3;
        for (int attempt = 1; ; attempt++)
        {
            string? xvfbLog = wrapper != null ? Path.Combine(Path.GetTempPath(), $"skyline-xvfb-{Guid.NewGuid():N}.log") : null;
            var result = RunOnce(wrapper, xvfbLog, args, env, timeoutSeconds);
            string serverLog = xvfbLog != null && File.Exists(xvfbLog) ? File.ReadAllText(xvfbLog) : "";
            if (xvfbLog != null) File.Delete(xvfbLog);
            bool noStart = result.Code == Desktop.App.WindowRunner.NoDisplayExitCode && result.Err.Contains("cannot open its window", StringComparison.Ordinal);
            if (wrapper == null || !noStart || attempt == Attempts)
            {
                if (serverLog.Length > 0) output.WriteLine("xvfb-run log:\n" + serverLog);
                return serverLog.Length > 0 && result.Code != 0 ? result with { Err = result.Err + "\nxvfb-run log:\n" + serverLog } : result;
            }
            output.WriteLine($"attempt {attempt}: the window did not start ({result.Err.Trim()}); xvfb-run log:\n{serverLog}\ntrying another display");
        }
    }

    private (int Code, string Out, string Err) RunOnce(string? wrapper, string? xvfbLog, IEnumerable<string> args, Action<ProcessStartInfo>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (wrapper != null)
        {
            // Start the search for a free display at a random number: two runs of these tests at once (two
            // worktrees, or a developer beside CI) would otherwise race for the same display and one would crash.
            var first = System.Security.Cryptography.RandomNumberGenerator.GetInt32(200, 5000).ToString(CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", first, "-e", xvfbLog!, "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        env?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {timeoutSeconds} s");
        }
        output.WriteLine(stderr.Result);
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_non_zero()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyline-nodisplay-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = Run(null, new[] { "--frames", "2", "--data-dir", dir }, psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(3, code);
        Assert.Contains("cannot open its window: no display was found", err);
        Assert.DoesNotContain("Unhandled exception", err);
    }

    [GeneratedRegex(@"Screenshot (?<path>.+?) \(canvases (?<c>\d+), ui elements (?<e>\d+), texts (?<t>\d+)\)")]
    private static partial Regex ShotLine();

    [XvfbFact]
    public void Clicks_through_every_scene_in_a_real_window()
    {
        var xvfb = FindOnPath("xvfb-run")!;
        var list = Run(null, new[] { "--list-scenes" });
        Assert.Equal(0, list.Code);
        var scenes = list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("WindowTest", scenes);

        using var scratch = new TempDir();
        var dir = scratch.Path;
        // The test scenes are clicked through with their buttons (by name, and with the pointer);
        // every other scene the build has is opened in turn and photographed.
        var script = new List<string>
        {
            "at 40 screenshot " + Path.Combine(dir, "WindowTest.png"),
            "click Menu_btn",
            "+30 expect-scene WindowTestMenu",
            "screenshot " + Path.Combine(dir, "WindowTestMenu.png"),
            "tap 640 350",
            "+30 expect-scene WindowTest",
        };
        foreach (var s in scenes.Where(s => !s.StartsWith("WindowTest", StringComparison.Ordinal)))
        {
            script.Add($"+2 load {s}");
            script.Add("+45 expect-scene " + s);
            script.Add("screenshot " + Path.Combine(dir, s + ".png"));
        }
        script.Add("+2 quit");
        var scriptFile = Path.Combine(dir, "smoke.txt");
        File.WriteAllLines(scriptFile, script);

        var (code, _, err) = Run(xvfb, new[] { "--scene", "WindowTest", "--script", scriptFile, "--uncapped", "--data-dir", Path.Combine(dir, "data") });
        Assert.True(code == 0, $"exit code {code}:\n{err}");

        var shots = ShotLine().Matches(err).Select(m => (Path: m.Groups["path"].Value,
            Elements: int.Parse(m.Groups["e"].Value, CultureInfo.InvariantCulture), Texts: int.Parse(m.Groups["t"].Value, CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(scenes.Length, shots.Count);
        foreach (var shot in shots)
        {
            Assert.True(shot.Elements > 0 && shot.Texts > 0, $"{shot.Path}: no UI was drawn");
            var (w, h, px) = Png.Read(shot.Path);
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            double sum = 0, sumSq = 0;
            for (int i = 0; i < px.Length; i += 4 * 7)
            {
                int lum = (px[i] * 3 + px[i + 1] * 6 + px[i + 2]) / 10;
                sum += lum; sumSq += lum * lum;
                colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            }
            int n = px.Length / (4 * 7) + 1;
            double sd = Math.Sqrt(Math.Max(0, sumSq / n - (sum / n) * (sum / n)));
            Assert.True(colours.Count > 200 && sd > 12, $"{shot.Path} looks blank ({colours.Count} colours, contrast {sd:0.0})");
        }
        // On Linux every GL draw call is counted; frames that drew a city and its HUD made some.
        if (OperatingSystem.IsLinux())
        {
            var gl = Regex.Match(err, @"GL draw calls per frame median (\d+), worst (\d+)");
            Assert.True(gl.Success, $"no GL draw calls counted:\n{err}");
            Assert.True(int.Parse(gl.Groups[2].Value, CultureInfo.InvariantCulture) > 0, gl.Value);
        }
    }

    /// <summary>A run that ends on the frame a click asks for another scene still takes the picture of the screen it
    /// ends on: the frame after it builds that scene, and the picture must come with the rest of that frame.</summary>
    [XvfbFact]
    public void The_closing_picture_is_taken_when_the_last_frame_asked_for_a_scene()
    {
        var xvfb = FindOnPath("xvfb-run")!;
        using var scratch = new TempDir();
        var dir = scratch.Path;
        var scriptFile = Path.Combine(dir, "switch.txt");
        File.WriteAllLines(scriptFile, new[] { "at 40 click Menu_btn", "quit" });
        var (code, _, err) = Run(xvfb, new[]
        {
            "--scene", "WindowTest", "--script", scriptFile, "--uncapped", "--data-dir", Path.Combine(dir, "data"),
            "--screenshot", Path.Combine(dir, "shot{frame}.png"), "--screenshot-every", "1000",
        });
        Assert.True(code == 0, $"exit code {code}:\n{err}");
        var shot = Path.Combine(dir, "shot000041.png");
        Assert.True(File.Exists(shot), $"no closing picture at {shot}:\n{err}");
        var (w, h, _) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));
    }
}
