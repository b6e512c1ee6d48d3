/*
 * Checks that re-enabling an AudioSource restarts it only if PlayOnAwake is set.
 */
using Platform;
using Platform.Tests.Core;

namespace Platform.Tests.Audio;

public class AudioSourceTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Switching_a_source_back_on_replays_it_only_when_it_plays_on_awake(bool playOnAwake, bool playsAgain)
    {
        AudioSource src = null!;
        using var host = Hosts.WithScene(_ =>
        {
            src = new GameObject("Music").AddComponent<AudioSource>();
            src.Clip = new AudioClip("music", 10f);
            src.Loop = true;
            src.PlayOnAwake = playOnAwake;
        });
        host.Frame();
        // The explicit Play makes both cases start out playing; otherwise the source without
        // PlayOnAwake would have nothing to lose when disabled.
        src.Play();
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        src.Enabled = true;
        Assert.Equal(playsAgain, src.IsPlaying);
    }
}
