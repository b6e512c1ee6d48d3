using System.Numerics;
using Platform.Core;
using Platform.Dynamics;
using Platform.Inputs;
using Platform.Maths;
using Platform.Objects;
using Platform.Scripts;
using Platform.Ui;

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

/// <summary>Moves a vehicle through its rigid body when it has one (so buildings stop it), else by its transform.</summary>
internal static class VehicleMotion
{
    public static void Drive(Component vehicle, Vector3 velocity, Quaternion rotation)
    {
        float dt = Time.fixedDeltaTime;
        var body = vehicle.GetComponent<Rigidbody>();
        if (body == null)
        {
            vehicle.Transform.SetPositionAndRotation(vehicle.Transform.Position + velocity * dt, rotation);
            return;
        }
        if (body.IsKinematic)
        {
            body.MovePosition(body.Position + velocity * dt);
            body.MoveRotation(rotation);
            return;
        }
        // A free body keeps its fall and gets the driven horizontal motion.
        var v = body.UseGravity ? new Vector3(velocity.X, body.Velocity.Y + velocity.Y, velocity.Z) : velocity;
        body.Velocity = v;
        body.AngularVelocity = Vector3.Zero;
        body.MoveRotation(rotation);
    }
}

/// <summary>The car's on-screen pedals and wheel: held buttons drive the car.</summary>
public sealed class CarControls : Behaviour
{
    /// <summary>The cars these controls drive; only a shown car moves, so one set of controls serves every car.</summary>
    public CarController[] Cars = Array.Empty<CarController>();
    public Button? Accelerate, Reverse, Left, Right, BrakeButton;

    protected internal override void Update()
    {
        float throttle = (Held(Accelerate) ? 1f : 0f) - (Held(Reverse) ? 1f : 0f);
        float steer = (Held(Right) ? 1f : 0f) - (Held(Left) ? 1f : 0f);
        float brake = Held(BrakeButton) ? 1f : 0f;
        foreach (var car in Cars)
            if (car.Alive()) { car.Throttle = throttle; car.Steer = steer; car.Brake = brake; }
    }

    protected internal override void OnDisable()
    {
        foreach (var car in Cars)
            if (car.Alive()) { car.Throttle = 0; car.Steer = 0; car.Brake = 0; }
    }

    private static bool Held(Button? b) => b.Alive() && b!.IsPressed;
}

/// <summary>A camera that trails a vehicle from behind and above, smoothing its motion.</summary>
public class ChaseCamera : Behaviour
{
    public Transform? Target;

    /// <summary>While the target is missing or hidden, the first shown of these becomes the target (the called car).</summary>
    public Transform[] Candidates = Array.Empty<Transform>();
    public float Distance = 7f;
    public float Height = 3f;

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight = 1f;

    /// <summary>How quickly the camera catches up; higher is stiffer.</summary>
    public float Damping = 6f;

    protected internal override void LateUpdate()
    {
        if (!Target.Alive() || !Target!.GameObject.ActiveInHierarchy)
        {
            Target = Array.Find(Candidates, c => c.Alive() && c.GameObject.ActiveInHierarchy) ?? Target;
            if (!Target.Alive() || !Target!.GameObject.ActiveInHierarchy) return;
        }
        var fwd = Target.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vec3.Forward;
        var want = Target.Position - fwd * Distance + new Vector3(0, Height, 0);
        float k = 1f - MathF.Exp(-Damping * Time.deltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(Target.Position + new Vector3(0, LookHeight, 0));
    }

    /// <summary>Jumps straight to the resting place behind the target.</summary>
    public void Snap()
    {
        if (!Target.Alive()) return;
        var fwd = Target!.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vec3.Forward;
        Transform.Position = Target.Position - fwd * Distance + new Vector3(0, Height, 0);
        Transform.LookAt(Target.Position + new Vector3(0, LookHeight, 0));
    }
}
