/*
 * Measures the object's horizontal speed from its change of position each frame, smooths it, and
 * plays run or idle to match, leaving any other state alone until its time reaches its length.
 */
using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>Keeps a rig moving between one-shot moves: run while the character moves, idle while it stands.</summary>
public sealed class RigLocomotion : Behaviour, IPooled
{
    public Animator? Animator;
    public float RunThreshold = 0.6f;
    private Vector3 last;
    private float speed;

    private Animator? copiedAnimator;

    protected override void OnCopied(Component original) => copiedAnimator = Animator;

    void IPooled.OnReuse()
    {
        Animator = copiedAnimator;
        last = default;
        speed = 0f;
    }

    protected override void Start()
    {
        Animator ??= GetComponent<Animator>();
        last = Transform.Position;
    }

    protected override void Update()
    {
        if (Animator == null) return;
        float dt = Time.deltaTime;
        // Leaving before the position is stored avoids a division by zero and keeps the movement
        // for the next frame.
        if (dt <= 0) return;
        var p = Transform.Position;
        var d = p - last;
        d.Y = 0;
        last = p;
        // Closes 30% of the gap per frame, whatever its duration: from 0 toward a steady 5, speed
        // goes 1.5, then 2.55.
        speed = Mathf.Lerp(speed, d.Length() / dt, 0.3f);
        var state = Animator.CurrentState();
        bool loco = state is null or RigPoses.Idle or RigPoses.Run;
        if (!loco)
        {
            var info = Animator.GetCurrentAnimatorStateInfo(0);
            if (info.Time < info.Length) return;
        }
        var want = speed > RunThreshold ? RigPoses.Run : RigPoses.Idle;
        if (state != want) Animator.Play(want);
    }
}
