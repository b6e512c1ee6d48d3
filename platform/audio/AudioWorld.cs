using Platform.Core;

namespace Platform.Audio;

/// <summary>The sound of one host: the sources awake, the sounds started this frame, the listener's volume.</summary>
public sealed class AudioWorld : HostModule
{
    // Sized for a mission's sources and sounds: growing them was an allocation at a fight's first bangs.
    public HashSet<AudioSource> Sources { get; } = new(256);

    /// <summary>Sounds started this frame; the window plays them, then they are cleared.</summary>
    public List<SoundEvent> Sounds { get; } = new(64);
    public List<AudioSource> StoppedSources { get; } = new(64);
    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; set; }

    protected internal override void FrameShown()
    {
        Sounds.Clear();
        StoppedSources.Clear();
    }
}
