using Desktop.Tests.Storage;
using System.Globalization;

namespace Desktop.Tests;

public sealed partial class WindowSmokeTests
{
    /// <summary>The old quarter in the real window: on arrival, with the companion called, and with the warden's talk open.
    /// Each picture must be a real one; with SKYLINE_SCREENS set they are kept there.</summary>
    [XvfbFact]
    public void The_old_quarter_shows_its_square_the_companion_and_the_warden_talk()
    {
        var xvfb = FindOnPath("xvfb-run")!;
        using var scratch = new TempDir();
        var dir = scratch.Path;
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = new[]
        {
            "at 60 expect-scene Level1",
            "screenshot " + Shot("Level1"),
            "press 1",
            "+45 screenshot " + Shot("Level1-companion"),
            // Straight ahead from the spawn point to the warden by the fountain, then the talk key.
            "hold w",
            "+200 release w",
            "+5 press e",
            "+70 screenshot " + Shot("Level1-dialogue"),
            "quit",
        };
        var scriptFile = Path.Combine(dir, "quarter.txt");
        File.WriteAllLines(scriptFile, script);
        var (code, _, err) = Run(xvfb, new[] { "--scene", "Level1", "--script", scriptFile, "--data-dir", Path.Combine(dir, "data") });
        Assert.True(code == 0, $"exit code {code}:\n{err}");
        var keep = Environment.GetEnvironmentVariable("SKYLINE_SCREENS");
        if (!string.IsNullOrWhiteSpace(keep)) Directory.CreateDirectory(keep);
        foreach (var name in new[] { "Level1", "Level1-companion", "Level1-dialogue" })
        {
            var (w, h, px) = Png.Read(Shot(name));
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            for (int i = 0; i < px.Length; i += 4 * 7) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            Assert.True(colours.Count > 200, $"{name} looks blank ({colours.Count.ToString(CultureInfo.InvariantCulture)} colours)");
            if (!string.IsNullOrWhiteSpace(keep)) File.Copy(Shot(name), Path.Combine(keep, name + ".png"), true);
        }
        // The talk opened: its box (the speaker, the page, what to press) adds texts to the picture.
        var texts = ShotLine().Matches(err).ToDictionary(m => Path.GetFileNameWithoutExtension(m.Groups["path"].Value),
            m => int.Parse(m.Groups["t"].Value, CultureInfo.InvariantCulture));
        Assert.True(texts["Level1-dialogue"] >= texts["Level1"] + 3, err);
    }
}
