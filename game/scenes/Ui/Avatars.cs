/*
 * Draws profile badges from a small table of colours and initials, layering rounded UI images
 * whose sizes all scale with the diameter.
 */
using Platform;

namespace Game.Scenes;

/// <summary>The profile pictures: round badges, each with its own colours and initial.</summary>
public static class Avatars
{
    private static readonly (uint bg, uint ring, string mark)[] Looks =
    {
        (0xFF9F1C, 0xFFE0A8, "T"), (0x2BB673, 0xB9F3D2, "V"), (0x2F80ED, 0xB8D6FF, "N"),
        (0xE23A4E, 0xFFC2C9, "B"), (0x5BC0EB, 0xE0FBFC, "F"), (0x8E44AD, 0xE3C6F2, "S"),
    };

    public static int Count => Looks.Length;

    /// <summary>Picture p (1-based) as a badge of diameter d.</summary>
    public static GameObject Badge(GameObject parent, string name, int p, System.Numerics.Vector2 anchor, float x, float y, float d)
    {
        // Maps 1-based p to an index and wraps: with six looks, 1 gives 0, 7 gives 0 and 0 gives
        // 5. p must be at least -5, since a lower one yields a negative index and throws.
        var (bg, ring, mark) = Looks[(p - 1 + Looks.Length) % Looks.Length];
        var go = UiKit.Element(parent, name, anchor, x, y, d, d);
        UiKit.AddImage(go, Color.Hex(bg), d / 2, Color.Hex(ring), catchesClicks: false);
        var inner = UiKit.Element(go, "Face", Anchor.Center, 0, d * 0.06f, d * 0.42f, d * 0.42f);
        UiKit.AddImage(inner, Color.Hex(ring).WithAlpha(0.9f), d * 0.21f, catchesClicks: false);
        UiKit.Label(go, "Initial", mark, Anchor.Center, 0, d * 0.06f, d, d * 0.42f, (int)(d * 0.3f), Color.Hex(bg), bold: true).Shadow = null;
        // UiKit negates y, so the negative offset moves this up: at d = 100 it covers 5 to 35
        // above the badge's bottom edge.
        var shoulders = UiKit.Element(go, "Shoulders", Anchor.Bottom, 0, -d * 0.2f, d * 0.62f, d * 0.3f);
        UiKit.AddImage(shoulders, Color.Hex(ring).WithAlpha(0.75f), d * 0.15f, catchesClicks: false);
        return go;
    }
}
