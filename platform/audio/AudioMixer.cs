using Platform.Core;

namespace Platform.Audio;

public enum AudioChannel { Effects, Music }

/// <summary>The player's volumes: master, music and effects, each 0..1 with its own mute; the window scales every sound by it.</summary>
public sealed class AudioMixer
{
    public float Master { get; set; } = 1f;
    public float Music { get; set; } = 1f;
    public float Effects { get; set; } = 1f;
    public bool MasterMuted { get; set; }
    public bool MusicMuted { get; set; }
    public bool EffectsMuted { get; set; }

    /// <summary>What a sound of this channel plays at, from the volume its source asks for.</summary>
    public float Gain(AudioChannel channel, float volume)
    {
        if (MasterMuted) return 0f;
        bool music = channel == AudioChannel.Music;
        if (music ? MusicMuted : EffectsMuted) return 0f;
        float g = volume * Math.Clamp(Master, 0f, 1f) * Math.Clamp(music ? Music : Effects, 0f, 1f);
        return float.IsFinite(g) ? Math.Clamp(g, 0f, 1f) : 0f;
    }

    /// <summary>The mixer of the current host.</summary>
    public static AudioMixer Current => GameHost.Current.Globals<AudioMixer>();
}
