using Desktop.Tests.Storage;

namespace Desktop.Tests;

public sealed partial class WindowSmokeTests
{
    /// <summary>A rounded button's corners are cut with a soft edge, and its fill has no gaps where the pieces it is drawn
    /// in meet. The test menu's PLAY button: 320 x 78 at one pixel a unit, corners of 14, an outline of 2 outside.</summary>
    [XvfbFact]
    public void Rounded_buttons_have_soft_cut_corners_and_no_seams()
    {
        var xvfb = FindOnPath("xvfb-run")!;
        using var scratch = new TempDir();
        var shot = Path.Combine(scratch.Path, "menu.png");
        var (code, _, err) = Run(xvfb, new[] { "--scene", "WindowTestMenu", "--frames", "30", "--uncapped", "--screenshot", shot, "--data-dir", Path.Combine(scratch.Path, "data") },
            env: p => p.Environment["SKYLINE_FIXED_STEP"] = "1");
        Assert.True(code == 0, $"exit code {code}:\n{err}");
        Keep(shot, "rounded-corners.png");
        var (w, _, px) = Png.Read(shot);
        (int R, int G, int B) At(int x, int y) { int i = (y * w + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
        static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tol) => Math.Abs(a.R - b.R) <= tol && Math.Abs(a.G - b.G) <= tol && Math.Abs(a.B - b.B) <= tol;

        // The button's green fill, found from a column and a row clear of its label.
        const int colX = 520, farX = 760;
        bool Green(int x, int y) { var c = At(x, y); return c.G > c.R + 40 && c.G > c.B + 20; }
        int top = 350, bottom = 350;
        Assert.True(Green(colX, top), $"no button at ({colX}, {top}): {At(colX, top)}");
        while (Green(colX, top - 1)) top--;
        while (Green(colX, bottom + 1)) bottom++;
        int left = colX, right = farX, midY = (top + bottom) / 2;
        while (Green(left - 1, midY)) left--;
        while (Green(right + 1, midY)) right++;
        Assert.True(right - left + 1 is >= 316 and <= 324 && bottom - top + 1 is >= 74 and <= 82, $"button at {left}..{right} x {top}..{bottom}");

        var fill = At(left + 20, top + 30);
        var outline = At(left - 1, top + 30);
        foreach (var (x, y) in new[] { (left, top), (right, top), (left, bottom), (right, bottom) })
            Assert.False(Near(At(x, y), fill, 12) || Near(At(x, y), outline, 12), $"corner ({x}, {y}) is not cut: {At(x, y)}");

        // Along the arcs pixels are part fill, part outline, part what is behind: many shades, not a staircase of a few.
        var shades = new HashSet<(int, int, int)>();
        for (int y = top - 2; y < top + 14; y++)
            for (int x = left - 2; x < left + 14; x++) shades.Add(At(x, y));
        Assert.True(shades.Count >= 16, $"only {shades.Count} shades around the top-left corner");

        // Across the joins of the pieces (14 in from each side) the fill is one colour.
        for (int x = left + 4; x <= right - 4; x++) Assert.True(Near(At(x, top + 7), fill, 2), $"seam at ({x}, {top + 7}): {At(x, top + 7)}");
        for (int y = top + 4; y <= bottom - 4; y++) Assert.True(Near(At(left + 7, y), fill, 2), $"seam at ({left + 7}, {y}): {At(left + 7, y)}");
    }
}
