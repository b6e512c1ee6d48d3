/*
 * Computes short mono effects and one music loop as float arrays, from sine waves, noise and decay
 * curves. Make is the way in: it normalises the name, picks one generator, and clamps what comes
 * back. A generator either fills its buffer sample by sample, shaping it with Env, or mixes
 * pitched notes into it through Note; Music does some of both. Nothing mutable is shared: each
 * call makes its own buffer and, where needed, its own seeded Noise, so calls may come in any
 * order and repeat exactly.
 */
namespace Desktop.Audio;

/// <summary>The game's sounds, made in code and keyed by clip name, so the game ships no sound files.</summary>
/// <remarks>Unknown names get a short soft tone, so a sound the game asks for is never silent by mistake.</remarks>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>The clip names with a sound of their own; game code names its AudioClips after these.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "type", "shot", "explosion", "warning", "victory", "defeat", "transform", "music", "click", "coin", "power",
    };

    /// <summary>
    /// Names and the switch in Make must be kept in step by hand. False here does not mean silence,
    /// since Make still returns the Fallback tone.
    /// </summary>
    public static bool Knows(string name) => Names.Contains(Normalise(name));

    /// <summary>
    /// Invariant casing keeps the match the same under every system culture; " Shot " becomes
    /// "shot".
    /// </summary>
    private static string Normalise(string name) => name.Trim().ToLowerInvariant();

    /// <summary>Mono samples in -1..1 for a clip name; the same name always gives the same sound.</summary>
    public static float[] Make(string name)
    {
        var s = Normalise(name) switch
        {
            "type" => Type(),
            "shot" => Shot(),
            "explosion" => Explosion(),
            "warning" => Warning(),
            "victory" => Victory(),
            "defeat" => Defeat(),
            "transform" => Transform(),
            "music" => Music(),
            "click" => Click(),
            "coin" => Coin(),
            "power" => Power(),
            _ => Fallback(name),
        };
        // Generators may overshoot, because Note adds overlapping notes together and Explosion
        // sums several boosted layers. Clamping in place is fine, as the array was made for this
        // call.
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>
    /// The length is cut to whole samples: 0.035 s gives 771, from 771.75. Samples start at zero,
    /// which Note relies on because it adds.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];
    private static float T(int i) => i / (float)SampleRate;

    /// <summary>A small repeatable noise source (no wall clock, no shared random).</summary>
    private sealed class Noise(uint seed)
    {
        /// <summary>
        /// Zero would stay zero under the xor-shift steps and give a constant output, so it is
        /// replaced by 1.
        /// </summary>
        private uint state = seed == 0 ? 1u : seed;
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            // The low 24 bits are scaled to about -1..1: 0 gives -1 and 0x7FFFFF gives 0.
            return (state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    /// <summary>
    /// Rises in a straight line from 0 to 1 over attack seconds, then falls to about 37% with every
    /// further decay seconds. Starting at 0 avoids a click at the first sample.
    /// </summary>
    private static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static float[] Type()
    {
        var b = Buffer(0.035f);
        var n = new Noise(7);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] = (n.Next() * 0.5f + MathF.Sin(2 * MathF.PI * 1800 * t) * 0.5f) * Env(t, 0.001f, 0.008f) * 0.5f;
        }
        return b;
    }

    private static float[] Click()
    {
        var b = Buffer(0.06f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float f = 1200 - 600 * t / 0.06f;
            b[i] = MathF.Sin(2 * MathF.PI * f * t) * Env(t, 0.002f, 0.015f) * 0.6f;
        }
        return b;
    }

    private static float[] Shot()
    {
        var b = Buffer(0.22f);
        var n = new Noise(11);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float f = 900 * MathF.Exp(-t * 18) + 120;
            // The pitch changes with each sample, so the phase is summed step by step; the wave
            // stays continuous while f slides from 1020 Hz towards 120 Hz.
            phase += 2 * MathF.PI * f / SampleRate;
            float tone = MathF.Sign(MathF.Sin(phase)) * 0.35f + MathF.Sin(phase) * 0.3f;
            b[i] = (tone + n.Next() * 0.35f * MathF.Exp(-t * 40)) * Env(t, 0.002f, 0.05f) * 0.7f;
        }
        return b;
    }

    private static float[] Explosion()
    {
        var b = Buffer(1.4f);
        var n = new Noise(23);
        float low = 0, lower = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float x = n.Next();
            // Two smoothing filters in a row: low follows the noise, then lower follows the
            // updated low, so each is duller than its input. Both carry over between samples and
            // must live outside the loop.
            low += (x - low) * 0.12f;       // rumble
            lower += (low - lower) * 0.05f;
            float boom = MathF.Sin(2 * MathF.PI * (55 * MathF.Exp(-t * 3) + 30) * t);
            b[i] = (low * 1.6f + lower * 2.2f + boom * 0.5f * MathF.Exp(-t * 4)) * Env(t, 0.004f, 0.35f);
        }
        return b;
    }

    private static float[] Warning()
    {
        var b = Buffer(0.9f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Slots of 0.15 s alternate 880 and 660 Hz, six in 0.9 s; the gate below silences the
            // last 0.03 s of each.
            bool high = ((int)(t / 0.15f)) % 2 == 0;
            float f = high ? 880 : 660;
            float gate = (t % 0.15f) < 0.12f ? 1f : 0f;
            b[i] = (MathF.Sin(2 * MathF.PI * f * t) * 0.5f + MathF.Sign(MathF.Sin(2 * MathF.PI * f * t)) * 0.12f) * gate * 0.55f;
        }
        return b;
    }

    /// <summary>
    /// Adds to what b already holds, so notes can overlap into chords. A tail beyond the buffer is
    /// dropped, but start must not be negative.
    /// </summary>
    private static void Note(float[] b, float start, float length, float freq, float volume, float bright = 0.3f)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = T(i);
            float w = MathF.Sin(2 * MathF.PI * freq * t) + bright * MathF.Sin(4 * MathF.PI * freq * t) + bright * 0.5f * MathF.Sin(6 * MathF.PI * freq * t);
            // Three factors: a 10 ms fade-in, a decay, and a 20 ms fade-out. Without the last, a
            // note would stop abruptly at about 19% of its level and click.
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / (length * 0.6f)) * MathF.Min(1f, (length - t) / 0.02f);
            b[s0 + i] += w * env * volume;
        }
    }

    /// <summary>
    /// Equal temperament around note 69 = 440 Hz; 12 steps double the pitch, so 81 gives 880 Hz and
    /// 57 gives 220 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float[] Victory()
    {
        var b = Buffer(1.8f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) Note(b, i * 0.14f, i == 3 ? 1.2f : 0.2f, Midi(notes[i]), 0.3f);
        // These join the last note of the run, which also starts at 3 * 0.14 = 0.42 s, to make a
        // held chord.
        Note(b, 0.42f, 1.2f, Midi(76), 0.18f); Note(b, 0.42f, 1.2f, Midi(79), 0.18f);
        return b;
    }

    private static float[] Defeat()
    {
        var b = Buffer(1.9f);
        int[] notes = { 67, 66, 65, 62 };
        // Notes last 0.34 s but start 0.32 s apart, so each one's fade-out overlaps the next one's
        // start.
        for (int i = 0; i < notes.Length; i++) Note(b, i * 0.32f, i == 3 ? 0.9f : 0.34f, Midi(notes[i]), 0.3f, 0.5f);
        return b;
    }

    private static float[] Transform()
    {
        var b = Buffer(0.8f);
        var n = new Noise(5);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float f = 200 + 900 * (t / 0.8f) * (t / 0.8f);
            phase += 2 * MathF.PI * f / SampleRate;
            float wob = 1 + 0.3f * MathF.Sin(2 * MathF.PI * 18 * t);
            b[i] = (MathF.Sin(phase) * 0.4f * wob + MathF.Sin(phase * 1.5f) * 0.2f + n.Next() * 0.06f) * Env(t, 0.05f, 0.4f);
        }
        return b;
    }

    private static float[] Coin()
    {
        var b = Buffer(0.35f);
        Note(b, 0, 0.08f, Midi(83), 0.35f, 0.1f);
        Note(b, 0.07f, 0.28f, Midi(88), 0.35f, 0.1f);
        return b;
    }

    private static float[] Power()
    {
        var b = Buffer(0.7f);
        var n = new Noise(9);
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float f = 140 + 500 * MathF.Exp(-t * 5);
            phase += 2 * MathF.PI * f / SampleRate;
            // The 2.01 ratio is just off an octave, so the two waves drift against each other and
            // the tone keeps shifting.
            b[i] = (MathF.Sin(phase) * 0.45f + MathF.Sin(phase * 2.01f) * 0.2f + n.Next() * 0.25f * MathF.Exp(-t * 8)) * Env(t, 0.01f, 0.25f);
        }
        return b;
    }

    /// <summary>An eight-bar loop: bass, a soft pad and a light beat, in A minor at 112 beats a minute.</summary>
    private static float[] Music()
    {
        const float Beat = 60f / 112f;
        var b = Buffer(Beat * 32);
        int[] roots = { 57, 53, 60, 55 }; // Am F C G
        var n = new Noise(3);
        for (int bar = 0; bar < 8; bar++)
        {
            int root = roots[bar % 4];
            float t0 = bar * 4 * Beat;
            // Eighth notes alternate between two octaves and one octave below the root: for 57,
            // notes 33 and 45.
            for (int q = 0; q < 8; q++) Note(b, t0 + q * Beat / 2, Beat / 2 * 0.9f, Midi(root - 24 + (q % 2 == 1 ? 12 : 0)), 0.16f, 0.6f);
            foreach (int iv in new[] { 0, 3, 7 })
            {
                // A minor third is raised to a major one for F, C and G: root 53 gives 53, 57, 60,
                // while 57 keeps 57, 60, 64.
                int note = root + iv + (iv == 3 && (root == 53 || root == 60 || root == 55) ? 1 : 0);
                Note(b, t0, 4 * Beat, Midi(note), 0.05f, 0.1f);
            }
            int[] lead = { 12, 15, 19, 17, 15, 12, 10, 12 };
            // The melody plays only in odd bars, and its starting point moves with the bar: bar 1
            // takes offsets 15, 19, 17, 15 and bar 3 takes 17, 15, 12, 10.
            if (bar % 2 == 1)
                for (int q = 0; q < 4; q++) Note(b, t0 + q * Beat, Beat * 0.8f, Midi(root + lead[(bar + q) % lead.Length]), 0.06f, 0.2f);
        }
        for (int beat = 0; beat < 32; beat++)
        {
            // Computed from the beat number rather than by adding rounded lengths, so rounding
            // does not build up over the loop.
            int s0 = (int)(beat * Beat * SampleRate);
            bool kick = beat % 2 == 0;
            int len = (int)(0.12f * SampleRate);
            for (int i = 0; i < len && s0 + i < b.Length; i++)
            {
                float t = T(i);
                b[s0 + i] += kick ? MathF.Sin(2 * MathF.PI * (50 + 90 * MathF.Exp(-t * 30)) * t) * MathF.Exp(-t * 18) * 0.35f
                                  : n.Next() * MathF.Exp(-t * 45) * 0.12f;
            }
        }
        return b;
    }

    private static float[] Fallback(string name)
    {
        // A short soft blip whose pitch follows the name, so different unknown sounds stay apart.
        uint h = 2166136261;
        // An FNV-1a style hash that relies on uint multiplication wrapping round. Unlike
        // string.GetHashCode, it gives the same value in every run.
        foreach (char c in name) h = (h ^ c) * 16777619;
        // Gives 380 to 879 Hz in whole steps, so two names can still land on one pitch.
        float f = 380 + h % 500;
        var b = Buffer(0.18f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            b[i] = MathF.Sin(2 * MathF.PI * f * t) * Env(t, 0.005f, 0.05f) * 0.35f;
        }
        return b;
    }
}
