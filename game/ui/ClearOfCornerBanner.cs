using System.Numerics;
using Platform;

namespace Game.Ui;

/// <summary>Slides a dialog box sideways so the ad banner in the bottom-left corner (shown with the pause, victory
/// and defeat panels) does not cover its rows and buttons, as far as the screen leaves room; a box already clear stays put.</summary>
public sealed class ClearOfCornerBanner : Behaviour
{
    /// <summary>The banner's size at a 720-pixel-high screen; it grows with the screen height as the ad overlay draws it.</summary>
    public Vector2 Banner = new(Platform.Ads.BannerSize.MediumRectangle.Width, Platform.Ads.BannerSize.MediumRectangle.Height);

    /// <summary>Gap kept to the banner and to the screen's right edge, in screen pixels at 720 high.</summary>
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
        // Measure the box where its layout put it, then move it by the shift that clears the banner.
        rt.AnchoredPosition = new Vector2(baseX, rt.AnchoredPosition.Y);
        float shift = Shift(rt.ScreenRect, host.ScreenWidth, host.ScreenHeight, Banner, Margin);
        rt.AnchoredPosition = new Vector2(baseX + shift / k, rt.AnchoredPosition.Y);
    }

    /// <summary>Screen pixels to move a box (screen rectangle, from the top-left) right so it clears a bottom-left
    /// banner of this size, at most as far as keeps it on screen.</summary>
    public static float Shift(Rect box, int screenW, int screenH, Vector2 banner, float margin)
    {
        float k = Math.Clamp(screenH / 720f, 0.5f, 3f);
        float bannerRight = banner.X * k, bannerTop = screenH - banner.Y * k, gap = margin * k;
        if (box.Y + box.Height <= bannerTop || box.X >= bannerRight + gap) return 0f;
        float needed = bannerRight + gap - box.X;
        float room = screenW - gap - (box.X + box.Width);
        return Math.Max(0f, Math.Min(needed, room));
    }
}
