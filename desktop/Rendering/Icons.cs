/*
 * Draw matches a name to a case and builds that icon from raylib circles, rings, rectangles, lines
 * and triangles, straight into whatever is being drawn at the time. Each shape is placed relative
 * to the centre of the rectangle and sized as a fraction of half its shorter side, so icons scale
 * with it and keep their proportions. Later shapes cover earlier ones, so the order of calls
 * within a case matters. Colours pass through Tint first, and Star works out the one outline that
 * needs a loop of points. Nothing is kept between calls.
 */
using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Rendering;

/// <summary>Named pictures drawn from shapes, so the game needs no image files: Image.Icon picks one.</summary>
internal static class Icons
{
    /// <summary>
    /// Draw doesn't read this list; it has its own case labels. The two hold the same names now, so
    /// a new icon must be added to both.
    /// </summary>
    public static readonly string[] Names =
    {
        "coin", "lock", "star", "heart", "play", "pause", "home", "restart", "next", "back", "close", "check",
        "video", "gear", "sound", "mute", "plus", "shield", "bolt", "fire", "target", "cart",
    };

    /// <summary>
    /// Multiplies channel by channel, with 255 as one. The products are ints, so they can't
    /// overflow a byte before the division, which rounds down: 178 under a tint of 128 gives 22784
    /// / 255 = 89. Alpha is scaled too, so a fading tint fades the whole icon.
    /// </summary>
    private static RL.Color Tint(RL.Color c, RL.Color tint) => new(
        (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));

    /// <summary>Draws the icon fitted into the rectangle; false when the name is unknown.</summary>
    public static bool Draw(string name, RL.Rectangle r, RL.Color tint)
    {
        // The shorter side decides the size: a 100 by 40 rectangle gives s = 40 and u = 20, an
        // icon centred with 30 free on its left and right.
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float u = s / 2; // half size
        // White times the tint is the tint itself, so shapes drawn with W take the caller's colour
        // exactly.
        RL.Color W = Tint(RL.Color.White, tint);
        switch (name.ToLowerInvariant())
        {
            case "coin":
                DrawCircleV(c, u, Tint(new RL.Color(178, 120, 16, 255), tint));
                // Smaller than the disc beneath it, which leaves a darker rim 0.14u wide.
                DrawCircleV(c, u * 0.86f, Tint(new RL.Color(255, 196, 40, 255), tint));
                DrawRing(c, u * 0.52f, u * 0.64f, 0, 360, 24, Tint(new RL.Color(214, 150, 20, 255), tint));
                DrawCircleV(c - new Vector2(u * 0.3f, u * 0.3f), u * 0.16f, Tint(new RL.Color(255, 240, 170, 200), tint));
                return true;
            case "lock":
                // Ring angles start at the right and, with y pointing down, run clockwise on
                // screen, so 180 to 360 is the upper half. Its centre is level with the top of the
                // body, where both ends meet it.
                DrawRing(c - new Vector2(0, u * 0.2f), u * 0.32f, u * 0.48f, 180, 360, 20, Tint(new RL.Color(200, 205, 215, 255), tint));
                DrawRectangleRounded(new RL.Rectangle(c.X - u * 0.62f, c.Y - u * 0.2f, u * 1.24f, u * 1.0f), 0.25f, 6, Tint(new RL.Color(255, 200, 40, 255), tint));
                DrawCircleV(c + new Vector2(0, u * 0.22f), u * 0.14f, Tint(new RL.Color(90, 60, 10, 255), tint));
                return true;
            case "star": Star(c, u, Tint(new RL.Color(255, 210, 50, 255), tint)); return true;
            case "heart":
                {
                    var col = Tint(new RL.Color(235, 60, 80, 255), tint);
                    // The lobes reach 0.42u + 0.46u = 0.88u to each side, just past the triangle's
                    // upper corners at 0.86u.
                    DrawCircleV(c + new Vector2(-u * 0.42f, -u * 0.2f), u * 0.46f, col);
                    DrawCircleV(c + new Vector2(u * 0.42f, -u * 0.2f), u * 0.46f, col);
                    DrawTriangle(c + new Vector2(-u * 0.86f, -u * 0.05f), c + new Vector2(0, u * 0.85f), c + new Vector2(u * 0.86f, -u * 0.05f), col);
                    return true;
                }
            case "play": DrawTriangle(c + new Vector2(-u * 0.45f, -u * 0.6f), c + new Vector2(-u * 0.45f, u * 0.6f), c + new Vector2(u * 0.65f, 0), W); return true;
            case "pause":
                DrawRectangleRec(new RL.Rectangle(c.X - u * 0.5f, c.Y - u * 0.6f, u * 0.35f, u * 1.2f), W);
                // Mirrors the first bar: they span -0.5u to -0.15u and 0.15u to 0.5u, leaving a
                // gap of 0.3u about the centre.
                DrawRectangleRec(new RL.Rectangle(c.X + u * 0.15f, c.Y - u * 0.6f, u * 0.35f, u * 1.2f), W);
                return true;
            case "home":
                DrawTriangle(c + new Vector2(-u * 0.8f, -u * 0.05f), c + new Vector2(0, -u * 0.8f), c + new Vector2(u * 0.8f, -u * 0.05f), W);
                DrawRectangleRec(new RL.Rectangle(c.X - u * 0.55f, c.Y - u * 0.1f, u * 1.1f, u * 0.8f), W);
                // Ends at 0.25u + 0.45u = 0.7u below the centre, level with the bottom of the wall
                // (-0.1u + 0.8u). It is painted dark over the wall, not cut out of it.
                DrawRectangleRec(new RL.Rectangle(c.X - u * 0.15f, c.Y + u * 0.25f, u * 0.3f, u * 0.45f), Tint(new RL.Color(40, 40, 50, 255), tint));
                return true;
            case "restart":
                // Starting at 60 degrees leaves the lower right part of the circle open.
                DrawRing(c, u * 0.45f, u * 0.65f, 60, 360, 24, W);
                DrawTriangle(c + new Vector2(u * 0.2f, -u * 0.85f), c + new Vector2(u * 0.2f, -u * 0.25f), c + new Vector2(u * 0.75f, -u * 0.55f), W);
                return true;
            case "next":
                DrawTriangle(c + new Vector2(-u * 0.7f, -u * 0.6f), c + new Vector2(-u * 0.7f, u * 0.6f), c + new Vector2(0, 0), W);
                // Starts where the first triangle has its tip, so the pair spans -0.7u to 0.7u.
                DrawTriangle(c + new Vector2(0, -u * 0.6f), c + new Vector2(0, u * 0.6f), c + new Vector2(u * 0.7f, 0), W);
                return true;
            case "back":
                DrawTriangle(c + new Vector2(u * 0.1f, -u * 0.7f), c + new Vector2(u * 0.1f, u * 0.7f), c + new Vector2(-u * 0.7f, 0), W);
                DrawRectangleRec(new RL.Rectangle(c.X, c.Y - u * 0.22f, u * 0.7f, u * 0.44f), W);
                return true;
            case "close":
                DrawLineEx(c + new Vector2(-u * 0.55f, -u * 0.55f), c + new Vector2(u * 0.55f, u * 0.55f), u * 0.25f, W);
                DrawLineEx(c + new Vector2(u * 0.55f, -u * 0.55f), c + new Vector2(-u * 0.55f, u * 0.55f), u * 0.25f, W);
                return true;
            case "check":
                DrawLineEx(c + new Vector2(-u * 0.6f, 0), c + new Vector2(-u * 0.15f, u * 0.5f), u * 0.25f, W);
                // Begins at the end point of the first stroke, so the two must be moved together.
                DrawLineEx(c + new Vector2(-u * 0.15f, u * 0.5f), c + new Vector2(u * 0.65f, -u * 0.5f), u * 0.25f, W);
                return true;
            case "video":
                DrawRectangleRounded(new RL.Rectangle(c.X - u * 0.8f, c.Y - u * 0.5f, u * 1.1f, u * 1.0f), 0.3f, 6, W);
                DrawTriangle(c + new Vector2(u * 0.35f, 0), c + new Vector2(u * 0.85f, -u * 0.45f), c + new Vector2(u * 0.85f, u * 0.45f), W);
                return true;
            case "gear":
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth, 45 degrees apart. For i = 2 the direction is (0, 1), which
                    // points down.
                    float a = i * MathF.PI / 4;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    DrawLineEx(c + d * u * 0.45f, c + d * u * 0.85f, u * 0.28f, W);
                }
                // Drawn after the teeth to hide their inner ends: they run from 0.45u to 0.85u,
                // and 0.25u stays visible beyond this disc.
                DrawCircleV(c, u * 0.6f, W);
                DrawCircleV(c, u * 0.25f, Tint(new RL.Color(40, 40, 50, 255), tint));
                return true;
            case "sound" or "mute":
                DrawRectangleRec(new RL.Rectangle(c.X - u * 0.75f, c.Y - u * 0.25f, u * 0.35f, u * 0.5f), W);
                // This triangle and the next are the two halves of the four-sided horn, sharing
                // the edge from its upper left to its lower right corner. The horn starts 0.05u
                // inside the box, so no seam shows.
                DrawTriangle(c + new Vector2(-u * 0.45f, -u * 0.25f), c + new Vector2(-u * 0.45f, u * 0.25f), c + new Vector2(u * 0.05f, u * 0.7f), W);
                DrawTriangle(c + new Vector2(-u * 0.45f, -u * 0.25f), c + new Vector2(u * 0.05f, u * 0.7f), c + new Vector2(u * 0.05f, -u * 0.7f), W);
                // The switch compared a lower-case copy, while name still has the caller's casing,
                // hence the comparison that ignores case.
                if (name.Equals("mute", StringComparison.OrdinalIgnoreCase))
                {
                    DrawLineEx(c + new Vector2(u * 0.25f, -u * 0.3f), c + new Vector2(u * 0.8f, u * 0.3f), u * 0.16f, W);
                    DrawLineEx(c + new Vector2(u * 0.8f, -u * 0.3f), c + new Vector2(u * 0.25f, u * 0.3f), u * 0.16f, W);
                }
                else DrawRing(c + new Vector2(u * 0.05f, 0), u * 0.45f, u * 0.6f, -50, 50, 12, W);
                return true;
            case "plus":
                DrawRectangleRec(new RL.Rectangle(c.X - u * 0.15f, c.Y - u * 0.65f, u * 0.3f, u * 1.3f), W);
                DrawRectangleRec(new RL.Rectangle(c.X - u * 0.65f, c.Y - u * 0.15f, u * 1.3f, u * 0.3f), W);
                return true;
            case "shield":
                {
                    var col = Tint(new RL.Color(80, 170, 255, 255), tint);
                    DrawRectangleRec(new RL.Rectangle(c.X - u * 0.65f, c.Y - u * 0.7f, u * 1.3f, u * 0.7f), col);
                    // Its top edge has the width of the rectangle and lies on its lower edge, at
                    // the centre line, so both read as one outline.
                    DrawTriangle(c + new Vector2(-u * 0.65f, 0), c + new Vector2(0, u * 0.85f), c + new Vector2(u * 0.65f, 0), col);
                    return true;
                }
            case "bolt":
                {
                    var col = Tint(new RL.Color(255, 220, 60, 255), tint);
                    DrawTriangle(c + new Vector2(u * 0.25f, -u * 0.9f), c + new Vector2(-u * 0.5f, u * 0.15f), c + new Vector2(u * 0.1f, u * 0.15f), col);
                    // The first triangle turned half a circle about the centre: (0.25, -0.9)
                    // becomes (-0.25, 0.9). They overlap between -0.15u and 0.15u, which joins the
                    // bolt.
                    DrawTriangle(c + new Vector2(-u * 0.1f, -u * 0.15f), c + new Vector2(-u * 0.25f, u * 0.9f), c + new Vector2(u * 0.5f, -u * 0.15f), col);
                    return true;
                }
            case "fire":
                DrawCircleV(c + new Vector2(0, u * 0.25f), u * 0.55f, Tint(new RL.Color(255, 110, 30, 255), tint));
                DrawTriangle(c + new Vector2(-u * 0.53f, u * 0.1f), c + new Vector2(0, -u * 0.9f), c + new Vector2(u * 0.53f, u * 0.1f), Tint(new RL.Color(255, 110, 30, 255), tint));
                // Lies wholly inside the larger circle, as 0.15u between the centres plus its
                // radius of 0.3u is below 0.55u.
                DrawCircleV(c + new Vector2(0, u * 0.4f), u * 0.3f, Tint(new RL.Color(255, 220, 90, 255), tint));
                return true;
            case "target":
                DrawRing(c, u * 0.62f, u * 0.8f, 0, 360, 32, W);
                DrawRing(c, u * 0.25f, u * 0.4f, 0, 360, 24, W);
                DrawRectangleRec(new RL.Rectangle(c.X - u * 0.06f, c.Y - u, u * 0.12f, u * 2f), W);
                DrawRectangleRec(new RL.Rectangle(c.X - u, c.Y - u * 0.06f, u * 2f, u * 0.12f), W);
                return true;
            case "cart":
                DrawRectangleRec(new RL.Rectangle(c.X - u * 0.55f, c.Y - u * 0.45f, u * 1.25f, u * 0.6f), W);
                // The handle ends exactly on the upper left corner of the basket.
                DrawLineEx(c + new Vector2(-u * 0.9f, -u * 0.7f), c + new Vector2(-u * 0.55f, -u * 0.45f), u * 0.14f, W);
                DrawCircleV(c + new Vector2(-u * 0.3f, u * 0.45f), u * 0.16f, W);
                DrawCircleV(c + new Vector2(u * 0.45f, u * 0.45f), u * 0.16f, W);
                return true;
        }
        // Reached only by a name without a case; nothing has been drawn then, so the caller is
        // free to show something else.
        return false;
    }

    /// <summary>
    /// Places ten points around the centre, alternating between the tips at r and the notches at
    /// 0.45r. The points live on the stack, so drawing a star allocates nothing on the heap.
    /// </summary>
    private static void Star(Vector2 c, float r, RL.Color col)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up as y points down, and steps by 36: point 0 is the
            // top tip, point 1 a notch at -54 degrees, point 2 a tip at -18.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        // The remainder wraps the last pair round to points 9 and 0, closing the outline without
        // reading past the end.
        for (int i = 0; i < 10; i++) DrawTriangle(c, pts[i], pts[(i + 1) % 10], col);
    }
}
