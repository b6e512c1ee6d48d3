using Platform.Core;

namespace Platform.Animations;

/// <summary>The animation players of one host, ticked once a frame after the updates.</summary>
public sealed class AnimationWorld : HostModule
{
    public HashSet<Animation> Animations { get; } = new();
    public HashSet<Animator> Animators { get; } = new();

    // Reused snapshots: a tick may enable or disable components, which changes the sets under the loop.
    private readonly List<Animation> animationPass = new();
    private readonly List<Animator> animatorPass = new();

    protected internal override void Animate(float dt)
    {
        if (Animations.Count > 0)
        {
            animationPass.AddRange(Animations); // a collection: copied without an enumerator
            foreach (var a in animationPass) if (a.IsActiveAndEnabled) a.Tick(dt);
            animationPass.Clear();
        }
        if (Animators.Count > 0)
        {
            animatorPass.AddRange(Animators);
            foreach (var a in animatorPass) if (a.IsActiveAndEnabled) a.Tick(dt);
            animatorPass.Clear();
        }
    }
}
