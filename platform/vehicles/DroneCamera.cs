namespace Platform.Vehicles;

/// <summary>The drone's camera: close behind and a little above the drone.</summary>
public sealed class DroneCamera : ChaseCamera
{
    public DroneCamera()
    {
        Distance = 5f;
        Height = 1.8f;
        LookHeight = 0.3f;
        Damping = 8f;
    }
}
