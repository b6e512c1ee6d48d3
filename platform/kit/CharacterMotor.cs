using System.Numerics;
using Platform.Core;
using Platform.Dynamics;
using Platform.Inputs;
using Platform.Maths;
using Platform.Objects;
using Platform.Rendering;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The kit's movement controller for the hero on foot: walks relative to the view, turns to its heading, jumps.</summary>
/// <remarks>Reads the "Horizontal" and "Vertical" axes (keys, or an on-screen stick through virtual axes) and the "Jump"
/// button; moves through a character controller when the hero has one, so walls and the ground stop it.</remarks>
public sealed class CharacterMotor : Behaviour
{
    public float WalkSpeed = 6f;
    public float RunSpeed = 10f;
    public float TurnSpeed = 720f;
    public float JumpSpeed = 7f;
    public float Gravity = 20f;

    /// <summary>Held to run.</summary>
    public KeyCode RunKey = KeyCode.LeftShift;

    /// <summary>Directions are taken relative to this view; the main camera when not set.</summary>
    public Transform? View;

    /// <summary>Without a character controller the hero stands on this height.</summary>
    public float GroundHeight;

    private float verticalSpeed;
    private bool grounded = true;

    public Vector3 Velocity { get; private set; }
    public bool IsGrounded => grounded;

    protected internal override void Update()
    {
        var status = GetComponent<ICharacterStatus>();
        // A scripted event holds the player's controls as an ailment does.
        bool held = EventState.ControlsHeld || (status != null && (status.IsFrozen || !status.CanControl));
        float dt = Time.deltaTime;
        if (dt <= 0f) return;

        var input = held ? Vector2.Zero : new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);
        var view = View.Alive() ? View : Camera.Main?.Transform;
        var fwd = view != null ? view.Forward : Transform.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vec3.Forward;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var move = fwd * input.Y + right * input.X;
        float speed = Input.GetKey(RunKey) ? RunSpeed : WalkSpeed;

        if (grounded)
        {
            verticalSpeed = -1f;
            if (!held && Input.GetButtonDown("Jump")) { verticalSpeed = JumpSpeed; grounded = false; }
        }
        else verticalSpeed -= Gravity * dt;

        if (move.LengthSquared() > 1e-6f) KitMath.TurnToward(Transform, Transform.Position + move, TurnSpeed * dt);
        Velocity = move * speed + new Vector3(0, verticalSpeed, 0);
        var step = Velocity * dt;

        var cc = GetComponent<CharacterController>();
        if (cc != null && cc.IsActiveAndEnabled)
        {
            grounded = (cc.Move(step) & CollisionFlags.Below) != 0;
        }
        else
        {
            var p = Transform.Position + step;
            if (p.Y <= GroundHeight) { p.Y = GroundHeight; grounded = true; }
            else grounded = false;
            Transform.Position = p;
        }
        GetComponent<AnimatorDriver>()?.SetMoving(move.LengthSquared() > 1e-4f);
    }
}
