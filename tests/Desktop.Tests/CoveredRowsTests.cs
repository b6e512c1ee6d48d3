using System.Numerics;
using Desktop.Rendering;
using Game.Ui;
using Platform;
using Platform.Rendering;

namespace Desktop.Tests;

/// <summary>The 3D leaves out the rows a cutscene's opaque bars cover: only what surely hides it counts, and the rows that
/// are drawn come out in the same pixels.</summary>
public class CoveredRowsTests
{
    // A letterbox bar as the cutscene's, and the ways an image of the screen's width may fail to hide what is under it.
    [Theory]
    [InlineData("bars", 84f, 84f)]
    [InlineData("see-through", 0f, 0f)]
    [InlineData("narrow", 0f, 0f)]
    [InlineData("rounded", 0f, 0f)]
    [InlineData("button", 0f, 0f)]
    [InlineData("hidden", 0f, 0f)]
    [InlineData("half in", 42f, 42f)]
    [InlineData("filled", 0f, 0f)]
    public void Only_plain_opaque_bars_the_width_of_the_screen_cover_rows(string kind, float top, float bottom)
    {
        using var host = new GameHost();
        host.SceneManager.Register("S", _ =>
        {
            var canvas = UiKit.Canvas("Frame");
            foreach (var (anchor, sign) in new[] { (Anchor.Top, 1f), (Anchor.Bottom, -1f) })
            {
                var bar = UiKit.Element(canvas, "Bar", anchor, 0, 0, kind == "narrow" ? 1200 : 3000, 84);
                var img = UiKit.AddImage(bar, kind == "see-through" ? Color.Black.WithAlpha(0.85f) : Color.Black, corner: kind == "rounded" ? 6 : 0);
                if (kind == "filled") { img.Type = ImageType.Filled; img.FillAmount = 0.5f; }
                if (kind == "button") bar.AddComponent<Platform.Ui.Button>();
                if (kind == "hidden") bar.SetActive(false);
                bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -42f * sign + (kind == "half in" ? 42f * sign : 0));
            }
        });
        host.LoadSceneNow("S");
        host.Frame();
        var (t, b) = UiRenderer.OpaqueBands(host);
        Assert.Equal(top * host.ScreenHeight / 720f, t, 0.01f);
        Assert.Equal(bottom * host.ScreenHeight / 720f, b, 0.01f);
    }

    // A loading panel over the menu hides all drawn before it; what could let the menu show through does not count.
    [Theory]
    [InlineData("opaque", "Cover")]
    [InlineData("two", "Later")]
    [InlineData("see-through", null)]
    [InlineData("rounded", null)]
    [InlineData("short", null)]
    [InlineData("button", null)]
    [InlineData("hidden", null)]
    public void Only_a_plain_opaque_image_over_the_whole_screen_hides_what_is_drawn_before_it(string kind, string? found)
    {
        using var host = new GameHost();
        host.SceneManager.Register("S", _ =>
        {
            var menu = UiKit.Canvas("Menu");
            UiKit.Button(menu, "Play", "PLAY", Anchor.Center, 0, 0, 300, 90, () => { });
            var canvas = UiKit.Canvas("Loading");
            var cover = UiKit.Fill(canvas, "Cover", kind == "short" ? 10f : 0f);
            UiKit.AddImage(cover, kind == "see-through" ? Color.Black.WithAlpha(0.9f) : Color.Black, corner: kind == "rounded" ? 8 : 0);
            if (kind == "button") cover.AddComponent<Platform.Ui.Button>();
            if (kind == "hidden") cover.SetActive(false);
            if (kind == "two") UiKit.AddImage(UiKit.Fill(cover, "Later"), Color.White);
        });
        host.LoadSceneNow("S");
        host.Frame();
        UiRenderer.OpaqueBands(host, null, out var cover);
        Assert.Equal(found, cover?.Name);
    }

    [Theory]
    [InlineData(84f, 84f, 720, 720, 83, 83)]     // a pixel to spare at each edge
    [InlineData(84.6f, 0f, 720, 720, 83, 0)]     // a part-covered row is drawn
    [InlineData(84f, 84f, 720, 1440, 167, 167)]  // a render twice the screen's size
    [InlineData(0.5f, 0.9f, 720, 720, 0, 0)]     // under a pixel covers nothing
    [InlineData(900f, 0f, 720, 720, 720, 0)]     // past the screen: all of it, no more
    public void Bands_become_whole_rows_of_the_render(float top, float bottom, int screenH, int renderH, int rowsTop, int rowsBottom)
        => Assert.Equal((rowsTop, rowsBottom), RaylibRenderer.CoveredRows((top, bottom), screenH, renderH));

    [Theory]
    [InlineData(0, 720, 83, 554)]
    [InlineData(0, 720, 0, 637)]
    [InlineData(100, 400, 150, 201)]
    public void The_open_rows_show_each_point_in_the_same_pixel(int vy, int vh, int oy, int oh)
    {
        var proj = WorldRenderer.GlProjection(Matrix4x4.CreatePerspectiveFieldOfView(1.0f, 16f / 9f, 0.3f, 500f));
        var view = Matrix4x4.CreateLookAt(new Vector3(3, 8, -20), new Vector3(0, 1, 30), Vector3.UnitY);
        var cropped = proj * WorldRenderer.RowsCrop(vy, vh, oy, oh);
        var rng = new System.Random(5);
        for (int i = 0; i < 200; i++)
        {
            var p = new Vector3(rng.NextSingle() * 80 - 40, rng.NextSingle() * 30, rng.NextSingle() * 120);
            var a = Vector4.Transform(Vector4.Transform(new Vector4(p, 1), view), proj);
            var c = Vector4.Transform(Vector4.Transform(new Vector4(p, 1), view), cropped);
            float rowWhole = vy + (a.Y / a.W + 1) * vh / 2, rowOpen = oy + (c.Y / c.W + 1) * oh / 2;
            Assert.Equal(rowWhole, rowOpen, 0.002f);
            Assert.Equal(a.X / a.W, c.X / c.W, 1e-5f);
            Assert.Equal(a.Z / a.W, c.Z / c.W, 1e-6f);
        }
    }

    // The screen's clear stands in for the bars only when it can be all of them: one colour, nothing else drawn for them.
    [Theory]
    [InlineData("black", true)]
    [InlineData("two colours", false)]
    [InlineData("outline", false)]
    [InlineData("see-through", false)]
    public void The_bars_found_share_one_colour_or_none(string kind, bool one)
    {
        using var host = new GameHost();
        host.SceneManager.Register("S", _ =>
        {
            var canvas = UiKit.Canvas("Frame");
            foreach (var (anchor, sign) in new[] { (Anchor.Top, 1f), (Anchor.Bottom, -1f) })
            {
                var bar = UiKit.Element(canvas, "Bar", anchor, 0, 0, 3000, 84);
                var color = kind == "two colours" && sign < 0 ? new Color(0.1f, 0, 0) : kind == "see-through" ? Color.Black.WithAlpha(0.5f) : Color.Black;
                var img = UiKit.AddImage(bar, color);
                if (kind == "outline") img.Outline = Color.White;
                bar.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -42f * sign);
            }
        });
        host.LoadSceneNow("S");
        host.Frame();
        var found = new List<Image>();
        UiRenderer.OpaqueBands(host, found);
        var c = UiRenderer.OneColour(found);
        Assert.Equal(one, c is { R: 0, G: 0, B: 0, A: 255 });
        if (!one) Assert.Null(c);
    }

    // A screen no view drew on was black: the bars' colour may take it only where black would show nowhere.
    [Theory]
    [InlineData(0, 84f, 84f, true)]        // black letterbox bars
    [InlineData(200, 84f, 0f, false)]      // a grey band at the top: the rest of the screen stays black
    [InlineData(200, 720f, 720f, true)]    // a grey panel over the whole screen
    [InlineData(200, 400f, 320f, true)]    // two grey bands that meet
    public void A_screen_no_view_drew_takes_the_bars_colour_only_where_black_shows_nowhere(byte grey, float top, float bottom, bool takes)
        => Assert.Equal(takes, RaylibRenderer.ScreenCanTake(new Raylib_cs.Color(grey, grey, grey, (byte)255), (top, bottom), 720f));

    // A 720-row screen cleared to the bars' colour, its top 83 and bottom 83 rows left so by the 3D (a whole cleared
    // screen where no view drew); what the UI drew before the bar reaches from drawnTop to drawnBottom.
    [Theory]
    [InlineData(0f, 84f, 83f, 83f, float.PositiveInfinity, float.NegativeInfinity, 83f, 84f)]   // top bar: only the 3D's spare row
    [InlineData(636f, 720f, 83f, 83f, 0f, 84f, 636f, 637f)]                                     // bottom bar, after the top one
    [InlineData(-22f, 62f, 61f, 61f, float.PositiveInfinity, float.NegativeInfinity, 61f, 62f)] // sliding in
    [InlineData(0f, 84f, 83f, 83f, 40f, 60f, 0f, 84f)]      // something drawn under it first: all of it
    [InlineData(0f, 84f, 83f, 83f, 100f, 300f, 83f, 84f)]   // drawn first, but below it: no matter
    [InlineData(636f, 720f, 83f, 83f, 600f, 700f, 636f, 720f)]
    [InlineData(0f, 720f, 720f, 720f, float.PositiveInfinity, float.NegativeInfinity, 720f, 0f)]   // a whole-screen panel: none
    [InlineData(0f, 720f, 720f, 720f, 300f, 320f, 0f, 720f)]   // ... unless something was drawn under it
    [InlineData(0f, 84f, 720f, 720f, 100f, 320f, 720f, 84f)]   // a bar on a screen no view drew: none, whatever lies below it
    [InlineData(100f, 200f, 83f, 83f, float.PositiveInfinity, float.NegativeInfinity, 100f, 200f)] // not at an edge: all of it
    public void A_bar_is_drawn_only_where_the_clear_is_not_sure_to_show_it(float y, float yMax, float clearedTop, float clearedBottom,
        float drawnTop, float drawnBottom, float y0, float y1)
        => Assert.Equal((y0, y1), UiRenderer.LeftToDraw(y, yMax, 720f, clearedTop, clearedBottom, drawnTop, drawnBottom));
}
