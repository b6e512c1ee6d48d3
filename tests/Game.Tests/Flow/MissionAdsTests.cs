/*
 * Checks which banner or interstitial each step of a mission brings up, and that the mission still
 * works with no ad object at all. Each test starts a MissionRig, triggers a step on the controller
 * or through its static flags, and reads the ad manager and the hand-run network. An interstitial
 * stays up until the test finishes and closes it, and the game is held for that long.
 */
using Platform;

namespace Game.Tests.Flow;

/// <summary>The ad requests of the mission scene, against the real ad manager on networks run by hand.</summary>
public sealed class MissionAdsTests
{
    [Fact]
    public void Start_up_shows_the_small_banner_at_the_top()
    {
        using var rig = new MissionRig().Start();
        Assert.True(rig.Ads!.SmallBanner!.IsVisible);
        Assert.Equal(BannerPosition.Top, rig.Ads.SmallBanner.Position);
    }

    [Fact]
    public void Pause_shows_the_medium_banner_at_the_bottom_left()
    {
        using var rig = new MissionRig().Start();
        rig.Host.ClickButton("PauseButton");
        // The click takes effect in a frame, so one has to run before the banner is checked.
        rig.Host.Frame();
        Assert.True(rig.Ads!.MediumBanner!.IsVisible);
        Assert.Equal(BannerPosition.BottomLeft, rig.Ads.MediumBanner.Position);
        Assert.Null(rig.Net.Showing);
    }

    [Theory]
    [InlineData("Resume")]
    [InlineData("Restart")]
    [InlineData("Home")]
    [InlineData("Next")]
    public void Leaving_the_pause_shows_an_interstitial_and_hides_the_medium_banner(string button)
    {
        using var rig = new MissionRig().Start();
        rig.Controller.Pause();
        // The handler is found by its name, so the inline strings must match public methods of
        // Game_Controls.
        typeof(Game_Controls).GetMethod(button)!.Invoke(rig.Controller, null);
        Assert.Equal(PrimaryAdsSdk.NetworkName, rig.Net.Showing!.Network);
        Assert.False(rig.Ads!.MediumBanner!.IsVisible);
        // The game waits behind the ad; its own time scale is left to the handler.
        Assert.False(rig.Host.Frame());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Victory_and_defeat_show_an_interstitial_then_the_medium_banner_at_once(bool victory)
    {
        using var rig = new MissionRig().Start();
        // Half a second gets past the hero's entrance, which is over by 0.25 s.
        rig.Host.RunFor(0.5f);
        // Mission 1 of the rig has three enemies, so three kills win it.
        if (victory) Game_Controls.Kills = 3;
        else Game_Controls.PlayerDeath = true;
        rig.Host.Frame();
        Assert.Equal(PrimaryAdsSdk.NetworkName, rig.Net.Showing!.Network);
        Assert.True(rig.Ads!.MediumBanner!.IsVisible);
        Assert.Equal(BannerPosition.BottomLeft, rig.Ads.MediumBanner.Position);
        Assert.Contains("ShowFunction", rig.Host.Log.Texts);

        // Behind the ad no game time passes: the victory panel waits for 3 s of play after it.
        rig.Host.RunFor(5f);
        Assert.False(rig.Shown("Victory_Panel"));
        // The ad is finished first and then closed; after that game time runs again and 3.1 s
        // covers the 3 s wait.
        rig.Net.FinishShowing();
        rig.Net.CloseShowing();
        rig.Host.RunFor(3.1f);
        Assert.Equal(victory, rig.Shown("Victory_Panel"));
        Assert.Equal(!victory, rig.Shown("Defeat_Panel"));
    }

    [Theory]
    [InlineData("Pause")]
    [InlineData("Resume")]
    [InlineData("Restart")]
    [InlineData("Home")]
    [InlineData("Next")]
    [InlineData("victory")]
    [InlineData("defeat")]
    public void Without_the_ad_object_every_handler_still_runs(string step)
    {
        using var rig = new MissionRig(withAds: false).Start();
        Assert.Null(rig.Ads);
        rig.Host.RunFor(0.5f);
        switch (step)
        {
            // The victory panel needs its 3 s wait, while the defeat panel is up within the same
            // frame when no ad stands in between.
            case "victory": Game_Controls.Kills = 3; rig.Host.RunFor(3.1f); Assert.True(rig.Shown("Victory_Panel")); break;
            case "defeat": Game_Controls.PlayerDeath = true; rig.Host.Frame(); Assert.True(rig.Shown("Defeat_Panel")); break;
            // A pause slows time to a millionth instead of stopping it at zero.
            case "Pause": rig.Controller.Pause(); Assert.True(rig.Shown("Pause_panel")); Assert.Equal(1e-6f, Time.timeScale); break;
            case "Resume": rig.Controller.Pause(); rig.Controller.Resume(); Assert.False(rig.Shown("Pause_panel")); Assert.Equal(1f, Time.timeScale); break;
            default:
                // Restart, Home and Next each leave the scene, so a queued load proves that the
                // handler ran to that point.
                typeof(Game_Controls).GetMethod(step)!.Invoke(rig.Controller, null);
                Assert.NotNull(rig.Host.SceneManager.PendingLoad);
                break;
        }
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
