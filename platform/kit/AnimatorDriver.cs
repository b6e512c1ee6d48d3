using Platform.Animations;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The kit's animator driver: plays a character's attack, hurt and movement states by name.</summary>
public sealed class AnimatorDriver : Behaviour
{
    /// <summary>The character's animator; found in the character's children when not set.</summary>
    public Animator? Animator;

    public string MoveFlag = "run";

    protected internal override void Awake()
    {
        if (Animator == null) Animator = GameObject.GetComponentInChildren<Animator>(true);
    }

    /// <summary>Plays the attack animation state of this name on layer 0.</summary>
    public void PlayAttackAnimation(string name)
    {
        if (Animator.Alive() && !string.IsNullOrEmpty(name)) Animator!.Play(name);
    }

    public void SetMoving(bool moving)
    {
        if (Animator.Alive()) Animator!.SetBool(MoveFlag, moving);
    }
}
