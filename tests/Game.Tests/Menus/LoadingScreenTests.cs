/*
 * Drives the two loading scenes and the coin counter through a headless MenuHost, in simulated
 * time. Each test opens a scene, advances it by frames or seconds, then reads label text, banner
 * state and the active scene name. The times are picked just below and just above the 4 s wait.
 */
using Platform;

namespace Game.Tests.Menus;

public class LoadingScreenTests
{
    [Theory]
    [InlineData(SceneNames.PlayerSelectionLoading, SceneNames.PlayerSelection)]
    [InlineData(SceneNames.LevelsLoading, SceneNames.LevelSelection)]
    public void A_loading_screen_shows_its_banner_fills_and_moves_on_after_4_s(string screen, string target)
    {
        // The host starts without a scene so that the ads are created and loaded before the
        // loading scene begins.
        using var m = new MenuHost(scene: null).ReadyAds();
        m.Host.LoadSceneNow(screen);
        m.Host.Frame();
        var banner = m.Ads.MediumBanner!;
        Assert.True(banner.IsVisible);
        Assert.Equal(BannerPosition.BottomLeft, banner.Position);

        m.Host.RunFor(2f);
        var percent = int.Parse(m.Object("Loading_text").GetComponent<Text>()!.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(percent, 40, 95);

        // Now 3.9 s plus one frame have passed: the bar already reads 100, yet the scene must hold
        // until the next 0.2 s crosses 4 s.
        m.Host.RunFor(1.9f);
        Assert.Equal(screen, m.Scene);
        Assert.Equal("100", m.Object("Loading_text").GetComponent<Text>()!.Value);
        Assert.True(banner.IsVisible);
        Assert.True(m.RunUntilScene(target, 0.2f));
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void The_wait_does_not_depend_on_the_bar()
    {
        using var m = new MenuHost(SceneNames.LevelsLoading);
        // With its animation off the bar cannot fill, so only a separate timer can move the scene
        // on.
        m.Object("LoadingBar").GetComponent<BarFillAnimation>()!.Enabled = false;
        Assert.True(m.RunUntilScene(SceneNames.LevelSelection, 4.1f));
    }

    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.PlayerSelectionLoading)]
    [InlineData(SceneNames.PlayerSelection)]
    [InlineData(SceneNames.LevelsLoading)]
    [InlineData(SceneNames.LevelSelection)]
    public void Every_screen_shows_a_reward_on_the_next_frame(string screen)
    {
        using var m = new MenuHost(screen);
        m.Host.Frame();
        Assert.Equal("0", m.Object("Coins_Amount").GetComponent<Text>()!.Value);
        m.Host.Prefs.SetInt(PrefKeys.TotalCoins, 666);
        m.Host.Frame();
        Assert.Equal("666", m.Object("Coins_Amount").GetComponent<Text>()!.Value);
        Assert.NotNull(m.Object("CoinIcon"));
    }
}
