using Platform;

namespace Desktop.Rendering;

/// <summary>Measures a piece of text at a size, in pixels.</summary>
internal interface ITextMeasure
{
    float Measure(ReadOnlySpan<char> text, float size);
}

/// <summary>Breaks a text into lines that fit a width and places them by an anchor.</summary>
/// <remarks>The lines are ranges of the text, kept in the caller's list: a text that changes (a count, a typed briefing)
/// is laid out again without making a string per line and per candidate line.</remarks>
internal static class TextLayout
{
    /// <summary>Fills the list with the lines of the text at a size, as (start, length) in the text.</summary>
    public static void Wrap<TM>(string text, float maxWidth, bool wrap, float size, ref TM measure, List<(int Start, int Length)> lines)
        where TM : struct, ITextMeasure
    {
        lines.Clear();
        for (int p = 0; ; )
        {
            int nl = text.IndexOf('\n', p);
            int end = nl < 0 ? text.Length : nl;
            // A "\r\n" ends a paragraph as "\n" does.
            int paraEnd = nl > p && text[nl - 1] == '\r' ? nl - 1 : end;
            WrapParagraph(text, p, paraEnd, maxWidth, wrap, size, ref measure, lines);
            if (nl < 0) return;
            p = nl + 1;
        }
    }

    private static void WrapParagraph<TM>(string text, int start, int end, float maxWidth, bool wrap, float size, ref TM m, List<(int, int)> lines)
        where TM : struct, ITextMeasure
    {
        if (!wrap || maxWidth <= 0 || m.Measure(text.AsSpan(start, end - start), size) <= maxWidth) { lines.Add((start, end - start)); return; }
        // The line so far is text[ls..le]; words are split at single spaces, so a line and the next word with the space
        // between them are one range of the text.
        int ls = start, le = start;
        for (int ws = start; ; )
        {
            int sp = text.IndexOf(' ', ws, end - ws);
            int we = sp < 0 ? end : sp;
            int cs = le > ls ? ls : ws;
            if (le > ls && m.Measure(text.AsSpan(cs, we - cs), size) > maxWidth)
            {
                lines.Add((ls, le - ls));
                ls = ws;
            }
            else ls = cs;
            le = we;
            // A single word wider than the box is cut by characters.
            while (le - ls > 1 && m.Measure(text.AsSpan(ls, le - ls), size) > maxWidth)
            {
                int cut = le - ls - 1;
                while (cut > 1 && m.Measure(text.AsSpan(ls, cut), size) > maxWidth) cut--;
                lines.Add((ls, cut));
                ls += cut;
            }
            if (sp < 0) break;
            ws = sp + 1;
        }
        lines.Add((ls, le - ls));
    }

    /// <summary>The text made larger by the player's text size, wrapped to its box and brought back down (never below
    /// its own size) until the lines fit the box, so a larger text reflows rather than spilling onto its neighbours.
    /// Returns the size; the lines are left in the list.</summary>
    public static float Fit<TM>(string text, Rect box, float size, float scale, bool wrap, ref TM measure, List<(int Start, int Length)> lines)
        where TM : struct, ITextMeasure
    {
        float px = size * MathF.Max(1f, scale);
        while (true)
        {
            Wrap(text, box.Width, wrap, px, ref measure, lines);
            if (px <= size || Fits(text, lines, box, px, ref measure)) return px;
            px = MathF.Max(size, px * 0.92f);
        }
    }

    public static float Height(int lines, float size) => lines * size * 1.15f - size * 0.15f;

    // Fits when the lines fit the box and no word had to be cut: "FIRE" must not become "FIR" over "E".
    private static bool Fits<TM>(string text, List<(int Start, int Length)> lines, Rect box, float size, ref TM m) where TM : struct, ITextMeasure
    {
        if (Height(lines.Count, size) > box.Height + 0.5f) return false;
        foreach (var (s, n) in lines) if (m.Measure(text.AsSpan(s, n), size) > box.Width + 0.5f) return false;
        for (int ws = 0; ws <= text.Length; )
        {
            int we = text.AsSpan(ws).IndexOfAny(' ', '\n');
            we = we < 0 ? text.Length : ws + we;
            if (we > ws && m.Measure(text.AsSpan(ws, we - ws), size) > box.Width + 0.5f) return false;
            ws = we + 1;
        }
        return true;
    }

    // The forms that hand back strings, for checks and tools: the same lines as the drawing gets.
    private readonly struct ByFunc(Func<string, float, float> f) : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float size) => f(text.ToString(), size);
    }

    public static List<string> Wrap(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var m = new ByFunc((s, _) => measure(s));
        var lines = new List<(int, int)>();
        Wrap(text, maxWidth, wrap, 0f, ref m, lines);
        return lines.ConvertAll(l => text.Substring(l.Item1, l.Item2));
    }

    public static (float Size, List<string> Lines) Fit(string text, Rect box, float size, float scale, bool wrap, Func<string, float, float> measure)
    {
        var m = new ByFunc(measure);
        var lines = new List<(int, int)>();
        float px = Fit(text, box, size, scale, wrap, ref m, lines);
        return (px, lines.ConvertAll(l => text.Substring(l.Item1, l.Item2)));
    }

    /// <summary>0 left/top, 0.5 centre, 1 right/bottom.</summary>
    public static (float X, float Y) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (0.5f, 0), TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1), TextAnchor.LowerCenter => (0.5f, 1), _ => (1, 1),
    };
}
