namespace Platform.Inputs;

/// <summary>One remappable action: its id, what players read, where it is used (actions sharing a context must not
/// share a key), and its default keys for each device.</summary>
public sealed record InputAction(string Name, string Label, string[] Contexts, KeyChord[] Keyboard, KeyChord[] Gamepad)
{
    /// <summary>A context shared by every other: keys of such an action clash with all.</summary>
    public const string Everywhere = "*";

    public KeyChord[] Defaults(InputDevice d) => d == InputDevice.Keyboard ? Keyboard : Gamepad;

    public bool SharesContextWith(InputAction other) =>
        Contexts.Contains(Everywhere) || other.Contexts.Contains(Everywhere) || Contexts.Intersect(other.Contexts).Any();
}
