using Platform.Core;
using Platform.Maths;
using Platform.Objects;

namespace Platform.Audio;

/// <summary>A sound: either samples made in code, or a named sound the window synthesises.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float Length { get; }
    public float[]? Samples { get; }
    public int SampleRate { get; }

    public AudioClip(string name, float length)
    {
        Name = name; Length = length; SampleRate = 22050;
    }

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
        Length = samples.Length / (float)sampleRate;
    }

    public override string ToString() => Name;
}

/// <summary>What the audio output should do; the window plays it, headless runs record it.</summary>
public readonly record struct SoundEvent(AudioSource Source, AudioClip Clip, float Volume, bool OneShot);

/// <summary>A sound emitter on an object.</summary>
public sealed class AudioSource : EngineBehaviour
{
    private bool playing;
    private double startedAt;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Which of the player's volumes this source follows.</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>0 for interface sounds, 1 for sounds placed in the world.</summary>
    public float SpatialBlend { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip == null) return false;
            if (Loop) return true;
            return GameObject.Host.Clock.RealtimeD - startedAt < Clip.Length;
        }
    }

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        playing = true;
        startedAt = GameObject.Host.Clock.RealtimeD;
        GameObject.Host.Audio.Sounds.Add(new SoundEvent(this, Clip, Volume, false));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        GameObject.Host.Audio.Sounds.Add(new SoundEvent(this, clip, Volume * volumeScale, true));
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        GameObject.Host.Audio.StoppedSources.Add(this);
    }

    public void Pause() => Stop();

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    internal override void EngineEnable()
    {
        GameObject.Host.Audio.Sources.Add(this);
        // Switching a play-on-awake source back on starts it again, as a music switch expects.
        if (started && PlayOnAwake && Clip != null) Play();
    }

    internal override void EngineDisable()
    {
        GameObject.Host.Audio.Sources.Remove(this);
        Stop();
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        playing = false;
    }
}

/// <summary>The listener's master volume: the window scales every sound by it.</summary>
public static class AudioListener
{
    public static float volume { get => GameHost.Current.Audio.MasterVolume; set => GameHost.Current.Audio.MasterVolume = Mathf.Clamp01(value); }
    public static bool pause { get => GameHost.Current.Audio.Paused; set => GameHost.Current.Audio.Paused = value; }
}
