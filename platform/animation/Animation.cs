using Platform.Objects;

namespace Platform.Animations;

/// <summary>A named motion defined in code: a length and an optional pose function sampled each frame.</summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; init; }

    /// <summary>Poses the object for a time in seconds; null for clips that only mark time.</summary>
    public Action<GameObject, float>? Sample { get; init; }

    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public override string ToString() => Name;
}

public enum QueueMode { CompleteOthers, PlayNow }

/// <summary>One clip's playback state in the legacy clip player.</summary>
public sealed class AnimationState
{
    internal readonly List<Transform> mixing = new();
    internal readonly List<bool> mixingRecursive = new();
    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Speed { get; set; } = 1f;
    public int Layer { get; set; }
    public float Time { get; set; }
    public float Weight { get; set; } = 1f;
    public bool Enabled { get; set; }
    public float Length => Clip.Length;
    public IReadOnlyList<Transform> MixingTransforms => mixing;

    internal AnimationState(AnimationClip clip) => Clip = clip;

    /// <summary>Limits this clip to the transform (and, when recursive, everything below it): an upper-body clip
    /// on a higher layer then moves the arms while the legs keep the clip below it.</summary>
    public void AddMixingTransform(Transform t, bool recursive = true)
    {
        int i = mixing.IndexOf(t);
        if (i >= 0) { mixingRecursive[i] = recursive; return; }
        mixing.Add(t);
        mixingRecursive.Add(recursive);
    }

    public void RemoveMixingTransform(Transform t)
    {
        int i = mixing.IndexOf(t);
        if (i < 0) return;
        mixing.RemoveAt(i);
        mixingRecursive.RemoveAt(i);
    }

    /// <summary>Whether this clip may move the transform: every one without mixing transforms, else only those listed.</summary>
    public bool Moves(Transform t)
    {
        if (mixing.Count == 0) return true;
        for (int i = 0; i < mixing.Count; i++)
            if (mixing[i] == t || (mixingRecursive[i] && t.IsChildOf(mixing[i]))) return true;
        return false;
    }
}

/// <summary>The legacy clip player: play, queue, stop, speed, layer, length, mixing transforms.</summary>
public sealed class Animation : EngineBehaviour
{
    private Dictionary<string, AnimationState> states = new();
    private List<AnimationState> order = new();          // clips in the order they were added
    private readonly List<AnimationState> queued = new();
    private readonly List<AnimationState> layerPass = new();
    private readonly List<(Transform t, System.Numerics.Vector3 p, System.Numerics.Quaternion r, System.Numerics.Vector3 s)> keptPoses = new();

    private AnimationClip? defaultClip;

    /// <summary>The clip played on start; setting it also adds it, so its state (speed, layer) can be reached by name.</summary>
    public AnimationClip? DefaultClip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value != null && !states.ContainsKey(value.Name)) AddClip(value);
        }
    }
    public bool PlayAutomatically { get; set; } = true;

    public void AddClip(AnimationClip clip)
    {
        if (states.TryGetValue(clip.Name, out var old)) order.Remove(old);
        var s = new AnimationState(clip);
        states[clip.Name] = s;
        order.Add(s);
    }
    public AnimationState? this[string name] => states.TryGetValue(name, out var s) ? s : null;
    public IEnumerable<AnimationState> States => order;

    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var s)) return false;
        foreach (var o in states.Values) if (o.Layer == s.Layer && o != s) o.Enabled = false;
        s.Enabled = true;
        s.Time = 0f;
        return true;
    }

    public bool Play() => DefaultClip != null && Play(DefaultClip.Name);

    /// <summary>Queues a clip; PlayNow starts it at once alongside the others.</summary>
    public AnimationState? PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers)
    {
        if (!states.TryGetValue(name, out var s)) return null;
        if (mode == QueueMode.PlayNow || !IsPlaying())
        {
            s.Enabled = true;
            s.Time = 0f;
        }
        else queued.Add(s);
        return s;
    }

    public void CrossFade(string name, float fade = 0.3f) => Play(name);

    public void Stop()
    {
        foreach (var s in states.Values) s.Enabled = false;
        queued.Clear();
    }

    public void Stop(string name)
    {
        if (states.TryGetValue(name, out var s)) s.Enabled = false;
    }

    public bool IsPlaying() => states.Values.Any(s => s.Enabled);
    public bool IsPlaying(string name) => states.TryGetValue(name, out var s) && s.Enabled;

    internal void Tick(float dt)
    {
        // Lower layers first, so a higher layer's pose wins where both move the same bones; same layer in the order added.
        layerPass.Clear();
        foreach (var s in order)
        {
            if (!s.Enabled) continue;
            int i = layerPass.Count;
            while (i > 0 && layerPass[i - 1].Layer > s.Layer) i--;
            layerPass.Insert(i, s);
        }
        foreach (var s in layerPass)
        {
            s.Time += dt * s.Speed;
            if (s.Time >= s.Length && !s.Clip.Loop) { s.Time = s.Length; SampleMasked(s, s.Time); s.Enabled = false; continue; }
            SampleMasked(s, s.Clip.Loop && s.Length > 0 ? s.Time % s.Length : s.Time);
        }
        layerPass.Clear();
        if (queued.Count > 0 && !IsPlaying())
        {
            var next = queued[0];
            queued.RemoveAt(0);
            next.Enabled = true;
            next.Time = 0f;
        }
    }

    // A pose function may touch any transform; a masked clip keeps the poses of the ones it may not move.
    private void SampleMasked(AnimationState s, float time)
    {
        var sample = s.Clip.Sample;
        if (sample == null) return;
        if (s.mixing.Count == 0) { sample(GameObject, time); return; }
        keptPoses.Clear();
        Keep(Transform, s);
        sample(GameObject, time);
        foreach (var (t, p, r, sc) in keptPoses)
        {
            if (t.LocalPosition != p) t.LocalPosition = p;
            if (t.LocalRotation != r) t.LocalRotation = r;
            if (t.LocalScale != sc) t.LocalScale = sc;
        }
        keptPoses.Clear();
    }

    private void Keep(Transform t, AnimationState s)
    {
        if (!s.Moves(t)) keptPoses.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale));
        for (int i = 0; i < t.ChildCount; i++) Keep(t.GetChild(i), s);
    }

    protected internal override void Start()
    {
        if (PlayAutomatically && DefaultClip != null) Play(DefaultClip.Name);
    }

    internal override void EngineEnable() => GameObject.Host.Animation.Animations.Add(this);
    internal override void EngineDisable() => GameObject.Host.Animation.Animations.Remove(this);

    protected internal override void OnCopied(Component original)
    {
        var src = (Animation)original;
        states = new Dictionary<string, AnimationState>();
        order = new List<AnimationState>();
        foreach (var s in src.order)
        {
            var fresh = new AnimationState(s.Clip) { Speed = s.Speed, Layer = s.Layer };
            states[s.Name] = fresh;
            order.Add(fresh);
        }
        queued.Clear();
    }
}

/// <summary>What the state animator reports about the clip playing on a layer.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);

public readonly record struct AnimatorStateInfo(string Name, float Time, float Length)
{
    public bool IsName(string name) => Name == name;
    public float NormalizedTime => Length > 0 ? Time / Length : 0f;
}

/// <summary>The state animator: states by name (each a clip), boolean, float and trigger parameters.</summary>
public sealed class Animator : EngineBehaviour
{
    private readonly Dictionary<string, AnimationClip> stateClips = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly string?[] current = new string?[4];
    private readonly float[] times = new float[4];

    public float Speed { get; set; } = 1f;
    public string? DefaultState { get; set; }

    /// <summary>How many recent plays <see cref="History"/> keeps.</summary>
    public const int HistoryLength = 64;

    /// <summary>The most recent states played, oldest first (at most <see cref="HistoryLength"/>): tests and the window's
    /// pose code read it. Capped so a long run does not grow it one string per play.</summary>
    public List<string> History { get; private set; } = new();

    public void AddState(string name, AnimationClip clip) => stateClips[name] = clip;
    public void AddState(string name, float length, bool loop = false, Action<GameObject, float>? sample = null)
        => stateClips[name] = new AnimationClip(name, length) { Loop = loop, Sample = sample };

    public bool HasState(string name) => stateClips.ContainsKey(name);

    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if ((uint)layer >= current.Length) return;
        current[layer] = state;
        times[layer] = stateClips.TryGetValue(state, out var c) ? c.Length * normalizedTime : 0f;
        if (History.Count >= HistoryLength) History.RemoveRange(0, History.Count - HistoryLength + 1);
        History.Add(state);
    }

    public void CrossFade(string state, float duration, int layer = 0) => Play(state, layer);

    public string? CurrentState(int layer = 0) => (uint)layer < current.Length ? current[layer] : null;

    public void SetBool(string name, bool v) => bools[name] = v;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => bools[name] = true;
    public void ResetTrigger(string name) => bools[name] = false;

    /// <summary>The clip of the state playing on the layer; empty when nothing plays.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        var s = CurrentState(layer);
        if (s != null && stateClips.TryGetValue(s, out var clip)) return new[] { new AnimatorClipInfo(clip, 1f) };
        return Array.Empty<AnimatorClipInfo>();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var s = CurrentState(layer) ?? "";
        return new AnimatorStateInfo(s, (uint)layer < times.Length ? times[layer] : 0f, stateClips.TryGetValue(s, out var c) ? c.Length : 0f);
    }

    internal void Tick(float dt)
    {
        for (int l = 0; l < current.Length; l++)
        {
            var s = current[l];
            if (s == null || !stateClips.TryGetValue(s, out var clip)) continue;
            times[l] += dt * Speed;
            float t = clip.Loop && clip.Length > 0 ? times[l] % clip.Length : MathF.Min(times[l], clip.Length);
            clip.Sample?.Invoke(GameObject, t);
        }
    }

    protected internal override void Start()
    {
        if (DefaultState != null && current[0] == null) Play(DefaultState);
    }

    internal override void EngineEnable() => GameObject.Host.Animation.Animators.Add(this);
    internal override void EngineDisable() => GameObject.Host.Animation.Animators.Remove(this);

    protected internal override void OnCopied(Component original) => History = new List<string>();
}
