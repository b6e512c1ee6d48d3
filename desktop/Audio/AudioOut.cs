/*
 * Turns the sound events the host gathered during a frame into raylib playback. Init opens the
 * device and sets ready; until that succeeds, Update and Dispose return without touching raylib.
 * Update then handles pausing, stops, new sounds, running loops and the release of idle voices, in
 * that order. Samples are converted and loaded once per clip key in bases, and what is heard is an
 * alias of that base, held either in a source's voice or in a clip's one-shot pool.
 */
using System.Numerics;
using Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Audio;

/// <summary>Plays the host's sounds through raylib: one voice per audio source, a small pool for one-shots.</summary>
/// <remarks>Without an audio device the game runs silent; that is said once in the log.</remarks>
internal sealed unsafe class AudioOut : IDisposable
{
    private const int OneShotVoicesPerClip = 4;

    private sealed class Voice
    {
        public RL.Sound Sound;
        public AudioClip Clip = null!;
    }

    private readonly Dictionary<object, RL.Sound> bases = new();
    private readonly Dictionary<object, List<RL.Sound>> oneShots = new();
    /// <summary>
    /// Keyed by reference, so two sources with equal contents still get separate voices.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> dropped = new();
    private bool ready, paused;

    public bool Ready => ready;
    public int SoundsStarted { get; private set; }

    public void Init(Platform.Core.Log log)
    {
        try
        {
            // Must come before InitAudioDevice, since ALSA prints its errors while the device is
            // being opened.
            AlsaQuiet.Apply();
            // raylib's own warning would be a second line for the same news.
            SetTraceLogLevel(RL.TraceLogLevel.Error);
            InitAudioDevice();
            ready = IsAudioDeviceReady();
            SetTraceLogLevel(RL.TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        if (!ready) log.Warning("No audio device found: the game runs silent");
    }

    /// <summary>
    /// A clip with samples is its own key; one without is synthesized from its name, so " Shot" and
    /// "shot" share one base sound.
    /// </summary>
    private static object KeyOf(AudioClip clip) => clip.Samples != null ? clip : clip.Name.Trim().ToLowerInvariant();

    private RL.Sound Base(AudioClip clip)
    {
        var key = KeyOf(clip);
        if (bases.TryGetValue(key, out var s)) return s;
        var samples = clip.Samples ?? Synth.Make(clip.Name);
        int rate = clip.Samples != null ? Math.Max(8000, clip.SampleRate) : Synth.SampleRate;
        // At least one sample is allocated, so an empty clip becomes a single silent sample.
        var pcm = new short[Math.Max(1, samples.Length)];
        // Non-finite samples become silence and the rest are clamped before scaling, so the cast
        // cannot overflow a short: 1.5 is clamped to 1 and stored as 32000.
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)(Math.Clamp(float.IsFinite(samples[i]) ? samples[i] : 0f, -1f, 1f) * 32000f);
        fixed (short* p = pcm)
        {
            var wave = new RL.Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)rate, SampleSize = 16, Channels = 1, Data = p };
            s = LoadSoundFromWave(wave);
        }
        bases[key] = s;
        return s;
    }

    private RL.Sound OneShotVoice(AudioClip clip)
    {
        var key = KeyOf(clip);
        if (!oneShots.TryGetValue(key, out var pool)) oneShots[key] = pool = new List<RL.Sound>();
        foreach (var v in pool) if (!IsSoundPlaying(v)) return v;
        if (pool.Count < OneShotVoicesPerClip)
        {
            var alias = LoadSoundAlias(Base(clip));
            pool.Add(alias);
            return alias;
        }
        // With the whole pool busy, a playing voice is cut off and reused. The running count of
        // started sounds picks it: at 10 with four voices, index 2.
        return pool[SoundsStarted % pool.Count];
    }

    internal static float Gain(GameHost host, AudioSource src, float volume)
    {
        if (src.Mute) return 0f;
        float g = host.Globals<AudioMixer>().Gain(src.Channel, volume) * host.Audio.MasterVolume;
        if (src.SpatialBlend > 0f && Camera.Main is { } cam)
        {
            // Full volume up to 5 units, then falling with distance: at 15 units atten is 1 / (1 +
            // 10 * 0.06) = 0.625, and a SpatialBlend of 0.5 softens that to 0.8125.
            float d = Vector3.Distance(cam.Transform.Position, src.Transform.Position);
            float atten = 1f / (1f + MathF.Max(0f, d - 5f) * 0.06f);
            g *= Mathf.LerpUnclamped(1f, atten, Mathf.Clamp01(src.SpatialBlend));
        }
        return Math.Clamp(g, 0f, 1f);
    }

    /// <summary>Plays what the frame started and stops what it stopped; keeps loops going.</summary>
    public void Update(GameHost host, bool suspended)
    {
        var r = host.Audio;
        if (!ready) return;
        bool shouldPause = suspended || r.Paused;
        // Voices are paused or resumed only when the state changes, not on every frame.
        if (shouldPause != paused)
        {
            paused = shouldPause;
            foreach (var v in voices.Values) if (paused) PauseSound(v.Sound); else ResumeSound(v.Sound);
            foreach (var pool in oneShots.Values) foreach (var s in pool) if (paused) PauseSound(s); else ResumeSound(s);
        }
        if (suspended) return;

        foreach (var src in r.StoppedSources)
            if (voices.TryGetValue(src, out var v)) StopSound(v.Sound);

        foreach (var ev in r.Sounds)
        {
            if (ev.OneShot)
            {
                var s = OneShotVoice(ev.Clip);
                SetSoundVolume(s, Gain(host, ev.Source, ev.Volume));
                SetSoundPitch(s, Math.Clamp(ev.Source.Pitch, 0.1f, 4f));
                PlaySound(s);
            }
            else
            {
                // A source keeps its alias while the clip key stays the same; a different clip
                // releases the old alias before a new one is made.
                if (!voices.TryGetValue(ev.Source, out var v) || !ReferenceEquals(v.Clip, ev.Clip) && !KeyOf(v.Clip).Equals(KeyOf(ev.Clip)))
                {
                    if (v != null) { StopSound(v.Sound); UnloadSoundAlias(v.Sound); }
                    voices[ev.Source] = v = new Voice { Sound = LoadSoundAlias(Base(ev.Clip)), Clip = ev.Clip };
                }
                SetSoundVolume(v.Sound, Gain(host, ev.Source, ev.Volume));
                SetSoundPitch(v.Sound, Math.Clamp(ev.Source.Pitch, 0.1f, 4f));
                StopSound(v.Sound);
                PlaySound(v.Sound);
            }
            SoundsStarted++;
        }

        foreach (var (src, v) in voices)
        {
            // Voices to release are collected here and removed after the loop. One whose source
            // has left the host's list is kept until its sound ends.
            if (!r.Sources.Contains(src) && !IsSoundPlaying(v.Sound)) { dropped.Add(src); continue; }
            if (src.Loop && src.IsPlaying)
            {
                SetSoundVolume(v.Sound, Gain(host, src, src.Volume));
                // Loops work by starting the finished sound again. A paused sound also reports as
                // not playing, so without the paused check it would be restarted during a pause.
                if (!IsSoundPlaying(v.Sound) && !paused) PlaySound(v.Sound);
            }
        }
        foreach (var src in dropped)
        {
            UnloadSoundAlias(voices[src].Sound);
            voices.Remove(src);
        }
        dropped.Clear();
    }

    public void Dispose()
    {
        if (!ready) return;
        // Aliases share their base's sample data, so they are unloaded before the bases, and the
        // device is closed last.
        foreach (var v in voices.Values) UnloadSoundAlias(v.Sound);
        foreach (var pool in oneShots.Values) foreach (var s in pool) UnloadSoundAlias(s);
        foreach (var s in bases.Values) UnloadSound(s);
        voices.Clear(); oneShots.Clear(); bases.Clear();
        CloseAudioDevice();
        ready = false;
    }
}
