using System.Numerics;
using Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.Input;

/// <summary>Feeds the keyboard, mouse and first gamepad into the host's touch-control input layer once a frame.</summary>
/// <remarks>Only changes are fed, so a key the script holds stays held while the real key is up.</remarks>
internal sealed class InputFeeder
{
    internal static readonly (RL.KeyboardKey Key, KeyCode Code)[] Keys = BuildKeys();

    private static (RL.KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(RL.KeyboardKey, KeyCode)>
        {
            (RL.KeyboardKey.Backspace, KeyCode.Backspace), (RL.KeyboardKey.Tab, KeyCode.Tab), (RL.KeyboardKey.Enter, KeyCode.Return),
            (RL.KeyboardKey.Escape, KeyCode.Escape), (RL.KeyboardKey.Space, KeyCode.Space), (RL.KeyboardKey.Delete, KeyCode.Delete),
            (RL.KeyboardKey.KpEnter, KeyCode.KeypadEnter), (RL.KeyboardKey.KpAdd, KeyCode.KeypadPlus), (RL.KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (RL.KeyboardKey.Up, KeyCode.UpArrow), (RL.KeyboardKey.Down, KeyCode.DownArrow), (RL.KeyboardKey.Right, KeyCode.RightArrow), (RL.KeyboardKey.Left, KeyCode.LeftArrow),
            (RL.KeyboardKey.LeftShift, KeyCode.LeftShift), (RL.KeyboardKey.RightShift, KeyCode.RightShift),
            (RL.KeyboardKey.LeftControl, KeyCode.LeftControl), (RL.KeyboardKey.RightControl, KeyCode.RightControl),
            (RL.KeyboardKey.LeftAlt, KeyCode.LeftAlt), (RL.KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        for (int i = 0; i < 10; i++)
        {
            list.Add((RL.KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((RL.KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((RL.KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) list.Add((RL.KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    // Xbox-style order: A, B, X, Y, LB, RB, Back, Start, left stick, right stick.
    internal static readonly (RL.GamepadButton Button, KeyCode Code)[] PadButtons =
    {
        (RL.GamepadButton.RightFaceDown, KeyCode.JoystickButton0), (RL.GamepadButton.RightFaceRight, KeyCode.JoystickButton1),
        (RL.GamepadButton.RightFaceLeft, KeyCode.JoystickButton2), (RL.GamepadButton.RightFaceUp, KeyCode.JoystickButton3),
        (RL.GamepadButton.LeftTrigger1, KeyCode.JoystickButton4), (RL.GamepadButton.RightTrigger1, KeyCode.JoystickButton5),
        (RL.GamepadButton.MiddleLeft, KeyCode.JoystickButton6), (RL.GamepadButton.MiddleRight, KeyCode.JoystickButton7),
        (RL.GamepadButton.LeftThumb, KeyCode.JoystickButton8), (RL.GamepadButton.RightThumb, KeyCode.JoystickButton9),
        (RL.GamepadButton.LeftFaceUp, KeyCode.JoystickButton10), (RL.GamepadButton.LeftFaceDown, KeyCode.JoystickButton11),
        (RL.GamepadButton.LeftFaceLeft, KeyCode.JoystickButton12), (RL.GamepadButton.LeftFaceRight, KeyCode.JoystickButton13),
    };

    // Kept, not made in the frame: an array literal in a method is a new array at every call.
    private static readonly RL.MouseButton[] MouseButtons = { RL.MouseButton.Left, RL.MouseButton.Right, RL.MouseButton.Middle };
    private static readonly string[] PadAxes = { "Horizontal", "Vertical", "Look X", "Look Y" };
    private readonly bool[] keyWas = new bool[Keys.Length];
    private readonly bool[] padWas = new bool[PadButtons.Length];
    private readonly bool[] mouseWas = new bool[3];
    private CursorLockMode appliedLock = CursorLockMode.None;
    private bool appliedVisible = true;
    private Vector2 lockedAt;
    private bool padAxesSet;

    /// <summary>When a script drives the pointer, the real mouse no longer moves it.</summary>
    public bool ScriptedPointer { get; set; }

    /// <summary>Pointer in screen pixels and whether it was clicked this frame (for overlays).</summary>
    public Vector2 Pointer { get; private set; }
    public bool Clicked { get; private set; }
    public bool ScriptClick { get; set; }

    public void Feed(GameHost host)
    {
        var input = host.Input;
        if (host.IsSuspended?.Invoke() == true)
        {
            // A full-screen ad takes the pointer; the game must not get the clicks that closed it.
            if (!ScriptedPointer) { Pointer = GetMousePosition(); Clicked = IsMouseButtonReleased(RL.MouseButton.Left); }
            else { Pointer = input.MousePosition; Clicked = ScriptClick; }
            ScriptClick = false;
            if (Clicked) input.TapPointer(Pointer);
            while (GetCharPressed() != 0) { }
            if (SwallowWhileSuspended(input)) host.Ads.Network.CloseWithKey();
            // The ad is closed with the pointer: a lock the game held (the view was turning) waits until it is gone.
            ApplyCursor(CursorLockMode.None, true);
            return;
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, code) = Keys[i];
            bool down = IsKeyDown(key);
            bool pressed = IsKeyPressed(key);
            if (down != keyWas[i]) { input.SetKey(code, down); keyWas[i] = down; }
            else if (pressed && !down) input.Press(code); // tapped and released between two frames
        }
        if (IsKeyPressedRepeat(RL.KeyboardKey.Backspace)) input.Type('\b');
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
            if (ch >= 32 && ch != 127) input.Type(char.ConvertFromUtf32(ch));

        if (!ScriptedPointer)
        {
            var buttons = MouseButtons;
            for (int b = 0; b < 3; b++)
            {
                bool down = IsMouseButtonDown(buttons[b]);
                if (down != mouseWas[b]) { input.SetKey(KeyCode.Mouse0 + b, down); mouseWas[b] = down; }
                else if (IsMouseButtonPressed(buttons[b]) && !down) input.Press(KeyCode.Mouse0 + b);
            }
            input.MousePosition = GetMousePosition();
            Pointer = input.MousePosition;
            Clicked = IsMouseButtonReleased(RL.MouseButton.Left);
        }
        else
        {
            Pointer = input.MousePosition;
            Clicked = ScriptClick;
        }
        ScriptClick = false;
        if (Clicked) input.TapPointer(Pointer);
        var delta = GetMouseDelta();
        // Locking warps the pointer to the window's centre: that jump is no movement of the player's hand.
        if (skipLockJump) { skipLockJump = false; delta = Vector2.Zero; }
        if (delta != Vector2.Zero && !ScriptedPointer) input.AddMouseDelta(delta);
        float wheel = GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);

        FeedGamepad(input);
        ApplyCursor(input.LockState, input.CursorVisible);
    }

    /// <summary>While an ad is up the game gets no key, click or button, and one pressed now stays the ad's even
    /// when held past the ad's end (it is recorded as down, so it never reaches the game as a new press).
    /// Releases still reach the game. True when a key or button that closes an ad was pressed.</summary>
    private bool SwallowWhileSuspended(InputState input)
    {
        bool close = false;
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, code) = Keys[i];
            if (IsKeyPressed(key) && Array.IndexOf(AdNetwork.CloseKeys, code) >= 0) close = true;
            Swallow(ref keyWas[i], IsKeyDown(key), code, input);
        }
        var buttons = MouseButtons;
        for (int b = 0; b < 3; b++) Swallow(ref mouseWas[b], IsMouseButtonDown(buttons[b]), KeyCode.Mouse0 + b, input);
        if (!IsGamepadAvailable(0)) return close;
        for (int i = 0; i < PadButtons.Length; i++)
        {
            var (button, code) = PadButtons[i];
            if (IsGamepadButtonPressed(0, button) && Array.IndexOf(AdNetwork.CloseKeys, code) >= 0) close = true;
            Swallow(ref padWas[i], IsGamepadButtonDown(0, button), code, input);
        }
        return close;
    }

    private static void Swallow(ref bool was, bool down, KeyCode code, InputState input)
    {
        if (was && !down) input.SetKey(code, false);
        was = down;
    }

    private void FeedGamepad(InputState input)
    {
        if (!IsGamepadAvailable(0))
        {
            if (padAxesSet)
            {
                foreach (var axis in PadAxes) input.SetAxis(axis, 0);
                for (int i = 0; i < PadButtons.Length; i++) if (padWas[i]) { input.SetKey(PadButtons[i].Code, false); padWas[i] = false; }
                padAxesSet = false;
            }
            return;
        }
        padAxesSet = true;
        float Dead(float v) => input.ApplyDeadZone(v);
        float dx = (IsGamepadButtonDown(0, RL.GamepadButton.LeftFaceRight) ? 1 : 0) - (IsGamepadButtonDown(0, RL.GamepadButton.LeftFaceLeft) ? 1 : 0);
        float dy = (IsGamepadButtonDown(0, RL.GamepadButton.LeftFaceUp) ? 1 : 0) - (IsGamepadButtonDown(0, RL.GamepadButton.LeftFaceDown) ? 1 : 0);
        input.SetAxis("Horizontal", Math.Clamp(Dead(GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX)) + dx, -1, 1));
        // Stick up is negative in raylib, positive for the game.
        input.SetAxis("Vertical", Math.Clamp(-Dead(GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY)) + dy, -1, 1));
        // The right stick turns the view by itself, so it gets axes of its own rather than the mouse's (which need a button held).
        input.SetAxis("Look X", Dead(GetGamepadAxisMovement(0, RL.GamepadAxis.RightX)));
        input.SetAxis("Look Y", -Dead(GetGamepadAxisMovement(0, RL.GamepadAxis.RightY)));
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = IsGamepadButtonDown(0, PadButtons[i].Button);
            if (down != padWas[i]) { input.SetKey(PadButtons[i].Code, down); padWas[i] = down; }
        }
    }

    private bool skipLockJump;

    private void ApplyCursor(CursorLockMode lockState, bool visible)
    {
        if (lockState != appliedLock)
        {
            appliedLock = lockState;
            // Raylib centres the pointer on both changes; a player who turned the view expects it back where it was.
            if (appliedLock == CursorLockMode.Locked) { lockedAt = GetMousePosition(); DisableCursor(); skipLockJump = true; }
            else { EnableCursor(); SetMousePosition((int)lockedAt.X, (int)lockedAt.Y); appliedVisible = true; }
        }
        if (appliedLock != CursorLockMode.Locked && visible != appliedVisible)
        {
            appliedVisible = visible;
            if (appliedVisible) ShowCursor(); else HideCursor();
        }
    }
}
