using System.Numerics;
using Platform.Core;
using Platform.Dynamics;
using Platform.Objects;

namespace Platform.Vehicles;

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
