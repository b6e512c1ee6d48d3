using System.Numerics;
using Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Rendering;

/// <summary>Draws canvases (images, texts, buttons, input fields), the immediate-mode GUI and the overlays.</summary>
internal sealed class UiRenderer
{
    private readonly GpuResources gpu;
    private readonly Fonts fonts;

    /// <summary>
    /// A text drawn by DrawText raises both this and TextsDrawn, while text an overlay draws on its
    /// surface raises TextsDrawn alone, the overlay itself being one element.
    /// </summary>
    public int ElementsDrawn { get; private set; }
    public int TextsDrawn { get; private set; }
    public int CanvasesDrawn { get; private set; }

    public UiRenderer(GpuResources gpu, Fonts fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    /// <summary>An interactable button was under the pointer this frame (the window shows a hand cursor).</summary>
    public bool AnyHovered { get; private set; }

    /// <summary>The shader shapes are drawn with: they read only the white corner of the text atlas, so it skips the
    /// texture fetch that a software rasteriser pays for in every pixel of a panel. Texts and pictures keep raylib's own.</summary>
    public RL.Shader? PlainShapes { get; set; }

    private bool plainOn;

    /// <summary>Below this many pixels a shape is not worth a change of shader (each change is a draw call of its own);
    /// it goes with whichever shader is on.</summary>
    private const float PlainArea = 16384;

    private void Shapes(Rect r) => Shapes(r.Width * r.Height);

    private void Shapes(float area)
    {
        if (plainOn || area < PlainArea || PlainShapes is not { } s) return;
        BeginShaderMode(s);
        plainOn = true;
    }

    private void Textured()
    {
        if (!plainOn) return;
        EndShaderMode();
        plainOn = false;
    }

    /// <summary>Back to raylib's shader once the UI is drawn.</summary>
    public void EndShapes() => Textured();

    public void ResetCounts()
    {
        ElementsDrawn = TextsDrawn = CanvasesDrawn = 0;
        AnyHovered = false;
        clearedBars = null;
        drawnTop = float.PositiveInfinity;
        drawnBottom = float.NegativeInfinity;
    }

    // Bars whose colour the screen's clear already put in the top and bottom rows (screen units): a software rasteriser
    // pays for a drawn bar in every pixel, for a whole-screen clear in none.
    private List<Image>? clearedBars;
    private float clearedTop, clearedBottom, clearedScreenH;
    // How far up and down what the UI drew so far reaches: the clear stands in for a bar only where nothing was drawn yet.
    private float drawnTop, drawnBottom;

    /// <summary>This frame's screen was cleared to these bars' colour, and its top and bottom rows (screen units) were
    /// left so; the bars are drawn only where something else may have come in between.</summary>
    public void BarsCleared(List<Image> bars, float top, float bottom, float screenHeight)
    {
        clearedBars = bars;
        (clearedTop, clearedBottom, clearedScreenH) = (top, bottom, screenHeight);
    }

    public void NoBarsCleared() => clearedBars = null;

    /// <summary>The rows of a bar still to draw over a screen whose top and bottom rows were cleared to its colour:
    /// not those of the clear that nothing drawn before it reaches into.</summary>
    internal static (float Y0, float Y1) LeftToDraw(float y, float yMax, float screenH, float clearedTop, float clearedBottom,
        float drawnTop, float drawnBottom)
    {
        float y0 = y, y1 = yMax;
        // Left to the clear: the bar's rows above t (below b), so long as nothing drew on them first.
        if (y <= 0 && MathF.Max(y, clearedTop) is var t && drawnTop >= MathF.Min(t, yMax)) y0 = t;
        if (yMax >= screenH && MathF.Min(yMax, screenH - clearedBottom) is var b && drawnBottom <= MathF.Max(b, y)) y1 = b;
        return (y0, y1);
    }

    private void Drawn(Rect r, float margin)
    {
        drawnTop = MathF.Min(drawnTop, r.Y - margin);
        drawnBottom = MathF.Max(drawnBottom, r.YMax + margin);
    }

    private static RL.Color Rl(Platform.Rendering.Color c) => GpuResources.ToRl(c);
    /// <summary>
    /// The second colour is the tint, and the order matters: a tint channel above 1 multiplies and
    /// then also adds its excess, so even dark colours brighten. A channel of 0.2 under a tint of
    /// 1.14 gives 0.228 + 0.14 = 0.368. Up to 1 it is a plain product, and alpha is always one.
    /// </summary>
    private static Platform.Rendering.Color Mul(Platform.Rendering.Color a, Platform.Rendering.Color b)
        => new(MathF.Min(1f, a.R * b.R + MathF.Max(0, b.R - 1f)), MathF.Min(1f, a.G * b.G + MathF.Max(0, b.G - 1f)), MathF.Min(1f, a.B * b.B + MathF.Max(0, b.B - 1f)), a.A * b.A);
    private static RL.Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Maps an element's canvas rectangle to screen pixels, and the canvas's pixels per reference unit.</summary>
    private readonly record struct Mapping(bool World, float K, Vector2 Center, Rect Root);

    // The player's text size for the canvases being drawn; world-space labels keep theirs.
    private float textScale = 1f;

    // Set while what is drawn lies under a later opaque image over the whole screen (a loading panel over the menu):
    // it is walked for its buttons' hover but not drawn. Cleared on reaching that image.
    private GameObject? coverFrom;
    private bool covered;

    /// <summary>Draws the canvases; <paramref name="cover"/> is this frame's last plain opaque image over the whole
    /// screen (see <see cref="OpaqueBands(GameHost, List{Image}, out GameObject)"/>), under which nothing is drawn.</summary>
    public void DrawCanvases(GameHost host, GameObject? cover)
    {
        RL.Rlgl.DisableBackfaceCulling();
        textScale = 1f;
        var canvases = host.Ui.CanvasesInOrder();
        coverFrom = cover;
        covered = coverFrom != null;
        // By index: a foreach over the read-only list would box its enumerator.
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].RenderMode == RenderMode.WorldSpace) DrawWorldCanvas(host, canvases[i]);
        textScale = Math.Clamp(host.Globals<UiTextScale>().Scale, 1f, 2f);
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] is var c && c.RenderMode != RenderMode.WorldSpace)
            {
                CanvasesDrawn++;
                var m = new Mapping(false, c.ScaleFactor(host.ScreenWidth, host.ScreenHeight), default, default);
                DrawNode(c.GameObject, m, Vector2.Zero);
            }
        textScale = 1f;
        covered = false;
        coverFrom = null;
        RL.Rlgl.EnableBackfaceCulling();
    }

    // An image that paints every pixel of its rectangle in one opaque colour, whatever the pointer does; null if not.
    private static Image? PlainOpaque(GameObject go, out Rect r)
    {
        r = default;
        if (go.GetComponent<RectTransform>() is not { } rt || go.GetComponent<Image>() is not { IsActiveAndEnabled: true } img
            || img.Color.A < 1f || img.Texture != null || img.Icon != null || img.CornerRadius > 0 || img.Type == ImageType.Filled) return null;
        r = rt.ScreenRect;
        return img;
    }

    /// <summary>How far down from the top and up from the bottom of the screen (in the host's screen units) plain opaque
    /// images the width of the screen cover it (a cutscene's bars, a black fade): the 3D there is never seen.</summary>
    /// <remarks>The images found go into <paramref name="found"/> when it is given.</remarks>
    internal static (float Top, float Bottom) OpaqueBands(GameHost host, List<Image>? found = null) => OpaqueBands(host, found, out _);

    /// <summary>As above, and <paramref name="cover"/> is the last such image, in drawing order, over the whole screen
    /// (a loading panel over the menu): what is drawn before it is never seen.</summary>
    internal static (float Top, float Bottom) OpaqueBands(GameHost host, List<Image>? found, out GameObject? cover)
    {
        float top = 0, bottom = 0;
        cover = null;
        found?.Clear();
        var canvases = host.Ui.CanvasesInOrder();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].RenderMode != RenderMode.WorldSpace) Bands(canvases[i].GameObject, host.ScreenWidth, host.ScreenHeight, ref top, ref bottom, found, ref cover);
        return (top, bottom);
    }

    /// <summary>The one colour all these bars are drawn in, when they share it and nothing but that colour is drawn for
    /// them (no outline): then a clear of the screen to it can stand in for them.</summary>
    internal static RL.Color? OneColour(List<Image> bars)
    {
        if (bars.Count == 0) return null;
        var c = Rl(bars[0].Color);
        for (int i = 0; i < bars.Count; i++)
            if (bars[i].Outline != null || !Same(Rl(bars[i].Color), c)) return null;
        return c;

        static bool Same(RL.Color a, RL.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    }

    private static void Bands(GameObject go, float w, float h, ref float top, ref float bottom, List<Image>? found, ref GameObject? cover)
    {
        // A button's look moves with the pointer (tint, a pressed sink), and with it all it holds.
        if (!go.ActiveInHierarchy || go.GetComponent<Button>() != null) return;
        if (PlainOpaque(go, out var r) is { } img)
        {
            if (r.X <= 0 && r.XMax >= w && (r.Y <= 0 || r.YMax >= h))
            {
                if (r.Y <= 0) top = MathF.Max(top, r.YMax);
                if (r.YMax >= h) bottom = MathF.Max(bottom, h - r.Y);
                if (r.Y <= 0 && r.YMax >= h) cover = go;
                found?.Add(img);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Bands(children[i].GameObject, w, h, ref top, ref bottom, found, ref cover);
    }

    /// <summary>
    /// Places a world canvas as a flat, screen-facing picture: only its position and horizontal
    /// scale are used, not its rotation. It is left out when there is no main camera or no
    /// RectTransform to measure from.
    /// </summary>
    private void DrawWorldCanvas(GameHost host, Canvas c)
    {
        var cam = Camera.Main;
        var rt = c.GetComponent<RectTransform>();
        if (cam == null || rt == null) return;
        var sp = cam.WorldToScreenPoint(c.Transform.Position);
        // A point at or before the near plane has no usable projection, and a depth of zero would
        // break the division below.
        if (sp.Z <= cam.NearClipPlane) return;
        // Pixels per world unit at the canvas's depth. The field of view is in degrees, so PI /
        // 360 gives half the angle in radians: 1080 pixels high, 60 degrees and depth 10 give 1080
        // / (20 * 0.577), about 93.5.
        float ppu = cam.Orthographic ? host.ScreenHeight / (2f * cam.OrthographicSize)
            : host.ScreenHeight / (2f * sp.Z * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));
        float k = MathF.Abs(c.Transform.LossyScale.X) * ppu;
        // A canvas too tiny to see, or blown up beyond reason close to the camera, is dropped
        // before it is counted.
        if (k < 1e-4f || k > 1e4f) return;
        CanvasesDrawn++;
        // Screen points count y from the bottom while drawing counts it from the top, hence the
        // subtraction.
        var m = new Mapping(true, k, new Vector2(sp.X, host.ScreenHeight - sp.Y), rt.CanvasRect);
        DrawNode(c.GameObject, m, Vector2.Zero);
    }

    private static Rect ScreenRect(RectTransform rt, in Mapping m)
    {
        if (!m.World) return rt.ScreenRect;
        var r = rt.CanvasRect;
        var rc = m.Root.Center;
        // Canvas y grows upwards, so the top edge, r.Y + r.Height, becomes the screen y. With the
        // root centred on 0, K 0.5 and Center (400, 300), the rectangle (-20, 10, 40, 20) lands at
        // (390, 285) with size 20 by 10.
        return new Rect(m.Center.X + (r.X - rc.X) * m.K, m.Center.Y - (r.Y + r.Height - rc.Y) * m.K, r.Width * m.K, r.Height * m.K);
    }

    private void DrawNode(GameObject go, in Mapping m, Vector2 offset)
    {
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            var rect = ScreenRect(rt, m);
            rect = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
            var button = go.GetComponent<Button>();
            var tint = Platform.Rendering.Color.White;
            if (button != null && button.IsActiveAndEnabled)
            {
                if (!button.Interactable) tint = new Platform.Rendering.Color(0.62f, 0.62f, 0.66f, 0.8f);
                else if (button.IsPressed) tint = button.PressedColor;
                else if (button.IsHovered)
                {
                    // The highlight colour, then a lift towards white so hovering reads on any colour.
                    var h = button.HighlightedColor;
                    tint = new Platform.Rendering.Color(h.R * 1.14f, h.G * 1.14f, h.B * 1.14f, h.A);
                    AnyHovered = true;
                }
                else tint = button.NormalColor;
                if (button.IsPressed && button.Interactable)
                {
                    // A pressed button sinks a little, with everything on it.
                    float sink = MathF.Max(1f, 2f * m.K);
                    offset += new Vector2(0, sink);
                    rect = rect with { Y = rect.Y + sink };
                }
            }
            if (go == coverFrom) covered = false;
            if (!covered) DrawParts(go, rect, tint, m.K, button is { IsHovered: true, Interactable: true });
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].GameObject, m, offset);
    }

    private void DrawParts(GameObject go, Rect rect, Platform.Rendering.Color tint, float k, bool hovered)
    {
        var image = go.GetComponent<Image>();
        if (image != null && image.IsActiveAndEnabled)
        {
            if (clearedBars != null && clearedBars.Contains(image))
            {
                var (y0, y1) = LeftToDraw(rect.Y, rect.YMax, clearedScreenH, clearedTop, clearedBottom, drawnTop, drawnBottom);
                if (y1 > y0) DrawImage(image, rect with { Y = y0, Height = y1 - y0 }, tint, k, false);
                else ElementsDrawn++;
            }
            else DrawImage(image, rect, tint, k, hovered);
            // An outline or a pressed sink may reach a little past the rectangle.
            Drawn(rect, 2f * k + 2f);
        }
        var text = go.GetComponent<Text>();
        if (text != null && text.IsActiveAndEnabled)
        {
            Drawn(rect, text.FontSize * k * textScale + 2f);
            DrawText(text.Value, rect, text.FontSize * k, Mul(text.Color, tint.A < 1 ? tint : Platform.Rendering.Color.White),
                text.Alignment, text.FontStyle is Platform.Ui.FontStyle.Bold or Platform.Ui.FontStyle.BoldAndItalic, text.WrapLines, text.Shadow, k);
        }
        var field = go.GetComponent<InputField>();
        if (field != null && field.IsActiveAndEnabled) { Drawn(rect, 24f * k * textScale + 2f); DrawField(field, rect, k); }
    }

    private void DrawImage(Image img, Rect r, Platform.Rendering.Color tint, float k, bool hovered)
    {
        var color = Mul(img.Color, tint);
        if (color.A <= 0.002f || r.Width <= 0 || r.Height <= 0) return;
        ElementsDrawn++;
        var tex = gpu.Texture(img.Texture);
        bool flippedSource = img.Texture != null;
        if (img.Type == ImageType.Filled && img.FillAmount < 0.999f)
        {
            if (img.FillAmount <= 0.001f) return;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    {
                        float w = r.Width * img.FillAmount;
                        var clip = img.FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                        BeginClip(clip);
                        DrawShape(img, r, color, tex, flippedSource, k);
                        EndScissorMode();
                        return;
                    }
                case FillMethod.Vertical:
                    {
                        float h = r.Height * img.FillAmount;
                        var clip = img.FillOrigin == 1 ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
                        BeginClip(clip);
                        DrawShape(img, r, color, tex, flippedSource, k);
                        EndScissorMode();
                        return;
                    }
                default:
                    DrawRadial(img, r, color, tex);
                    return;
            }
        }
        DrawShape(img, r, color, tex, flippedSource, k);
        if (hovered && tex == null && img.Icon == null)
        {
            // A soft sheen on hover, so a button reads as live even with plain colours.
            float round = img.CornerRadius > 0 ? MathF.Min(1f, 2 * img.CornerRadius * k / MathF.Min(r.Width, r.Height)) : 0f;
            var sheen = new RL.Color((byte)255, (byte)255, (byte)255, (byte)34);
            Shapes(r);
            if (round > 0) Rounded(r, round, 8, sheen); else DrawRectangleRec(R(r), sheen);
        }
    }

    /// <summary>A filled rounded rectangle, with raylib's meaning of roundness (the radius is that part of half the
    /// shorter side). With the plain shader on it is seven quads whose corners that shader cuts; with raylib's, raylib's fans.</summary>
    private void Rounded(Rect r, float roundness, int segments, RL.Color c)
    {
        float rad = MathF.Min(1f, roundness) * MathF.Min(r.Width, r.Height) / 2f;
        if (rad <= 0f) { DrawRectangleRec(R(r), c); return; }
        // Only the plain shader cuts: switching to it for a small panel costs a draw call, and a cut in raylib's own
        // shading costs more in every text's pixels than the fans do.
        if (!plainOn) { DrawRectangleRounded(R(r), roundness, segments, c); return; }
        float x0 = r.X, x1 = r.X + rad, x2 = r.XMax - rad, x3 = r.XMax;
        float y0 = r.Y, y1 = r.Y + rad, y2 = r.YMax - rad, y3 = r.YMax;
        RL.Rlgl.SetTexture(GetShapesTexture().Id);
        RL.Rlgl.Begin(7); // quads, as raylib's own rectangles, so they share its draw call
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quad(x1, y0, x2, y3, 2, 2, 2, 2);
        Quad(x0, y1, x1, y2, 2, 2, 2, 2);
        Quad(x2, y1, x3, y2, 2, 2, 2, 2);
        Quad(x0, y0, x1, y1, 3, 3, 2, 2);
        Quad(x2, y0, x3, y1, 2, 3, 3, 2);
        Quad(x0, y2, x1, y3, 3, 2, 2, 3);
        Quad(x2, y2, x3, y3, 2, 2, 3, 3);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    /// <summary>A rounded rectangle's outline, as raylib's: a band of the given thickness just outside the rectangle,
    /// its corners on the same centres as the fill's.</summary>
    private void RoundedLines(Rect r, float roundness, int segments, float thick, RL.Color c)
    {
        float rad = MathF.Min(1f, roundness) * MathF.Min(r.Width, r.Height) / 2f;
        if (rad <= 0f || thick <= 0f || !plainOn) { DrawRectangleRoundedLinesEx(R(r), roundness, segments, thick, c); return; }
        float outer = rad + thick;
        float band = 4f * (1f + MathF.Round(rad / outer * 1023f));
        float x0 = r.X - thick, x1 = r.X + rad, x2 = r.XMax - rad, x3 = r.XMax + thick;
        float y0 = r.Y - thick, y1 = r.Y + rad, y2 = r.YMax - rad, y3 = r.YMax + thick;
        RL.Rlgl.SetTexture(GetShapesTexture().Id);
        RL.Rlgl.Begin(7);
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quad(x1, y0, x2, r.Y, 2, 2, 2, 2);
        Quad(x1, r.YMax, x2, y3, 2, 2, 2, 2);
        Quad(x0, y1, r.X, y2, 2, 2, 2, 2);
        Quad(r.XMax, y1, x3, y2, 2, 2, 2, 2);
        Quad(x0, y0, x1, y1, 3, 3 + band, 2, 2 + band);
        Quad(x2, y0, x3, y1, 2, 3 + band, 3, 2 + band);
        Quad(x0, y2, x1, y3, 3, 2 + band, 2, 3 + band);
        Quad(x2, y2, x3, y3, 2, 2 + band, 3, 3 + band);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    // Counter-clockwise on screen like raylib's; the coordinates run linearly from the left/top edge to the right/bottom.
    private static void Quad(float ax, float ay, float bx, float by, float ul, float vt, float ur, float vb)
    {
        RL.Rlgl.TexCoord2f(ul, vt); RL.Rlgl.Vertex2f(ax, ay);
        RL.Rlgl.TexCoord2f(ul, vb); RL.Rlgl.Vertex2f(ax, by);
        RL.Rlgl.TexCoord2f(ur, vb); RL.Rlgl.Vertex2f(bx, by);
        RL.Rlgl.TexCoord2f(ur, vt); RL.Rlgl.Vertex2f(bx, ay);
    }

    // Begin and end in the caller, not a callback: a lambda over the caller's arguments is a new object per draw.
    private static void BeginClip(Rect clip)
        => BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));

    private void DrawShape(Image img, Rect r, Platform.Rendering.Color color, RL.Texture2D? tex, bool flipped, float k)
    {
        var c = Rl(color);
        if (tex is { } t)
        {
            var dest = r;
            if (img.PreserveAspect && t.Height > 0)
            {
                float aspect = t.Width / (float)t.Height;
                float w = MathF.Min(r.Width, r.Height * aspect), h = w / aspect;
                dest = new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
            }
            // Our pictures start at the bottom row, the screen at the top.
            var src = new RL.Rectangle(0, flipped ? t.Height : 0, t.Width, flipped ? -t.Height : t.Height);
            Textured();
            DrawTexturePro(t, src, R(dest), Vector2.Zero, 0, c);
        }
        else if (img.Icon != null)
        {
            Shapes(r);
            if (!Icons.Draw(img.Icon, R(r), c)) DrawRectangleRounded(R(r), 0.3f, 6, c);
        }
        else if (img.CornerRadius > 0)
        {
            Shapes(r);
            Rounded(r, Roundness(img, r, k), 10, c);
        }
        else { Shapes(r); DrawRectangleRec(R(r), c); }

        if (img.Outline is { } o && tex == null && img.Icon == null)
        {
            float thick = MathF.Max(1f, 2f * k);
            if (img.CornerRadius > 0)
                RoundedLines(r, Roundness(img, r, k), 10, thick, Rl(o));
            else DrawRectangleLinesEx(R(r), thick, Rl(o));
        }
    }

    /// <summary>An image's corner radius (scaled by <paramref name="k"/>) as raylib's roundness of its rectangle; its fill and
    /// its outline share the corners' centres.</summary>
    private static float Roundness(Image img, Rect r, float k)
        => MathF.Min(1f, 2 * img.CornerRadius * k / MathF.Max(1f, MathF.Min(r.Width, r.Height)));

    private void DrawRadial(Image img, Rect r, Platform.Rendering.Color color, RL.Texture2D? tex)
    {
        // Sweep a fan from the centre (or the edge or corner for the half and quarter fills), clipped to the box.
        float sweep = img.FillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f } * img.FillAmount;
        Vector2 center; float start;
        switch (img.FillMethod)
        {
            case FillMethod.Radial90: center = new Vector2(r.X, r.YMax); start = -90f; break;
            case FillMethod.Radial180: center = new Vector2(r.Center.X, r.YMax); start = 180f; break;
            default: center = r.Center; start = -90f; break;
        }
        float dir = img.FillClockwise ? 1f : -1f;
        int steps = Math.Max(3, (int)(sweep / 4f));
        var c = Rl(color);
        // Untextured, it reads the shapes' white texels like every other shape (the UI shader then skips the fetch).
        var shapes = GetShapesTexture();
        var corner = GetShapesTextureRectangle();
        Vector2? plain = tex == null ? new Vector2((corner.X + corner.Width / 2) / Math.Max(1, shapes.Width), (corner.Y + corner.Height / 2) / Math.Max(1, shapes.Height)) : null;
        if (tex == null) Shapes(r); else Textured();
        RL.Rlgl.SetTexture(tex?.Id ?? shapes.Id);
        RL.Rlgl.Begin(4); // triangles
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = EdgePoint(r, center, start);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(r, center, start + dir * sweep * i / steps);
            Vert(center, r, plain); Vert(prev, r, plain); Vert(next, r, plain);
            prev = next;
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);

        static void Vert(Vector2 p, Rect r, Vector2? plain)
        {
            if (plain is { } uv) RL.Rlgl.TexCoord2f(uv.X, uv.Y);
            else RL.Rlgl.TexCoord2f((p.X - r.X) / r.Width, 1f - (p.Y - r.Y) / r.Height);
            RL.Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Where a ray from the centre at an angle (degrees, 0 = right, 90 = down on screen) leaves the box.</summary>
    private static Vector2 EdgePoint(Rect r, Vector2 c, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The nearest side along the ray wins, and an axis the ray barely moves along is skipped
        // to avoid dividing by nearly zero. In a 100 by 50 box, 45 degrees from the centre meets
        // the right side at 70.7 and the bottom at 35.4, so the point is (75, 50).
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, (r.X - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, (r.Y - c.Y) / d.Y);
        // A ray that points straight out of the box from a centre on its edge collapses onto that
        // centre.
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }

    public void DrawText(string value, Rect r, float size, Platform.Rendering.Color color, TextAnchor align, bool bold, bool wrap, Platform.Rendering.Color? shadow, float k)
    {
        if (string.IsNullOrEmpty(value) || color.A <= 0.002f || size < 1f) return;
        TextsDrawn++;
        ElementsDrawn++;
        var (ax, ay) = TextLayout.Align(align);
        // One line that fits at the player's text size, the usual label: drawn as it is, with no line list made every frame.
        float scaled = size * MathF.Max(1f, textScale);
        if (value.IndexOf('\n') < 0)
        {
            float w = fonts.Measure(value, scaled, bold);
            bool oneLine = !wrap || r.Width <= 0 || w <= r.Width;
            if (oneLine && (scaled <= size || (scaled <= r.Height + 0.5f && w <= r.Width + 0.5f)))
            {
                float lx = r.X + (r.Width - w) * ax, ly = r.Y + (r.Height - scaled) * ay;
                float psh = MathF.Max(1f, scaled / 18f);
                Textured();
                if (shadow is { } sc && sc.A > 0) fonts.Draw(value, new Vector2(lx + psh, ly + psh), scaled, Rl(sc with { A = sc.A * color.A }), bold);
                fonts.Draw(value, new Vector2(lx, ly), scaled, Rl(color), bold);
                return;
            }
        }
        var layout = Layout(value, r, size, wrap, bold);
        size = layout.Size;
        var lines = layout.Lines;
        float lineH = size * 1.15f;
        float total = lines.Count * lineH - (lineH - size);
        float y = r.Y + (r.Height - total) * ay;
        float sh = MathF.Max(1f, size / 18f);
        Textured();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = value.AsSpan(lines[i].Start, lines[i].Length);
            float x = r.X + (r.Width - layout.Widths[i]) * ax;
            if (shadow is { } s && s.A > 0) fonts.Draw(line, new Vector2(x + sh, y + sh), size, Rl(s with { A = s.A * color.A }), bold);
            fonts.Draw(line, new Vector2(x, y), size, Rl(color), bold);
            y += lineH;
        }
    }

    // Wrapped texts keep their lines from frame to frame, in slots reused by the least recently drawn: a text that
    // changes (a count, a typed briefing) is laid out into a slot's lists, which grow only past their longest text.
    private readonly record struct LayoutKey(string Text, float Width, float Height, float Size, float Scale, bool Wrap, bool Bold);
    private sealed class LaidOut
    {
        public LayoutKey Key;
        public float Size;
        public long Used;
        public readonly List<(int Start, int Length)> Lines = new(8);
        public readonly List<float> Widths = new(8);
    }
    private const int LayoutSlots = 128; // more than any screen shows wrapped at once
    private readonly Dictionary<LayoutKey, LaidOut> layouts = new(LayoutSlots);
    private readonly LaidOut[] slots = Enumerable.Range(0, LayoutSlots).Select(_ => new LaidOut()).ToArray();
    private int slotsUsed;
    private long layoutClock;

    private readonly struct FontMeasure(Fonts fonts, bool bold) : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float size) => fonts.Measure(text, size, bold);
    }

    private LaidOut Layout(string value, Rect r, float size, bool wrap, bool bold)
    {
        var key = new LayoutKey(value, r.Width, r.Height, size, textScale, wrap, bold);
        layoutClock++;
        if (layouts.TryGetValue(key, out var kept)) { kept.Used = layoutClock; return kept; }
        LaidOut slot;
        if (slotsUsed < slots.Length) slot = slots[slotsUsed++];
        else
        {
            slot = slots[0];
            foreach (var s in slots) if (s.Used < slot.Used) slot = s;
            layouts.Remove(slot.Key);
        }
        var m = new FontMeasure(fonts, bold);
        slot.Size = TextLayout.Fit(value, r, size, textScale, wrap, ref m, slot.Lines);
        slot.Widths.Clear();
        foreach (var (start, length) in slot.Lines) slot.Widths.Add(fonts.Measure(value.AsSpan(start, length), slot.Size, bold));
        slot.Key = key;
        slot.Used = layoutClock;
        layouts.Add(key, slot);
        return slot;
    }

    private void DrawField(InputField f, Rect r, float k)
    {
        float size = MathF.Min(r.Height * 0.55f, 30f * k);
        float pad = 10f * k;
        var inner = new Rect(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        bool empty = f.Text.Length == 0;
        var shown = empty ? f.Placeholder : f.Text;
        var color = empty ? new Platform.Rendering.Color(0.45f, 0.47f, 0.52f, 0.9f) : new Platform.Rendering.Color(0.08f, 0.09f, 0.12f);
        float w = fonts.Measure(f.Text, size);
        // Long entries scroll so the caret stays in view.
        float shift = MathF.Max(0, w - inner.Width + 4);
        BeginClip(inner);
        Textured();
        if (shown.Length > 0) fonts.Draw(shown, new Vector2(inner.X - (empty ? 0 : shift), inner.Y + (inner.Height - size) / 2), size, Rl(color));
        if (f.IsFocused && (GetTime() % 1.0) < 0.55)
        {
            float cx = inner.X + (empty ? 0 : w - shift) + 1;
            DrawRectangleRec(new RL.Rectangle(cx, inner.Y + (inner.Height - size * 1.1f) / 2, MathF.Max(1.5f, 2f * k), size * 1.1f), new RL.Color(30, 110, 230, 255));
        }
        EndScissorMode();
        if (f.IsFocused) { DrawRectangleLinesEx(R(r), MathF.Max(1f, 2f * k), new RL.Color(60, 140, 255, 220)); }
        TextsDrawn++;
        ElementsDrawn++;
    }

    public void DrawGui(GameHost host)
    {
        RL.Rlgl.DisableBackfaceCulling();
        var commands = host.Gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            var style = cmd.Style ?? GUI.DefaultLabel;
            switch (cmd.Kind)
            {
                case GuiCommandKind.Label:
                    DrawText(cmd.Text ?? "", cmd.Rect, style.FontSize, Mul(style.TextColor, cmd.Tint), style.Alignment,
                        style.FontStyle is Platform.Ui.FontStyle.Bold or Platform.Ui.FontStyle.BoldAndItalic, style.WordWrap, new Platform.Rendering.Color(0, 0, 0, 0.55f), 1f);
                    break;
                case GuiCommandKind.Texture:
                    if (gpu.Texture(cmd.Texture) is { } t)
                    {
                        ElementsDrawn++;
                        Textured();
                        DrawTexturePro(t, new RL.Rectangle(0, t.Height, t.Width, -t.Height), R(cmd.Rect), Vector2.Zero, 0, Rl(cmd.Tint));
                    }
                    break;
                case GuiCommandKind.Box:
                    ElementsDrawn++;
                    Shapes(cmd.Rect);
                    Rounded(cmd.Rect, 0.12f, 6, Rl(Mul(new Platform.Rendering.Color(0.06f, 0.07f, 0.1f, 0.72f), cmd.Tint)));
                    if (!string.IsNullOrEmpty(cmd.Text))
                        DrawText(cmd.Text, cmd.Rect with { Height = MathF.Min(cmd.Rect.Height, style.FontSize * 1.6f) }, style.FontSize, Mul(Platform.Rendering.Color.White, cmd.Tint), TextAnchor.UpperCenter, false, false, null, 1f);
                    break;
            }
        }
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The drawing surface overlays get: screen pixels from the top-left.</summary>
    public sealed class Surface(UiRenderer ui) : IOverlaySurface
    {
        public int Width { get; internal set; }
        public int Height { get; internal set; }
        public Vector2 Pointer { get; internal set; }
        public void FillRect(Rect r, Platform.Rendering.Color c) { ui.Shapes(r); DrawRectangleRec(R(r), Rl(c)); }
        public void DrawText(string text, Vector2 topLeft, float size, Platform.Rendering.Color c)
        {
            ui.TextsDrawn++;
            ui.Textured();
            ui.fonts.Draw(text ?? "", topLeft, size, Rl(c));
        }
        public float MeasureText(string text, float size) => ui.fonts.Measure(text ?? "", size);
    }

    // Kept between frames; an insertion sort keeps equal orders as listed (the list is a handful long).
    private readonly List<IOverlay> sortedOverlays = new();
    private Surface? overlaySurface; // one for every frame: its size and pointer are set before the overlays draw

    /// <summary>
    /// Moving back only past strictly greater orders keeps ties as listed: 5, 1, 5 becomes 1, first
    /// 5, second 5. The result is the shared list, valid until the next call or Clear; being a
    /// copy, it also lets an overlay change the host's list while it draws.
    /// </summary>
    private List<IOverlay> SortedByOrder(List<IOverlay> list)
    {
        var sorted = sortedOverlays;
        sorted.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            int j = sorted.Count;
            while (j > 0 && sorted[j - 1].Order > o.Order) j--;
            sorted.Insert(j, o);
        }
        return sorted;
    }

    /// <summary>Draws the shown overlays, lowest order first; the taps they take were routed in the frame's input step.</summary>
    public void DrawOverlays(GameHost host, Vector2 pointer)
    {
        var list = host.Rendering.Overlays;
        if (list.Count == 0) return;
        RL.Rlgl.DisableBackfaceCulling();
        var sorted = SortedByOrder(list);
        var surface = overlaySurface ??= new Surface(this);
        surface.Width = host.ScreenWidth;
        surface.Height = host.ScreenHeight;
        surface.Pointer = pointer;
        for (int i = 0; i < sorted.Count; i++)
        {
            var o = sorted[i];
            if (!o.Visible) continue;
            ElementsDrawn++;
            // One overlay's exception is logged and the loop goes on, so the others still draw and
            // the clean-up below still runs.
            try { o.Draw(surface); }
            catch (Exception e) { host.Log.Exception(e, "overlay"); }
        }
        sorted.Clear(); // holds no overlay between frames
        RL.Rlgl.EnableBackfaceCulling();
    }
}
