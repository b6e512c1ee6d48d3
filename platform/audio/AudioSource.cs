/*
 * Turns play and stop calls into entries in the host's AudioWorld lists, which are cleared once
 * the frame is shown; no sound is made here. Enabling registers the source, and disabling removes
 * and stops it. IsPlaying is worked out from the playing flag and start time that Play sets.
 */
using Platform.Objects;

namespace Platform.Audio;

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
            // Real time, so TimeScale has no effect: a 2 s clip started at 10.0 still plays at
            // 11.9 but not at 12.0. The flag itself stays set after that.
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
        // Leaves playing and startedAt alone, so a one-shot does not show in IsPlaying.
        GameObject.Host.Audio.Sounds.Add(new SoundEvent(this, clip, Volume * volumeScale, true));
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        GameObject.Host.Audio.StoppedSources.Add(this);
    }

    public void Pause() => Stop();

    /// <summary>
    /// EngineEnable plays only when started is set, which leaves the first play to this method.
    /// </summary>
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

    /// <summary>
    /// Clears the flag without Stop, so nothing is added to StoppedSources.
    /// </summary>
    internal override void ResetForReuse(Component? template) => playing = false;

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        playing = false;
    }
}
