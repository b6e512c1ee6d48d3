using Desktop.Tests.Storage;
using System.Globalization;

namespace Desktop.Tests;

public sealed partial class WindowSmokeTests
{
    /// <summary>The whole first run in the real window: the bot goes from the fresh main menu through the loading screens,
    /// the hero and mission selections and the ads into mission 1 and wins it. A picture every 120 frames and one of the
    /// victory panel it ends on show every screen on the way; each must show a real picture. With SKYLINE_SCREENS set, the pictures are kept there.</summary>
    private static string? BenchScreens()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skyline.slnx")))
                return Directory.Exists(Path.Combine(d.FullName, "bench", "screens")) ? Path.Combine(d.FullName, "bench", "screens") : null;
        return null;
    }

    [XvfbFact]
    public void The_bot_wins_the_first_mission_in_a_real_window()
    {
        var xvfb = FindOnPath("xvfb-run")!;
        using var scratch = new TempDir();
        var dir = scratch.Path;
        var (code, _, err) = Run(xvfb, new[]
        {
            "--autoplay", "--missions", "1", "--screenshot-every", "120", "--screenshot", Path.Combine(dir, "frame{frame}.png"),
            "--data-dir", Path.Combine(dir, "data"),
        }, timeoutSeconds: 240);
        Assert.True(code == 0, $"exit code {code}:\n{err}");
        Assert.Contains("Autoplay: mission 1 won, 3/3, coins 0 -> 390", err);

        var shots = Directory.GetFiles(dir, "frame*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.True(shots.Count >= 8, $"only {shots.Count} pictures");
        // The run ends once the victory panel is up; the last picture is of that panel, one frame after the last,
        // unless the last frame fell on the picture period and its own picture already shows it.
        var ran = System.Text.RegularExpressions.Regex.Match(err, @"Ran (\d+) frames");
        Assert.True(ran.Success, err);
        int frames = int.Parse(ran.Groups[1].Value, CultureInfo.InvariantCulture);
        string end = "frame" + (frames % 120 == 0 ? frames : frames + 1).ToString("D6", CultureInfo.InvariantCulture) + ".png";
        Assert.Equal(end, Path.GetFileName(shots[^1]));
        var keep = Environment.GetEnvironmentVariable("SKYLINE_SCREENS");
        if (!string.IsNullOrWhiteSpace(keep)) Directory.CreateDirectory(keep);
        foreach (var shot in shots)
        {
            var (w, h, px) = Png.Read(shot);
            Assert.Equal((1280, 720), (w, h));
            var colours = new HashSet<int>();
            double sum = 0, sumSq = 0;
            int n = 0;
            for (int i = 0; i < px.Length; i += 4 * 7, n++)
            {
                int lum = (px[i] * 3 + px[i + 1] * 6 + px[i + 2]) / 10;
                sum += lum; sumSq += lum * lum;
                colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            }
            double sd = Math.Sqrt(Math.Max(0, sumSq / n - (sum / n) * (sum / n)));
            Assert.True(colours.Count > 100 && sd > 8, $"{Path.GetFileName(shot)} looks blank ({colours.Count} colours, contrast {sd.ToString("0.0", CultureInfo.InvariantCulture)})");
            if (!string.IsNullOrWhiteSpace(keep)) File.Copy(shot, Path.Combine(keep, "autoplay-" + Path.GetFileName(shot)), true);
        }
        // The renderer's before-and-after pictures of the busiest mission go out with this run's, to compare by eye.
        if (!string.IsNullOrWhiteSpace(keep) && BenchScreens() is { } screens)
            foreach (var png in Directory.GetFiles(screens, "*.png")) File.Copy(png, Path.Combine(keep, "bench-" + Path.GetFileName(png)), true);
    }
}
