using Platform.Objects;

namespace Platform.Animations;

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
