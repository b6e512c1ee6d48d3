using System.Numerics;
using Platform;

namespace Game.Tests.Menus;

public class ClearOfCornerBannerTests
{
    private static readonly Vector2 Medium = new(300, 250);

    /// <summary>Box (x, y, w, h) on a screen: how far it moves right to clear the 300x250 bottom-left banner.</summary>
    [Theory]
    [InlineData(1280, 720, 190, 60, 900, 600, 122)]    // the pause box: just past the banner and its gap
    [InlineData(960, 720, 30, 60, 900, 600, 18)]       // a narrow screen: only the room there is, never off screen
    [InlineData(1280, 720, 320, 140, 640, 320, 0)]     // already clear of it
    [InlineData(1280, 720, 0, 0, 400, 300, 0)]         // above the banner
    [InlineData(2560, 1440, 380, 120, 1800, 1200, 244)] // twice the size: the banner and gap grow with the height
    public void Moves_a_box_just_clear_of_the_banner_as_far_as_the_screen_allows(int sw, int sh, float x, float y, float w, float h, float expected)
        => Assert.Equal(expected, ClearOfCornerBanner.Shift(new Rect(x, y, w, h), sw, sh, Medium, 12f), 3);

    [Fact]
    public void The_pause_box_clears_the_corner_banner_and_stays_on_screen()
    {
        using var host = Missions.Load(2);
        host.RunFor(15.2f);
        host.ClickButton("ContinueButton");
        host.RunFrames(1);
        host.ClickButton("PauseButton");
        host.RunFrames(2);
        var box = GameObject.Find("PausePanel_Box")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(box.X >= 300f, $"box at {box.X}");
        Assert.True(box.X + box.Width <= host.ScreenWidth, $"box ends at {box.X + box.Width}");
        host.ClickButton("ResumeButton");
        host.RunFrames(1);
        Assert.False(GameObject.Find("PausePanel")?.ActiveSelf ?? false);
    }
}
