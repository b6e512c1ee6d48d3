using System.Numerics;
using Platform;

namespace Game.Ui;

/// <summary>Slides a dialog box sideways so an ad banner in the bottom-left corner (shown with the pause, victory
/// and defeat panels) does not cover its rows and buttons, as far as the screen leaves room; with no banner up, or a
/// box already clear, the box stays where its layout put it.</summary>
public sealed class ClearOfCornerBanner : Behaviour
{
    /// <summary>Gap kept to the banner and to the screen's right edge, in reference pixels.</summary>
    public float Margin = 12f;

    private float baseX = float.NaN;

    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null) return;
        if (float.IsNaN(baseX)) baseX = rt.AnchoredPosition.X;
        var host = GameHost.Current;
        float k = canvas.ScaleFactor(host.ScreenWidth, host.ScreenHeight);
        if (!(k > 0f)) return;
        // Measure the box where its layout put it, then move it by the shift that clears the banners on screen.
        rt.AnchoredPosition = new Vector2(baseX, rt.AnchoredPosition.Y);
        float shift = 0f;
        foreach (var o in host.Rendering.Overlays)
            if (o is Platform.Ads.BannerOverlay { Visible: true } b)
                shift = Math.Max(shift, Shift(rt.ScreenRect, host.ScreenWidth, b.ScreenRect(host.ScreenWidth, host.ScreenHeight), Margin * k));
        rt.AnchoredPosition = new Vector2(baseX + shift / k, rt.AnchoredPosition.Y);
    }

    /// <summary>Screen pixels to move a box (screen rectangle, from the top-left) right so it clears a banner in the
    /// bottom-left corner, at most as far as keeps it on screen; 0 for a banner elsewhere or already clear.</summary>
    public static float Shift(Rect box, int screenW, Rect banner, float gap)
    {
        bool corner = banner.X <= 1f && banner.Center.X < screenW / 2f;
        bool overlaps = box.X < banner.XMax + gap && banner.X < box.XMax && box.Y < banner.YMax && banner.Y < box.YMax;
        if (!corner || !overlaps) return 0f;
        float needed = banner.XMax + gap - box.X;
        float room = screenW - gap - (box.X + box.Width);
        return Math.Max(0f, Math.Min(needed, room));
    }
}
