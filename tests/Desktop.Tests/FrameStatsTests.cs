using Desktop.App;

namespace Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void A_long_session_keeps_the_first_frames_and_allocates_nothing_per_frame()
    {
        var stats = new FrameStats();
        // Across the last kept frame: a long session must not grow the per-frame lists.
        for (int i = 0; i < 60_000; i++) { stats.Mark(); stats.AddGl(1, 1, 1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) { stats.Mark(); stats.AddGl(1, 1, 1); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_frame_that_only_built_a_scene_is_shown_but_is_no_game_frame()
    {
        var stats = new FrameStats();
        stats.Mark(); stats.Add(0.010, 0.004, 0.002);
        stats.Mark(); stats.Add(0.020, 0.001, 0.001, builtOnly: true);
        stats.Mark(); stats.Add(0.012, 0.006, 0.002);
        stats.Mark();
        // The game's frames are what --frames and the picture numbers count; the frame on screen is in the FPS.
        Assert.StartsWith("Ran 2 frames and 1 that only built a scene in ", stats.Summary());
    }
}
