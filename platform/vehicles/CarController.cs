using System.Numerics;
using Platform.Core;
using Platform.Inputs;
using Platform.Maths;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Vehicles;

/// <summary>A drivable car without suspension: throttle, brake and steering move it along the ground plane.</summary>
public sealed class CarController : Behaviour
{
    /// <summary>Top speed forward, metres per second.</summary>
    public float MaxSpeed = 28f;
    public float MaxReverseSpeed = 8f;
    public float Acceleration = 10f;
    public float BrakeDeceleration = 30f;

    /// <summary>Slowing while coasting, metres per second squared.</summary>
    public float CoastDeceleration = 3f;

    /// <summary>Turn rate at full lock and speed, degrees per second.</summary>
    public float SteerRate = 80f;

    /// <summary>Speed below which steering fades out, so a parked car does not spin.</summary>
    public float FullSteerSpeed = 6f;

    /// <summary>Inputs from the on-screen controls, -1..1 (brake 0..1); added to the keyboard's.</summary>
    public float Throttle, Steer, Brake;

    /// <summary>Reads the "Vertical" and "Horizontal" axes and Space for the brake.</summary>
    public bool UseKeyboard = true;

    /// <summary>Signed speed along the car's forward axis.</summary>
    public float Speed { get; set; }

    public float ThrottleInput => Math.Clamp(Throttle + (UseKeyboard ? Input.GetAxis("Vertical") : 0f), -1f, 1f);
    public float SteerInput => Math.Clamp(Steer + (UseKeyboard ? Input.GetAxis("Horizontal") : 0f), -1f, 1f);
    public float BrakeInput => Math.Clamp(Brake + (UseKeyboard && Input.GetAction(InputActions.Brake) ? 1f : 0f), 0f, 1f);

    protected internal override void OnDisable() => Speed = 0f;

    protected internal override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        float throttle = ThrottleInput, brake = BrakeInput;

        if (brake > 0f) Speed = Mathf.MoveTowards(Speed, 0f, BrakeDeceleration * brake * dt);
        // Pressing against the motion brakes first, then drives the other way.
        if (throttle != 0f && MathF.Sign(throttle) != MathF.Sign(Speed) && MathF.Abs(Speed) > 0.1f)
            Speed = Mathf.MoveTowards(Speed, 0f, BrakeDeceleration * MathF.Abs(throttle) * dt);
        else if (throttle != 0f)
            Speed = Math.Clamp(Speed + throttle * Acceleration * dt, -MaxReverseSpeed, MaxSpeed);
        else
            Speed = Mathf.MoveTowards(Speed, 0f, CoastDeceleration * dt);

        float steerFactor = Mathf.Clamp01(MathF.Abs(Speed) / MathF.Max(0.01f, FullSteerSpeed)) * MathF.Sign(Speed);
        float yaw = SteerInput * SteerRate * steerFactor * dt;
        var rot = yaw != 0f ? Quat.AngleAxis(yaw, Vec3.Up) * Transform.Rotation : Transform.Rotation;
        var fwd = Vector3.Transform(Vec3.Forward, rot);
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vec3.Forward;
        VehicleMotion.Drive(this, fwd * Speed, rot);
    }
}
