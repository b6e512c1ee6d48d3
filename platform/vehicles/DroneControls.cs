/*
 * Turns held buttons into -1, 0 or 1 each frame; the flight controller adds the keyboard's input
 * and clamps the sum.
 */
using Platform.Objects;
using Platform.Scripts;
using Platform.Ui;

namespace Platform.Vehicles;

/// <summary>The drone's on-screen sticks and buttons: held buttons fly the drone.</summary>
public sealed class DroneControls : Behaviour
{
    public DroneFlightController? Drone;
    public Button? Up, Down, Ahead, Back, TurnLeft, TurnRight, StrafeLeft, StrafeRight;

    protected internal override void Update()
    {
        if (!Drone.Alive()) return;
        Drone!.Lift = Axis(Up, Down);
        Drone.Forward = Axis(Ahead, Back);
        Drone.Turn = Axis(TurnRight, TurnLeft);
        Drone.Strafe = Axis(StrafeRight, StrafeLeft);
    }

    protected internal override void OnDisable()
    {
        // Inputs keep their last value, so without this reset the drone would fly on after the
        // controls are disabled.
        if (Drone.Alive()) { Drone!.Lift = 0; Drone.Forward = 0; Drone.Turn = 0; Drone.Strafe = 0; }
    }

    /// <summary>
    /// Plus alone gives 1, minus alone -1, both or neither 0.
    /// </summary>
    private static float Axis(Button? plus, Button? minus) => (Held(plus) ? 1f : 0f) - (Held(minus) ? 1f : 0f);
    private static bool Held(Button? b) => b.Alive() && b!.IsPressed;
}
