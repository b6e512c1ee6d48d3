using Platform;

namespace Desktop.Rendering;

/// <summary>Breaks a text into lines that fit a width and places them by an anchor.</summary>
internal static class TextLayout
{
    public static List<string> Wrap(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(para) <= maxWidth) { lines.Add(para); continue; }
            var words = para.Split(' ');
            var line = "";
            foreach (var w in words)
            {
                var candidate = line.Length == 0 ? w : line + " " + w;
                if (line.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(line);
                    line = w;
                }
                else line = candidate;
                // A single word wider than the box is cut by characters.
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && measure(line[..cut]) > maxWidth) cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>The text made larger by the player's text size, wrapped to its box and brought back down (never below
    /// its own size) until the lines fit the box, so a larger text reflows rather than spilling onto its neighbours.</summary>
    public static (float Size, List<string> Lines) Fit(string text, Rect box, float size, float scale, bool wrap, Func<string, float, float> measure)
    {
        float px = size * MathF.Max(1f, scale);
        while (true)
        {
            float at = px;
            var lines = Wrap(text, box.Width, wrap, s => measure(s, at));
            if (px <= size || Fits(text, lines, box, px, measure)) return (px, lines);
            px = MathF.Max(size, px * 0.92f);
        }
    }

    public static float Height(int lines, float size) => lines * size * 1.15f - size * 0.15f;

    // Fits when the lines fit the box and no word had to be cut: "FIRE" must not become "FIR" over "E".
    private static bool Fits(string text, List<string> lines, Rect box, float size, Func<string, float, float> measure)
    {
        if (Height(lines.Count, size) > box.Height + 0.5f) return false;
        foreach (var l in lines) if (measure(l, size) > box.Width + 0.5f) return false;
        foreach (var word in text.Split(' ', '\n')) if (word.Length > 0 && measure(word, size) > box.Width + 0.5f) return false;
        return true;
    }

    /// <summary>0 left/top, 0.5 centre, 1 right/bottom.</summary>
    public static (float X, float Y) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (0.5f, 0), TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1), TextAnchor.LowerCenter => (0.5f, 1), _ => (1, 1),
    };
}
