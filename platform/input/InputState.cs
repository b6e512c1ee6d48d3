using System.Numerics;
using Platform.Core;

namespace Platform.Inputs;

/// <summary>The touch-control input layer's state for one host: keys, named buttons, axes, the pointer and typed text.</summary>
/// <remarks>The desktop or a test feeds raw state between frames; the host samples it at the start of each frame.</remarks>
public sealed class InputState : HostModule
{
    private const int N = (int)KeyCode.Count;
    private readonly bool[] raw = new bool[N], taps = new bool[N], cur = new bool[N], prev = new bool[N];
    private readonly Dictionary<string, bool> rawButtons = new(), tapButtons = new(), curButtons = new(), prevButtons = new();
    private readonly Dictionary<string, float> virtualAxes = new();
    private readonly List<char> typedRaw = new();
    private readonly List<char> typed = new();
    private Vector2 rawMouseDelta, mouseDelta;
    private float rawWheel, wheel;

    /// <summary>Named buttons and the keys that drive them.</summary>
    public Dictionary<string, KeyCode[]> ButtonKeys { get; } = new()
    {
        ["Fire1"] = new[] { KeyCode.Mouse0, KeyCode.LeftControl, KeyCode.JoystickButton0 },
        ["Fire2"] = new[] { KeyCode.Mouse1, KeyCode.LeftAlt, KeyCode.JoystickButton1 },
        ["Jump"] = new[] { KeyCode.Space, KeyCode.JoystickButton3 },
        ["Submit"] = new[] { KeyCode.Return, KeyCode.KeypadEnter },
        ["Cancel"] = new[] { KeyCode.Escape },
    };

    /// <summary>The keys of every remappable action; the platform's own actions until the game sets its full list.</summary>
    public ActionMap Actions { get; set; } = new(InputActions.Standard());

    /// <summary>Scales how far the mouse turns the view.</summary>
    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertMouseY { get; set; }

    /// <summary>Scales how fast the right stick turns the view (the camera reads it; the "Look" axes stay in -1..1).</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>Share of a stick's travel that reads as centred.</summary>
    public float StickDeadZone { get; set; } = 0.18f;

    /// <summary>A stick axis with the dead zone taken out, rescaled so full travel is still 1.</summary>
    public float ApplyDeadZone(float v)
    {
        float dz = Math.Clamp(StickDeadZone, 0f, 0.95f);
        return MathF.Abs(v) < dz ? 0f : (v - MathF.Sign(v) * dz) / (1f - dz);
    }

    public bool GetActionDown(string action) => Actions.Down(this, action);
    public bool GetAction(string action) => Actions.Held(this, action);

    public Vector2 MousePosition { get; set; }

    private bool pointerTapped;
    private Vector2 pointerTap;

    /// <summary>The pointer was tapped (pressed and let go) at this screen point since the last frame: the window's
    /// click or a script's tap. Overlays such as ads take taps, also while the game is suspended behind one.</summary>
    public void TapPointer(Vector2 screenPoint)
    {
        pointerTapped = true;
        pointerTap = screenPoint;
    }

    /// <summary>The tap since the last frame, once; false when there was none.</summary>
    internal bool TakePointerTap(out Vector2 screenPoint)
    {
        screenPoint = pointerTap;
        if (!pointerTapped) return false;
        pointerTapped = false;
        return true;
    }
    public CursorLockMode LockState { get; set; }
    public bool CursorVisible { get; set; } = true;

    // ---- feeding (desktop, tests) ----

    public void SetKey(KeyCode key, bool down) => raw[(int)key] = down;

    /// <summary>Holds the key down from the next frame on.</summary>
    public void Hold(KeyCode key) => raw[(int)key] = true;
    public void Release(KeyCode key) => raw[(int)key] = false;

    /// <summary>A tap: down for exactly the next frame, then up.</summary>
    public void Press(KeyCode key) => taps[(int)key] = true;

    public void SetButton(string name, bool down) => rawButtons[name] = down;
    public void PressButton(string name) => tapButtons[name] = true;

    /// <summary>An axis from an on-screen stick or a gamepad, in -1..1; it adds to the keyboard's.</summary>
    public void SetAxis(string name, float value) => virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    public void AddMouseDelta(Vector2 d) => rawMouseDelta += d;
    public void AddWheel(float d) => rawWheel += d;
    public void Type(string text) => typedRaw.AddRange(text);
    public void Type(char c) => typedRaw.Add(c);

    /// <summary>Samples the fed state at the start of a frame.</summary>
    protected internal override void SampleInput() => Sample();

    internal void Sample()
    {
        for (int i = 0; i < N; i++)
        {
            prev[i] = cur[i];
            cur[i] = raw[i] || taps[i];
            taps[i] = false;
        }
        prevButtons.Clear();
        foreach (var kv in curButtons) prevButtons[kv.Key] = kv.Value;
        curButtons.Clear();
        foreach (var kv in rawButtons) if (kv.Value) curButtons[kv.Key] = true;
        foreach (var kv in tapButtons) if (kv.Value) curButtons[kv.Key] = true;
        tapButtons.Clear();
        typed.Clear();
        typed.AddRange(typedRaw);
        typedRaw.Clear();
        mouseDelta = rawMouseDelta; rawMouseDelta = default;
        wheel = rawWheel; rawWheel = 0;
    }

    // ---- queries (game code) ----

    public bool GetKey(KeyCode k) => cur[(int)k];
    public bool GetKeyDown(KeyCode k) => cur[(int)k] && !prev[(int)k];
    public bool GetKeyUp(KeyCode k) => !cur[(int)k] && prev[(int)k];

    public bool GetButton(string name) => ButtonState(name, cur, curButtons);
    public bool GetButtonDown(string name) => ButtonState(name, cur, curButtons) && !ButtonState(name, prev, prevButtons);
    public bool GetButtonUp(string name) => !ButtonState(name, cur, curButtons) && ButtonState(name, prev, prevButtons);

    private bool ButtonState(string name, bool[] keys, Dictionary<string, bool> virt)
    {
        if (virt.TryGetValue(name, out var v) && v) return true;
        if (ButtonKeys.TryGetValue(name, out var ks))
            foreach (var k in ks) if (keys[(int)k]) return true;
        return false;
    }

    public float GetAxis(string name)
    {
        float v = virtualAxes.TryGetValue(name, out var a) ? a : 0f;
        switch (name)
        {
            case "Horizontal":
                v += (GetAction(InputActions.MoveRight) ? 1f : 0f) - (GetAction(InputActions.MoveLeft) ? 1f : 0f);
                break;
            case "Vertical":
                v += (GetAction(InputActions.MoveForward) ? 1f : 0f) - (GetAction(InputActions.MoveBack) ? 1f : 0f);
                break;
            case "Mouse X": v += mouseDelta.X * 0.1f * MouseSensitivity; break;
            case "Mouse Y": v -= mouseDelta.Y * 0.1f * MouseSensitivity * (InvertMouseY ? -1f : 1f); break;
            case "Mouse ScrollWheel": v += wheel * 0.1f; break;
        }
        return name.StartsWith("Mouse", StringComparison.Ordinal) ? v : Math.Clamp(v, -1f, 1f);
    }

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < N; i++) if (cur[i] && !prev[i]) return true;
            return false;
        }
    }

    /// <summary>Characters typed since the last frame.</summary>
    public IReadOnlyList<char> TypedThisFrame => typed;

    /// <summary>Key for a key name as game data spells it ("e", "return", "[8]" for the keypad).</summary>
    public static KeyCode ParseKeyName(string name)
    {
        if (string.IsNullOrEmpty(name)) return KeyCode.None;
        var n = name.Trim().ToLowerInvariant();
        if (n.Length == 1 && n[0] >= 'a' && n[0] <= 'z') return KeyCode.A + (n[0] - 'a');
        if (n.Length == 1 && n[0] >= '0' && n[0] <= '9') return KeyCode.Alpha0 + (n[0] - '0');
        if (n.Length == 3 && n[0] == '[' && n[2] == ']' && char.IsDigit(n[1])) return KeyCode.Keypad0 + (n[1] - '0');
        return n switch
        {
            "space" => KeyCode.Space, "return" or "enter" => KeyCode.Return, "escape" or "esc" => KeyCode.Escape,
            "tab" => KeyCode.Tab, "backspace" => KeyCode.Backspace, "up" => KeyCode.UpArrow, "down" => KeyCode.DownArrow,
            "left" => KeyCode.LeftArrow, "right" => KeyCode.RightArrow, "left shift" => KeyCode.LeftShift,
            _ => Enum.TryParse<KeyCode>(name, true, out var k) ? k : KeyCode.None,
        };
    }
}
