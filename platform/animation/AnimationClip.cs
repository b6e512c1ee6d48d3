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
