using Platform.Objects;

namespace Platform.Animations;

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
    public List<string> History { get; private set; } = new(HistoryLength);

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

    // Full size from the start: a character's plays in a fight do not grow it.
    protected internal override void OnCopied(Component original) => History = new List<string>(HistoryLength);

    // Shown again as a fresh copy starts: nothing playing, no history, the template's parameters.
    internal override void ResetForReuse(Component? template)
    {
        Array.Clear(current);
        Array.Clear(times);
        History.Clear();
        if (template is not Animator t) return;
        Speed = t.Speed;
        DefaultState = t.DefaultState;
        bools.Clear();
        foreach (var kv in t.bools) bools[kv.Key] = kv.Value;
        floats.Clear();
        foreach (var kv in t.floats) floats[kv.Key] = kv.Value;
    }
}
