using System.Numerics;
using Platform.Core;
using Platform.Dynamics;
using Platform.Inputs;
using Platform.Maths;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Vehicles;

/// <summary>The drone's flight controller: climbs, descends, moves and turns, and holds its height when left alone.</summary>
public sealed class DroneFlightController : Behaviour
{
    public float MoveSpeed = 12f;
    public float StrafeSpeed = 8f;
    public float ClimbSpeed = 6f;

    /// <summary>Degrees per second at full turn.</summary>
    public float TurnRate = 100f;

    /// <summary>How quickly the drone reaches the commanded velocity.</summary>
    public float Responsiveness = 4f;
    public float MinHeight = 0.5f;
    public float MaxHeight = 120f;

    /// <summary>Optional body tilted with the motion (the look, not the flight).</summary>
    public Transform? Body;
    public float MaxTilt = 15f;

    /// <summary>Inputs from the on-screen controls, -1..1; added to the keyboard's.</summary>
    public float Forward, Strafe, Lift, Turn;

    /// <summary>W/S forward, A/D turn, Q/E strafe, Space climbs, left Shift descends.</summary>
    public bool UseKeyboard = true;

    public Vector3 Velocity { get; private set; }

    public float ForwardInput => Math.Clamp(Forward + (UseKeyboard ? Input.GetAxis("Vertical") : 0f), -1f, 1f);
    public float TurnInput => Math.Clamp(Turn + (UseKeyboard ? Input.GetAxis("Horizontal") : 0f), -1f, 1f);
    public float StrafeInput => Math.Clamp(Strafe + (UseKeyboard ? (Input.GetAction(InputActions.StrafeRight) ? 1f : 0f) - (Input.GetAction(InputActions.StrafeLeft) ? 1f : 0f) : 0f), -1f, 1f);
    public float LiftInput => Math.Clamp(Lift + (UseKeyboard ? (Input.GetAction(InputActions.Up) ? 1f : 0f) - (Input.GetAction(InputActions.Down) ? 1f : 0f) : 0f), -1f, 1f);

    protected internal override void OnDisable() => Velocity = Vector3.Zero;

    protected internal override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        float turn = TurnInput;
        var rot = turn != 0f ? Quat.AngleAxis(turn * TurnRate * dt, Vec3.Up) * Transform.Rotation : Transform.Rotation;

        var fwd = Vector3.Transform(Vec3.Forward, rot); fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vec3.Forward;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var want = fwd * (ForwardInput * MoveSpeed) + right * (StrafeInput * StrafeSpeed) + new Vector3(0, LiftInput * ClimbSpeed, 0);
        Velocity = Vector3.Lerp(Velocity, want, 1f - MathF.Exp(-Responsiveness * dt));

        // Height limits act on the velocity, so a body and a plain transform fly the same.
        float y = Transform.Position.Y + Velocity.Y * dt;
        if (y < MinHeight || y > MaxHeight)
            Velocity = new Vector3(Velocity.X, (Math.Clamp(y, MinHeight, MaxHeight) - Transform.Position.Y) / dt, Velocity.Z);
        var body = GetComponent<Rigidbody>();
        if (body != null && !body.IsKinematic) body.UseGravity = false;
        VehicleMotion.Drive(this, Velocity, rot);

        if (Body.Alive())
        {
            float pitch = Vector3.Dot(Velocity, fwd) / MathF.Max(1f, MoveSpeed) * MaxTilt;
            float roll = -Vector3.Dot(Velocity, right) / MathF.Max(1f, StrafeSpeed) * MaxTilt;
            Body!.LocalRotation = Quat.Euler(pitch, 0, roll);
        }
    }
}
