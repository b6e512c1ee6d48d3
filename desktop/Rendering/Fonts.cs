using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Rendering;

/// <summary>The game's TrueType fonts at a few sizes (a system font when one is found, else raylib's built-in one).</summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>
    /// Ascending order matters: Pick takes the first size large enough, and the atlas is filled in
    /// this order.
    /// </summary>
    private static readonly int[] Sizes = { 18, 36, 72, 128 };
    private readonly RL.Font[] regular = new RL.Font[Sizes.Length];
    private readonly RL.Font[] bold = new RL.Font[Sizes.Length];
    private bool trueType;

    public string Source { get; private set; } = "built-in";

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/TTF/LiberationSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf", "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf",
    };

    /// <summary>
    /// Replace returns the path unchanged when the name is not in it, so guesses equal to the path
    /// are dropped. "LiberationSans-Regular.ttf" gives "LiberationSans-Bold.ttf"; null means no
    /// such file exists.
    /// </summary>
    private static string? BoldFor(string path)
    {
        string[] guesses =
        {
            path.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"), path.Replace("-Regular.ttf", "-Bold.ttf"),
            path.Replace("segoeui.ttf", "segoeuib.ttf"), path.Replace("arial.ttf", "arialbd.ttf"), path.Replace("Arial.ttf", "Arial Bold.ttf"),
        };
        return guesses.FirstOrDefault(g => g != path && File.Exists(g));
    }

    /// <summary>
    /// Only these characters get a glyph; raylib draws others as its fallback. Each addition
    /// enlarges the pictures at all sizes, and so the room they need in the atlas.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x2764 });
        return list.ToArray();
    }

    public void Load()
    {
        var path = RegularCandidates.FirstOrDefault(File.Exists);
        // raylib warns about every glyph taller than the size asked for; that is expected for accents.
        SetTraceLogLevel(RL.TraceLogLevel.Error);
        try { LoadFrom(path); }
        finally { SetTraceLogLevel(RL.TraceLogLevel.Warning); }
        ShareOneTexture();
    }

    /// <summary>
    /// The gap keeps bilinear filtering from blending the edges of neighbouring pictures.
    /// </summary>
    private const int AtlasWidth = 2048, AtlasMaxHeight = 4096, Gap = 2;
    /// <summary>
    /// Id 0 means there is no shared texture and the fonts hold their own.
    /// </summary>
    private RL.Texture2D shared;

    /// <summary>Puts the fonts' pictures into one texture with a white corner that raylib's shapes use too: text,
    /// panels and icons then go out in one draw call, where each switch between them used to start a new one.
    /// Fonts that do not fit (the largest, if it comes to that) keep their own texture.</summary>
    private unsafe void ShareOneTexture()
    {
        if (!trueType) return;
        var fonts = new List<(bool Bold, int Index, RL.Image Picture)>();
        for (int i = 0; i < Sizes.Length; i++)
            for (int b = 0; b < 2; b++)
            {
                var img = LoadImageFromTexture((b == 1 ? bold : regular)[i].Texture);
                if (img.Data == null) continue;
                // Two bytes per pixel from here on, grey then alpha; the offsets and row copies
                // below rely on it.
                ImageFormat(ref img, RL.PixelFormat.UncompressedGrayAlpha);
                fonts.Add((b == 1, i, img));
            }
        // Shelves from the top: the white corner first, then the pictures, smallest sizes first so the ones used most fit.
        var places = new (int X, int Y)[fonts.Count];
        // The first picture starts at x = 6, past the corner and its gap. With pictures of 512 by
        // 512, the next go to 520, 1034 and 1548; the last would end at 2060, past 2048, so it
        // opens a new shelf at y = 514.
        int x = 4 + Gap, y = 0, shelf = 4, height = 0, fitted = 0;
        for (; fitted < fonts.Count; fitted++)
        {
            var img = fonts[fitted].Picture;
            if (img.Width > AtlasWidth) break;
            if (x + img.Width > AtlasWidth) { x = 0; y += shelf + Gap; shelf = 0; }
            // Stopping, not skipping, keeps the placed fonts a prefix of the list, so fitted alone
            // tells which ones moved.
            if (y + img.Height > AtlasMaxHeight) break;
            places[fitted] = (x, y);
            x += img.Width + Gap;
            shelf = Math.Max(shelf, img.Height);
            height = Math.Max(height, y + img.Height);
        }
        if (fitted > 0)
        {
            var atlas = GenImageColor(AtlasWidth, height, RL.Color.Blank);
            ImageFormat(ref atlas, RL.PixelFormat.UncompressedGrayAlpha);
            var dst = (byte*)atlas.Data;
            for (int py = 0; py < 4; py++)
                for (int px = 0; px < 4; px++) { dst[(py * AtlasWidth + px) * 2] = 255; dst[(py * AtlasWidth + px) * 2 + 1] = 255; }
            for (int f = 0; f < fitted; f++)
            {
                var img = fonts[f].Picture;
                var src = (byte*)img.Data;
                // Copied row by row because the atlas rows are wider than the picture's.
                for (int row = 0; row < img.Height; row++)
                    Buffer.MemoryCopy(src + row * img.Width * 2, dst + ((places[f].Y + row) * AtlasWidth + places[f].X) * 2, img.Width * 2, img.Width * 2);
            }
            shared = LoadTextureFromImage(atlas);
            UnloadImage(atlas);
            // If the upload failed, the fonts are untouched and go on using their own textures.
            if (shared.Id != 0)
            {
                SetTextureFilter(shared, RL.TextureFilter.Bilinear);
                for (int f = 0; f < fitted; f++)
                {
                    var set = fonts[f].Bold ? bold : regular;
                    // Font is a struct, so without ref the new texture would be set on a copy.
                    ref var font = ref set[fonts[f].Index];
                    UnloadTexture(font.Texture);
                    font.Texture = shared;
                    // Glyph rectangles were relative to the font's own picture: one at (10, 20) in
                    // a picture placed at (6, 0) becomes (16, 20).
                    for (int g = 0; g < font.GlyphCount; g++) { font.Recs[g].X += places[f].X; font.Recs[g].Y += places[f].Y; }
                }
                // The middle of the white corner, clear of the filtering at its edge.
                SetShapesTexture(shared, new RL.Rectangle(1, 1, 2, 2));
            }
        }
        // These are copies in main memory, freed whether or not their font fitted.
        foreach (var f in fonts) UnloadImage(f.Picture);
    }

    private void LoadFrom(string? path)
    {
        var cps = Codepoints();
        if (path != null)
        {
            // Without a bold file the regular one is loaded a second time, so each slot owns its
            // glyph data and can be shifted and unloaded separately.
            var boldPath = BoldFor(path) ?? path;
            bool ok = true;
            for (int i = 0; i < Sizes.Length && ok; i++)
            {
                regular[i] = LoadFontEx(path, Sizes[i], cps, cps.Length);
                bold[i] = LoadFontEx(boldPath, Sizes[i], cps, cps.Length);
                ok = regular[i].Texture.Id != 0 && bold[i].Texture.Id != 0 && regular[i].GlyphCount > 0;
                if (ok)
                {
                    SetTextureFilter(regular[i].Texture, RL.TextureFilter.Bilinear);
                    SetTextureFilter(bold[i].Texture, RL.TextureFilter.Bilinear);
                }
            }
            if (ok) { trueType = true; Source = path; return; }
        }
        var d = GetFontDefault();
        // One failed size brings the built-in font to all sizes, so the two kinds never mix.
        for (int i = 0; i < Sizes.Length; i++) regular[i] = bold[i] = d;
    }

    /// <summary>
    /// Takes the smallest size that is at least 95% of the one asked for, allowing slight
    /// enlargement: 37 needs 35.15 and gets 36, while 38 needs 36.1 and gets 72. Beyond the
    /// largest, 128 is scaled up.
    /// </summary>
    private RL.Font Pick(float size, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size * 0.95f) return set[i];
        return set[^1];
    }

    /// <summary>
    /// Measure and Draw must both use this, or measured widths would not match the drawn text.
    /// </summary>
    private float Spacing(float size) => trueType ? 0f : MathF.Max(1f, size / 10f);

    public float Measure(string text, float size, bool isBold = false) => Measure(text.AsSpan(), size, isBold);

    public unsafe float Measure(ReadOnlySpan<char> text, float size, bool isBold = false)
    {
        if (text.Length == 0) return 0f;
        fixed (byte* p = Utf8(text)) return MeasureTextEx(Pick(size, isBold), (sbyte*)p, size, Spacing(size)).X;
    }

    public void Draw(string text, Vector2 topLeft, float size, RL.Color color, bool isBold = false) => Draw(text.AsSpan(), topLeft, size, color, isBold);

    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RL.Color color, bool isBold = false)
    {
        if (text.Length == 0 || color.A == 0) return;
        fixed (byte* p = Utf8(text))
            DrawTextEx(Pick(size, isBold), (sbyte*)p, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, Spacing(size), color);
    }

    // The text handed to raylib, in one buffer kept for every call: a piece of a line needs no string of its own, and
    // no native copy is made and freed per text. Drawing happens on the main thread only.
    private byte[] utf8 = new byte[256];

    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < most) utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public void Dispose()
    {
        // Also makes a second call do nothing, since the flag is cleared at the end.
        if (!trueType) return;
        for (int i = 0; i < Sizes.Length; i++)
        {
            // The shared texture goes once, below.
            if (regular[i].Texture.Id == shared.Id) regular[i].Texture = default;
            if (bold[i].Texture.Id == shared.Id) bold[i].Texture = default;
            UnloadFont(regular[i]);
            UnloadFont(bold[i]);
        }
        if (shared.Id != 0)
        {
            // Shapes go back to raylib's default white texture before the shared one is deleted;
            // otherwise later shapes would sample a texture that is gone.
            SetShapesTexture(new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 }, new RL.Rectangle(0, 0, 1, 1));
            UnloadTexture(shared);
            shared = default;
        }
        trueType = false;
    }
}
