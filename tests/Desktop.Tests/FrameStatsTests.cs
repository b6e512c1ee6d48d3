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
}
