/*
 * Plays clips by name on one object, with a state per clip holding its time, speed and layer.
 * Play, PlayQueued and Stop only switch states on or off; the poses are applied in Tick, which
 * AnimationWorld calls while the component is registered and active. Tick advances the enabled
 * states from the lowest layer up, samples each clip, and starts a queued clip once nothing is
 * left playing. The name table and the ordered list hold the same state objects and have to change
 * together.
 */
using Platform.Objects;

namespace Platform.Animations;

public enum QueueMode { CompleteOthers, PlayNow }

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
            // A name already present keeps its state, since AddClip would replace it and lose its
            // speed and layer.
            if (value != null && !states.ContainsKey(value.Name)) AddClip(value);
        }
    }
    public bool PlayAutomatically { get; set; } = true;

    public void AddClip(AnimationClip clip)
    {
        // Re-adding a name drops the old state and appends a new one, which starts disabled, at
        // default speed and layer, and last among equals in its layer.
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
        // Only clips on the same layer give way: starting a walk on layer 0 leaves an arm clip on
        // layer 1 running.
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
        // Leaves the queue alone, unlike Stop(): if this was the last clip playing, the next tick
        // starts the first queued one.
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
            // Only strictly higher layers are passed over, which keeps equals in order: A on 1, B
            // on 0, C on 1 become B, A, C.
            layerPass.Insert(i, s);
        }
        foreach (var s in layerPass)
        {
            s.Time += dt * s.Speed;
            // The time is clamped and sampled once more before switching off, so the object rests
            // in the exact end pose: with length 1, time 0.95 and a step of 0.1, it samples 1, not
            // 1.05.
            if (s.Time >= s.Length && !s.Clip.Loop) { s.Time = s.Length; SampleMasked(s, s.Time); s.Enabled = false; continue; }
            // Time itself keeps growing for a loop and only the sampled value wraps: time 5 of a
            // 2-second clip samples 1. The length check avoids a remainder by zero, which would
            // give NaN.
            SampleMasked(s, s.Clip.Loop && s.Length > 0 ? s.Time % s.Length : s.Time);
        }
        layerPass.Clear();
        // Runs after the sampling, so the clip started here gets its first pose on the next tick.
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
        // Must come before sampling, as these are the poses to put back afterwards.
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
        // Descends below movable transforms too, because a non-recursive mixing entry frees only
        // itself and its children still need keeping.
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
            // The copy gets its own states, so playing it does not touch the source's; only speed
            // and layer carry over, and each clip starts disabled at time 0.
            var fresh = new AnimationState(s.Clip) { Speed = s.Speed, Layer = s.Layer };
            states[s.Name] = fresh;
            order.Add(fresh);
        }
        queued.Clear();
    }
}
