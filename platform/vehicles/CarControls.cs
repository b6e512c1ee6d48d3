using Platform.Objects;
using Platform.Scripts;
using Platform.Ui;

namespace Platform.Vehicles;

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
