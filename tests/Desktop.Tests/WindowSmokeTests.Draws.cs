using Desktop.Tests.Storage;
using System.Globalization;

namespace Desktop.Tests;

public sealed partial class WindowSmokeTests
{
    /// <summary>Multi-draws (the static chunks in one call per look, moving shapes in one indirect call) must draw what a
    /// call per chunk range and per shape draws: the same frames of the same scenes, pixel for pixel, in fewer calls.</summary>
    [XvfbFact]
    public void Multi_draws_paint_the_same_pixels_as_one_call_per_range_and_shape()
    {
        var xvfb = FindOnPath("xvfb-run")!;
        using var scratch = new TempDir();
        var dir = scratch.Path;
        // The test city with its moving cars and drones, and the mirror's city, drawn twice (once in the reflection). The
        // test city's minimap (top right) is left out: when it redraws follows the clock, not the frame.
        foreach (var (scene, skipRight, skipBelow) in new[] { ("WindowTest", 1000, 340), ("MirrorCity", 1280, 0) })
        {
            var shots = new List<(byte[] Px, int Draws)>();
            foreach (bool single in new[] { false, true })
            {
                var shot = Path.Combine(dir, $"{scene}-{(single ? "single" : "multi")}.png");
                var frameLog = Path.ChangeExtension(shot, ".csv");
                var (code, _, err) = Run(xvfb, new[] { "--scene", scene, "--frames", "300", "--uncapped", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data-" + scene + single) },
                    env: p =>
                    {
                        p.Environment["SKYLINE_FIXED_STEP"] = "1";
                        p.Environment["SKYLINE_GL_SINGLE_DRAWS"] = single ? "1" : "0";
                        p.Environment["SKYLINE_FRAME_LOG"] = frameLog;
                    });
                Assert.True(code == 0, $"exit code {code}:\n{err}");
                Keep(shot, Path.GetFileName(shot));
                // Counted by frame number, not by the clock: an idle machine can play all the frames within the
                // first second, which the summary line leaves out.
                shots.Add((Png.Read(shot).Rgba, MedianDrawsFrom(frameLog, firstFrame: 121)));
            }
            var (multi, one) = (shots[0], shots[1]);
            Assert.Equal(one.Px.Length, multi.Px.Length);
            int differ = 0;
            for (int i = 0; i < multi.Px.Length; i += 4)
            {
                int x = i / 4 % 1280, y = i / 4 / 1280;
                if (x >= skipRight && y < skipBelow) continue;
                if (multi.Px[i] != one.Px[i] || multi.Px[i + 1] != one.Px[i + 1] || multi.Px[i + 2] != one.Px[i + 2]) differ++;
            }
            // Moving shapes of different looks may change order, which only shows where two surfaces meet at one depth.
            Assert.True(differ <= 100, $"{scene}: {differ} pixels differ between multi-draws and single draws");
            if (OperatingSystem.IsLinux()) Assert.True(multi.Draws < one.Draws, $"{scene}: {multi.Draws} draw calls with multi-draws, {one.Draws} without");
        }
    }

    /// <summary>The median GL draw calls (plain and instanced) of the frame log's frames from this one on, -1 with none.</summary>
    private static int MedianDrawsFrom(string frameLog, int firstFrame)
    {
        if (!File.Exists(frameLog)) return -1;
        var draws = new List<int>();
        foreach (var line in File.ReadLines(frameLog).Skip(1))
        {
            var f = line.Split(',');
            if (int.Parse(f[0], CultureInfo.InvariantCulture) < firstFrame) continue;
            draws.Add(int.Parse(f[2], CultureInfo.InvariantCulture) + int.Parse(f[3], CultureInfo.InvariantCulture));
        }
        if (draws.Count == 0) return -1;
        draws.Sort();
        return draws[draws.Count / 2];
    }
}
