using Desktop.Tests.Storage;
using Desktop.Storage;
using Platform;

namespace Desktop.Tests;

public sealed partial class WindowSmokeTests
{
    /// <summary>The mirror test scene in the real window: its left half (the mirror) flipped left to right must show what its
    /// right half (the direct view from the viewer's mirror image) shows, block by block within a tolerance.</summary>
    [XvfbFact]
    public void A_mirror_in_the_window_shows_the_direct_view_mirrored()
    {
        var xvfb = FindOnPath("xvfb-run")!;
        using var scratch = new TempDir();
        var dir = scratch.Path;
        var shot = Path.Combine(dir, "mirror.png");
        var (code, _, err) = Run(xvfb, new[] { "--scene", "MirrorTest", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") });
        Assert.True(code == 0, $"exit code {code}:\n{err}");
        Keep(shot, "mirror-test.png");
        var (w, h, px) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));

        // Blocks of 16 x 16 pixels over the picture, above the caption; each side's mean colour.
        const int B = 16;
        int half = w / 2, rows = (h - 60) / B, cols = half / B, bad = 0, contrast = 0;
        for (int by = 0; by < rows; by++)
            for (int bx = 0; bx < cols; bx++)
            {
                var direct = Mean(px, w, half + bx * B, by * B, B);
                var mirrored = Mean(px, w, half - (bx + 1) * B, by * B, B);
                if (Math.Abs(direct.R - mirrored.R) > 24 || Math.Abs(direct.G - mirrored.G) > 24 || Math.Abs(direct.B - mirrored.B) > 24) bad++;
                if (Math.Abs(direct.R - 26) + Math.Abs(direct.G - 32) + Math.Abs(direct.B - 48) > 60) contrast++;
            }
        int total = rows * cols;
        Assert.True(contrast > total / 10, $"the direct view shows almost nothing ({contrast} of {total} blocks)");
        Assert.True(bad <= total / 20, $"{bad} of {total} blocks of the mirror differ from the direct view mirrored");

        // The city's mirrors as a mission places them: the landmark's glass from the street, kept for the record.
        var city = Path.Combine(dir, "city.png");
        (code, _, err) = Run(xvfb, new[] { "--scene", "MirrorCity", "--frames", "20", "--screenshot", city, "--data-dir", Path.Combine(dir, "data") });
        Assert.True(code == 0, $"exit code {code}:\n{err}");
        Keep(city, "mirror-city.png");
        // Its camera has a sky of its own, a clear blue noon over the city's dusk: the open sky must show it.
        var (cw, _, cpx) = Png.Read(city);
        var sky = Mean(cpx, cw, 1060, 60, 32);
        Assert.True(sky.B > 180 && sky.B > sky.R + 80, $"the camera's own sky is not drawn (sky {sky})");
    }

    /// <summary>Mission 2 opens with its cutscene: letterbox bars and the skip hint over a shot of the street; Escape ends it
    /// at once and the mission's own view comes back.</summary>
    [XvfbFact]
    public void A_mission_opens_with_a_cutscene_that_escape_skips()
    {
        var xvfb = FindOnPath("xvfb-run")!;
        using var scratch = new TempDir();
        var dir = scratch.Path;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using (var store = SqlitePrefsStore.OpenOrRecover(Path.Combine(data, "prefs.db"), new Log()))
        {
            store.SetInt("CurrentMission", 2);
            store.SetInt("ItemInPlay", 2);
        }
        string during = Path.Combine(dir, "cutscene.png"), after = Path.Combine(dir, "skipped.png");
        var script = Path.Combine(dir, "cutscene.txt");
        File.WriteAllLines(script, new[]
        {
            "at 70 screenshot " + during,
            "+1 press escape",
            "+20 screenshot " + after,
            "+1 quit",
        });
        var (code, _, err) = Run(xvfb, new[] { "--scene", "GameScene", "--script", script, "--data-dir", data });
        Assert.True(code == 0, $"exit code {code}:\n{err}");
        Keep(during, "cutscene.png");
        Keep(after, "cutscene-skipped.png");

        var (w, h, px) = Png.Read(during);
        // The top bar's left end (the HUD's health card is under it) and the bottom bar left of the skip hint.
        Assert.True(Black(px, w, 0, 0, 400, 70) && Black(px, w, 0, h - 70, w / 2, 70), "no letterbox bars in the cutscene");
        var (_, _, px2) = Png.Read(after);
        Assert.False(Black(px2, w, 0, 0, 400, 70), "the bars and the resting HUD stayed after Escape");
    }

    private static void Keep(string shot, string name)
    {
        var keep = Environment.GetEnvironmentVariable("SKYLINE_SCREENS");
        if (string.IsNullOrWhiteSpace(keep) || !File.Exists(shot)) return;
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, name), true);
    }

    private static (double R, double G, double B) Mean(byte[] px, int w, int x0, int y0, int size)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + size; y++)
            for (int x = x0; x < x0 + size; x++)
            {
                int i = (y * w + x) * 4;
                r += px[i]; g += px[i + 1]; b += px[i + 2];
            }
        double n = size * size;
        return (r / n, g / n, b / n);
    }

    private static bool Black(byte[] px, int w, int x0, int y0, int bw, int bh)
    {
        for (int y = y0; y < y0 + bh; y += 3)
            for (int x = x0; x < x0 + bw; x += 5)
            {
                int i = (y * w + x) * 4;
                if (px[i] > 12 || px[i + 1] > 12 || px[i + 2] > 12)
                    return false;
            }
        return true;
    }
}
