/*
 * Turns key codes into the labels players see: digits are computed, irregular names are listed,
 * and other keys fall back to their enum name. KeyChord.ToString joins these labels, while
 * KeyChord.Stored uses the enum names, so rewording a label leaves stored bindings readable.
 */
using System.Globalization;

namespace Platform.Inputs;

/// <summary>Key names as players read them.</summary>
public static class KeyNames
{
    /// <summary>
    /// The distance from the start of a range is the digit shown, so the key 7 places after Keypad0
    /// reads "Keypad 7".
    /// </summary>
    public static string Of(KeyCode k) => k switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Keypad " + ((int)(k - KeyCode.Keypad0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.Return => "Enter", KeyCode.KeypadEnter => "Keypad Enter", KeyCode.Escape => "Esc",
        KeyCode.UpArrow => "Up", KeyCode.DownArrow => "Down", KeyCode.LeftArrow => "Left", KeyCode.RightArrow => "Right",
        KeyCode.LeftShift => "Shift", KeyCode.RightShift => "Right Shift", KeyCode.LeftControl => "Ctrl", KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Alt", KeyCode.RightAlt => "Right Alt", KeyCode.KeypadPlus => "Keypad +", KeyCode.KeypadMinus => "Keypad -",
        KeyCode.Mouse0 => "Left click", KeyCode.Mouse1 => "Right click", KeyCode.Mouse2 => "Middle click",
        KeyCode.JoystickButton0 => "(A)", KeyCode.JoystickButton1 => "(B)", KeyCode.JoystickButton2 => "(X)", KeyCode.JoystickButton3 => "(Y)",
        KeyCode.JoystickButton4 => "LB", KeyCode.JoystickButton5 => "RB", KeyCode.JoystickButton6 => "Back", KeyCode.JoystickButton7 => "Start",
        KeyCode.JoystickButton8 => "L3", KeyCode.JoystickButton9 => "R3",
        KeyCode.JoystickButton10 => "D-pad up", KeyCode.JoystickButton11 => "D-pad down",
        KeyCode.JoystickButton12 => "D-pad left", KeyCode.JoystickButton13 => "D-pad right",
        _ => k.ToString(),
    };

    /// <summary>
    /// Both ends are included; a button added after JoystickButton13 needs this bound raised as
    /// well as a label above.
    /// </summary>
    public static bool IsGamepad(KeyCode k) => k is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton13;
}
