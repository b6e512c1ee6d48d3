/*
 * Turns a PrimaryBanner's state into pixels and taps. The banner creates this overlay, adds it to
 * the host's overlays and removes it when destroyed. Drawing and hit testing both get their
 * rectangle from ScreenRect, which reads the banner's position anew on each call, so a moved
 * banner needs no notice here. A tap inside goes on to the banner, which raises its events.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Ads;

/// <summary>Draws a primary-network banner at its position while it is loaded and shown; a tap opens it.</summary>
public sealed class BannerOverlay : IOverlay
{
    private readonly PrimaryBanner banner;

    // The size never changes: its line is made once, not in every frame the banner shows.
    private string? sizeLine;

    internal BannerOverlay(PrimaryBanner banner) => this.banner = banner;

    public int Order => 500;
    public bool Visible => banner.IsVisible;

    /// <summary>The banner's rectangle on a screen of this size: its size scaled with the screen height against 720.</summary>
    public Rect ScreenRect(int width, int height)
    {
        // The clamp keeps a standard 320 x 50 banner between 80 x 12.5 and 960 x 150 pixels.
        float k = Math.Clamp(Ui.Canvas.Fit(width, height), 0.25f, 3f);
        float w = banner.Size.Width * k, h = banner.Size.Height * k;
        // With k = 1 on a 1280 x 720 screen, a 320 x 50 banner gets cx = 480 and bottom = 670.
        float cx = (width - w) / 2f, cy = (height - h) / 2f, right = width - w, bottom = height - h;
        var (x, y) = banner.Position switch
        {
            BannerPosition.Top => (cx, 0f),
            BannerPosition.Bottom => (cx, bottom),
            BannerPosition.TopLeft => (0f, 0f),
            BannerPosition.TopRight => (right, 0f),
            BannerPosition.BottomLeft => (0f, bottom),
            BannerPosition.BottomRight => (right, bottom),
            _ => (cx, cy),
        };
        return new Rect(x, y, w, h);
    }

    public bool Covers(Vector2 screenPoint, int width, int height) => Visible && ScreenRect(width, height).Contains(screenPoint);

    public void Draw(IOverlaySurface surface)
    {
        if (!Visible) return;
        var r = ScreenRect(surface.Width, surface.Height);
        surface.FillRect(r, Color.Hex(0x1d2b53));
        surface.FillRect(new Rect(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4), Color.Hex(0xf4f1de));
        // 36% of the height, capped: 50 pixels high gives 18, 250 gives 22.
        float size = MathF.Min(22f, r.Height * 0.36f);
        // Tests the unscaled height, so the layout stays the same on every screen: 50 is one line,
        // 250 is three.
        bool tall = banner.Size.Height > 100;
        DrawCentered(surface, tall ? "Skyline Ads" : "Skyline Ads  -  Test banner", new Vector2(r.Center.X, tall ? r.Y + r.Height * 0.35f : r.Center.Y - size / 2), size, Color.Hex(0x1d2b53));
        if (tall)
        {
            DrawCentered(surface, sizeLine ??= "Test ad " + banner.Size, new Vector2(r.Center.X, r.Y + r.Height * 0.55f), size * 0.8f, Color.Hex(0x3d5a80));
            DrawCentered(surface, "Tap to visit", new Vector2(r.Center.X, r.Y + r.Height * 0.75f), size * 0.7f, Color.Hex(0xe07a5f));
        }
        surface.FillRect(new Rect(r.X + 4, r.Y + 4, 22, 14), Color.Hex(0xf2cc8f));
        surface.DrawText("Ad", new Vector2(r.X + 7, r.Y + 5), 11, Color.Black);
    }

    public void Click(Vector2 screenPoint, int width, int height)
    {
        if (Covers(screenPoint, width, height)) banner.Click();
    }

    /// <summary>
    /// Centres only across; centerTop.Y is passed on unchanged, so callers work out the vertical
    /// place themselves.
    /// </summary>
    internal static void DrawCentered(IOverlaySurface s, string text, Vector2 centerTop, float size, Color c)
        => s.DrawText(text, new Vector2(centerTop.X - s.MeasureText(text, size) / 2f, centerTop.Y), size, c);
}
