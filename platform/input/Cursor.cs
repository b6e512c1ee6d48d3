/*
 * Forwards the cursor's lock mode and visibility to the input state of the current host; nothing
 * is stored here, so another GameHost.Current means other values are read and written.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Core;

namespace Platform.Inputs;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>Cursor lock and visibility.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The engine's facade keeps the lowercase names game code is written against")]
public static class Cursor
{
    public static CursorLockMode lockState { get => GameHost.Current.Input.LockState; set => GameHost.Current.Input.LockState = value; }
    public static bool visible { get => GameHost.Current.Input.CursorVisible; set => GameHost.Current.Input.CursorVisible = value; }
}
