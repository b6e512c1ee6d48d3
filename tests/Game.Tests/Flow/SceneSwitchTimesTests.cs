/*
 * Feeds made-up frame end times to SceneSwitchTimes and checks which of them it turns into
 * menu-to-mission switches and how it sums them up. No game host runs, so the numbers alone decide
 * the result.
 */
using Platform;

namespace Game.Tests.Flow;

public sealed class SceneSwitchTimesTests
{
    [Fact]
    public void A_switch_counts_from_the_last_menu_frame_through_the_loading_screen_to_the_first_mission_frame()
    {
        var t = new SceneSwitchTimes();
        t.FrameEnded(SceneNames.LevelSelection, 1, 10);
        t.FrameEnded(SceneNames.LevelSelection, 1, 20);
        t.FrameEnded(SceneNames.LevelsLoading, 2, 30);
        t.FrameEnded(SceneNames.GameScene, 3, 150);
        t.FrameEnded(SceneNames.GameScene, 3, 160);
        // Home, then straight back in: each load has a handle of its own.
        t.FrameEnded(SceneNames.MainMenu, 4, 200);
        t.FrameEnded(SceneNames.GameScene, 5, 260);

        // First pair: 150 - 20 = 130 from the last menu frame, 150 - 30 = 120 from the last frame
        // before the mission. The second switch has no loading frame, so both are 260 - 200 = 60.
        Assert.Equal(new[] { (130.0, 120.0), (60.0, 60.0) }, t.Switches);
        Assert.Equal("Scene switches to a mission: first 130 ms from the menu (120 ms its switch frame); later ones median 60 ms (60 ms), worst 60 ms", t.Summary());
    }

    [Fact]
    public void A_run_that_opens_on_a_mission_has_no_switch_to_report()
    {
        var t = new SceneSwitchTimes();
        t.FrameEnded(SceneNames.GameScene, 1, 50);
        t.FrameEnded(SceneNames.GameScene, 1, 60);
        Assert.Empty(t.Switches);
        Assert.Equal("", t.Summary());
    }
}
