/*
 * Pairs a key with an optional modifier and turns it into a label for players or a stored text.
 * TryParse reads what Stored writes, so the two must change together.
 */
namespace Platform.Inputs;

/// <summary>A key, or a key pressed while a modifier is held (the gamepad's shoulder chords).</summary>
public readonly record struct KeyChord(KeyCode Key, KeyCode Modifier = KeyCode.None)
{
    public bool IsNone => Key == KeyCode.None;

    public static implicit operator KeyChord(KeyCode key) => new(key);

    public override string ToString() => Modifier == KeyCode.None ? KeyNames.Of(Key) : KeyNames.Of(Modifier) + "+" + KeyNames.Of(Key);

    /// <summary>The stored form: "F", "JoystickButton4+JoystickButton0", "" for none.</summary>
    public string Stored => IsNone ? "" : Modifier == KeyCode.None ? Key.ToString() : Modifier + "+" + Key;

    public static bool TryParse(string s, out KeyChord chord)
    {
        chord = default;
        s = s.Trim();
        // Blank text succeeds as the empty chord, since Stored writes "" for none.
        if (s.Length == 0) return true;
        var parts = s.Split('+');
        if (parts.Length > 2) return false;
        // The key is the last part, so "JoystickButton4+JoystickButton0" has JoystickButton4 as
        // its modifier.
        if (!TryKey(parts[^1], out var key)) return false;
        var mod = KeyCode.None;
        if (parts.Length == 2 && !TryKey(parts[0], out mod)) return false;
        chord = new KeyChord(key, mod);
        return true;
    }

    /// <summary>
    /// Enum.TryParse also takes numbers, so text such as "5" is refused separately.
    /// </summary>
    private static bool TryKey(string s, out KeyCode k) =>
        Enum.TryParse(s.Trim(), false, out k) && Enum.IsDefined(k) && k is not (KeyCode.None or KeyCode.Count) && !int.TryParse(s, out _);
}
