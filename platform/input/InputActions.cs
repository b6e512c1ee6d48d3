/*
 * Defines the ids, contexts and default keys of the walking, car and drone actions. InputState
 * fills its first ActionMap from Standard, and its GetAxis reads the four Move ids to add keys to
 * the "Horizontal" and "Vertical" axes.
 */
namespace Platform.Inputs;

/// <summary>The actions the platform's own controllers read (walking, the car, the drone), with their default keys.</summary>
public static class InputActions
{
    public const string MoveForward = "MoveForward", MoveBack = "MoveBack", MoveLeft = "MoveLeft", MoveRight = "MoveRight";
    public const string Brake = "Brake", Up = "Up", Down = "Down", StrafeLeft = "StrafeLeft", StrafeRight = "StrafeRight";
    /// <summary>
    /// Contexts decide which actions may share a key: Brake and Up both default to Space, which is
    /// no clash because one is used only in the car and the other only with the drone.
    /// </summary>
    public const string Foot = "foot", Car = "car", Drone = "drone";

    private static readonly string[] AllForms = { Foot, Car, Drone };
    private static readonly KeyChord[] NoPad = Array.Empty<KeyChord>();

    /// <summary>
    /// Each call builds new records, but they share the AllForms and NoPad arrays.
    /// </summary>
    public static IEnumerable<InputAction> Standard() => new InputAction[]
    {
        new(MoveForward, "Move ahead / gas", AllForms, new KeyChord[] { KeyCode.W, KeyCode.UpArrow }, NoPad),
        new(MoveBack, "Move back / reverse", AllForms, new KeyChord[] { KeyCode.S, KeyCode.DownArrow }, NoPad),
        new(MoveLeft, "Move left / steer left", AllForms, new KeyChord[] { KeyCode.A, KeyCode.LeftArrow }, NoPad),
        new(MoveRight, "Move right / steer right", AllForms, new KeyChord[] { KeyCode.D, KeyCode.RightArrow }, NoPad),
        new(Brake, "Car: brake", new[] { Car }, new KeyChord[] { KeyCode.Space }, NoPad),
        new(Up, "Drone: up", new[] { Drone }, new KeyChord[] { KeyCode.Space }, NoPad),
        new(Down, "Drone: down", new[] { Drone }, new KeyChord[] { KeyCode.LeftShift }, NoPad),
        new(StrafeLeft, "Drone: strafe left", new[] { Drone }, new KeyChord[] { KeyCode.Q }, NoPad),
        new(StrafeRight, "Drone: strafe right", new[] { Drone }, new KeyChord[] { KeyCode.E }, NoPad),
    };
}
