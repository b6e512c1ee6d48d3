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

    /// <summary>Where the walk comes from, -1..1 on both axes relative to the view; the "Horizontal" and "Vertical" axes
    /// when not set (a game adds its on-screen stick here).</summary>
    public Func<Vector2>? Stick;

    /// <summary>The button that jumps; empty for a hero that never jumps (its keys serve other controls).</summary>
    public string JumpButton = "Jump";

    /// <summary>The speed the hero is pressed down with while it stands, so the controller keeps touching the ground.</summary>
    public float GroundedFall = 1f;

    /// <summary>How far the stick must be pushed for the hero to turn; below it a slight tilt creeps without turning.</summary>
    public float MinTurnInput = 0.001f;

    /// <summary>The height the hero never sinks below at a point, for ground that is not all colliders; null for none.</summary>
    public Func<Vector3, float>? Floor;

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

        var input = held ? Vector2.Zero : Stick?.Invoke() ?? new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);
        var view = View.Alive() ? View : Camera.Main?.Transform;
        var fwd = view != null ? view.Forward : Transform.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vec3.Forward;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var move = fwd * input.Y + right * input.X;
        float speed = Input.GetKey(RunKey) ? RunSpeed : WalkSpeed;

        // The controller knows best whether its last move, the motor's or a push, ended on the ground.
        var cc = GetComponent<CharacterController>();
        if (cc != null) grounded = cc.IsGrounded;
        if (grounded)
        {
            verticalSpeed = -GroundedFall;
            if (!held && JumpButton.Length > 0 && Input.GetButtonDown(JumpButton)) { verticalSpeed = JumpSpeed; grounded = false; }
        }
        else verticalSpeed -= Gravity * dt;

        Velocity = move * speed + new Vector3(0, verticalSpeed, 0);
        var step = move * (speed * dt) + new Vector3(0, verticalSpeed * dt, 0);
        if (cc != null && cc.IsActiveAndEnabled)
        {
            grounded = (cc.Move(step) & CollisionFlags.Below) != 0;
            if (Floor != null)
            {
                var p = Transform.Position;
                float floor = Floor(p);
                if (p.Y < floor) { Transform.Position = p with { Y = floor }; verticalSpeed = 0f; }
            }
        }
        else
        {
            var p = Transform.Position + step;
            if (p.Y <= GroundHeight) { p.Y = GroundHeight; grounded = true; }
            else grounded = false;
            Transform.Position = p;
        }
        if (move.LengthSquared() > MinTurnInput * MinTurnInput)
            Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(move), TurnSpeed * dt);
        GetComponent<AnimatorDriver>()?.SetMoving(move.LengthSquared() > 1e-4f);
    }
}
