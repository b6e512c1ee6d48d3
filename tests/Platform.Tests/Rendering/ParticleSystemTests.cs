/*
 * Plays a particle stream for 300 frames of 1/60 s, five seconds, and checks that enough particles
 * are alive at once and that the calling thread allocates nothing after the first frame.
 */
using Platform;

namespace Platform.Tests.Rendering;

public class ParticleSystemTests
{
    [Theory]
    [InlineData(120f, 1.5f, 0)]
    [InlineData(40f, 0.8f, 25)]
    public void A_stream_in_the_scene_has_room_for_a_whole_play_from_its_start(float rate, float lifetime, int burst)
    {
        ParticleSystem? ps = null;
        using var host = Hosts.WithScene(_ =>
        {
            ps = new GameObject("Flame").AddComponent<ParticleSystem>();
            ps.RatePerSecond = rate;
            ps.StartLifetime = lifetime;
            ps.Burst = burst;
        }, frameTime: 1f / 60f);
        host.Frame(); // its start
        long before = GC.GetAllocatedBytesForCurrentThread();
        int most = 0;
        for (int i = 0; i < 300; i++)
        {
            host.Frame();
            most = System.Math.Max(most, ps!.ParticleCount);
        }
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        // At rate 120 and lifetime 1.5 about 180 are alive once steady, so the bar is 108.
        Assert.True(most >= rate * lifetime * 0.6f, $"only {most} alive at once");
        Assert.True(grown == 0, $"{grown} B allocated while it played");
    }
}
