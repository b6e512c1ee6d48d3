using System.Numerics;
using Platform;

namespace Game.Tests.Menus;

public class ClearOfCornerBannerTests
{
    private static readonly Vector2 Medium = new(300, 250);

    /// <summary>Box (x, y, w, h) on a screen: how far it moves right to clear the 300x250 bottom-left banner, which
    /// scales as the rest of the UI does (the 1280x720 reference fitted inside the window).</summary>
    [Theory]
    [InlineData(1280, 720, 190, 60, 900, 600, 122)]    // the pause box: just past the banner and its gap
    [InlineData(960, 720, 30, 60, 900, 600, 21)]       // a narrow screen: only the room there is, never off screen
    [InlineData(1280, 720, 320, 140, 640, 320, 0)]     // already clear of it
    [InlineData(1280, 720, 0, 0, 400, 300, 0)]         // above the banner
    [InlineData(2560, 1440, 380, 120, 1800, 1200, 244)] // twice the size: the banner and gap grow with the screen
    [InlineData(720, 1280, 40, 500, 640, 400, 0)]      // tall: the banner is small and far below the box
    public void Moves_a_box_just_clear_of_the_banner_as_far_as_the_screen_allows(int sw, int sh, float x, float y, float w, float h, float expected)
    {
        float k = Canvas.Fit(sw, sh);
        var banner = new Rect(0, sh - Medium.Y * k, Medium.X * k, Medium.Y * k);
        Assert.Equal(expected, ClearOfCornerBanner.Shift(new Rect(x, y, w, h), sw, banner, 12f * k), 3);
    }

    [Fact]
    public void A_banner_elsewhere_moves_nothing()
        => Assert.Equal(0f, ClearOfCornerBanner.Shift(new Rect(190, 60, 900, 600), 1280, new Rect(480, 0, 320, 50), 12f));

    [Fact]
    public void With_no_banner_up_the_pause_box_stays_in_the_middle()
    {
        using var host = Missions.Load(2);
        host.RunFor(15.2f);
        host.ClickButton("ContinueButton");
        host.RunFrames(1);
        host.ClickButton("PauseButton");
        host.RunFrames(2);
        Assert.DoesNotContain(host.Rendering.Overlays, o => o is Platform.Ads.BannerOverlay { Visible: true });
        var box = GameObject.Find("PausePanel_Box")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(host.ScreenWidth / 2f, box.Center.X, 1);
        host.ClickButton("ResumeButton");
        host.RunFrames(1);
        Assert.False(GameObject.Find("PausePanel")?.ActiveSelf ?? false);
    }
}
