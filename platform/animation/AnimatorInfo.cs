namespace Platform.Animations;

/// <summary>What the state animator reports about the clip playing on a layer.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);

public readonly record struct AnimatorStateInfo(string Name, float Time, float Length)
{
    public bool IsName(string name) => Name == name;
    public float NormalizedTime => Length > 0 ? Time / Length : 0f;
}
