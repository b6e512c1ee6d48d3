/*
 * Gives game code static access to the current host's InputState, which S looks up again on each
 * call, so no input is kept here. Key, button and typed-text answers come from the snapshot that
 * InputState.Sample takes at the start of a frame, and stay the same until the next one.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Platform.Core;

namespace Platform.Inputs;

/// <summary>Input as game code reads it.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
public static class Input
{
    private static InputState S => GameHost.Current.Input;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetKey(string name) => S.GetKey(InputState.ParseKeyName(name));
    public static bool GetKeyDown(string name) => S.GetKeyDown(InputState.ParseKeyName(name));
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetAction(string action) => S.GetAction(action);
    public static bool GetActionDown(string action) => S.GetActionDown(action);
    /// <summary>
    /// The number is added to Mouse0, so 0 asks for the left click.
    /// </summary>
    public static bool GetMouseButton(int b) => S.GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => S.GetKeyDown(KeyCode.Mouse0 + b);
    public static bool anyKeyDown => S.AnyKeyDown;
    public static Vector2 mousePosition => S.MousePosition;
    /// <summary>
    /// Builds a new string on each read; it is empty when nothing was typed before the last sample.
    /// </summary>
    public static string inputString => new(S.TypedThisFrame.ToArray());
}
