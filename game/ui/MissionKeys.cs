using Platform;

namespace Game.Ui;

/// <summary>Keyboard, mouse and gamepad bindings of the mission: each presses the same on-screen control a finger would,
/// so a control that is hidden, resting or covered by a panel cannot be used from the keyboard either.</summary>
public sealed class MissionKeys : Behaviour
{
    /// <summary>A binding: keys that press a button; with Shoulder the gamepad's left shoulder must be held.</summary>
    public readonly record struct Binding(string Button, KeyCode[] Keys, KeyCode[] Pad, bool Shoulder = false);

    private const KeyCode A = KeyCode.JoystickButton0, B = KeyCode.JoystickButton1, X = KeyCode.JoystickButton2, Y = KeyCode.JoystickButton3;
    private const KeyCode LB = KeyCode.JoystickButton4, RB = KeyCode.JoystickButton5, Back = KeyCode.JoystickButton6, Menu = KeyCode.JoystickButton7;
    private const KeyCode L3 = KeyCode.JoystickButton8, R3 = KeyCode.JoystickButton9;

    public static readonly Binding[] Bindings =
    {
        new("FireButton", new[] { KeyCode.F, KeyCode.Mouse0 }, new[] { A }),
        new("Power1", new[] { KeyCode.Alpha1 }, new[] { B }),
        new("Power2", new[] { KeyCode.Alpha2 }, new[] { Y }),
        new("Power3", new[] { KeyCode.Alpha3 }, new[] { X }),
        new("Power4", new[] { KeyCode.Alpha4 }, new[] { RB }),
        new("Power5", new[] { KeyCode.Alpha5 }, new[] { A }, true),
        new("Power6", new[] { KeyCode.Alpha6 }, new[] { B }, true),
        new("Power7", new[] { KeyCode.Alpha7 }, new[] { X }, true),
        new("Power8", new[] { KeyCode.Alpha8 }, new[] { Y }, true),
        new("CarButton", new[] { KeyCode.C }, new[] { Back }),
        new("CarExitButton", new[] { KeyCode.C }, new[] { Back }),
        new("CarFireButton", new[] { KeyCode.F, KeyCode.Mouse0 }, new[] { A }),
        new("DroneButton", new[] { KeyCode.V }, new[] { L3 }),
        new("DroneLandButton", new[] { KeyCode.V }, new[] { L3 }),
        new("DroneFireButton", new[] { KeyCode.F, KeyCode.Mouse0 }, new[] { A }),
        new("ReviveButton", new[] { KeyCode.R }, new[] { R3 }),
        new("ContinueButton", new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space }, new[] { A, Menu }),
        new("NextButton", new[] { KeyCode.Return, KeyCode.KeypadEnter }, new[] { A, Menu }),
        new("DefeatRestartButton", new[] { KeyCode.Return, KeyCode.KeypadEnter }, new[] { A, Menu }),
        new("PauseButton", new[] { KeyCode.Escape, KeyCode.P }, new[] { Menu }),
        new("ResumeButton", new[] { KeyCode.Escape, KeyCode.P }, new[] { Menu, B }),
        new("FunWatchButton", new[] { KeyCode.Y }, new[] { Y }),
        new("FunCloseButton", new[] { KeyCode.N }, new[] { B }),
    };

    /// <summary>The bindings as the pause panel lists them: a heading has no keys.</summary>
    public static readonly (string Action, string Keys)[] BindingRows =
    {
        ("ON FOOT", ""),
        ("Move", "W A S D, arrows, left stick, on-screen stick"),
        ("Turn the camera", "Q and E, right stick, or hold the right mouse button"),
        ("Fire", "F, left click, (A)"),
        ("Powers 1-8", "keys 1-8; pad (B) (Y) (X) RB, with LB held (A) (B) (X) (Y)"),
        ("Car / drone", "C or Back / V or L3"),
        ("Revive", "R or R3"),
        ("CAR", ""),
        ("Drive", "W S to go and reverse, A D to steer, Space to brake"),
        ("Gun / leave", "F or (A) / C or Back"),
        ("DRONE", ""),
        ("Fly", "W S ahead and back, A D turn, Q E strafe, Space up, Shift down"),
        ("Gun / land", "F or (A) / V or L3"),
        ("PANELS", ""),
        ("Continue, next", "Enter or (A)"),
        ("Pause, resume", "Esc or P, Start"),
        ("Minimap on/off", "M"),
        ("Fun car offer", "Y to watch, N to close"),
    };

    /// <summary>The same list as plain text lines.</summary>
    public static string BindingsText => string.Join("\n", BindingRows.Select(r => r.Keys.Length == 0 ? r.Action : "  " + r.Action + ": " + r.Keys));

    protected override void Update()
    {
        bool shoulder = Input.GetKey(LB);
        // One press reaches one control: C leaves the car rather than calling it again the same frame.
        var pressed = new HashSet<KeyCode>();
        foreach (var b in Bindings)
        {
            KeyCode hit = KeyCode.None;
            foreach (var k in b.Keys) if (!pressed.Contains(k) && Input.GetKeyDown(k)) { hit = k; break; }
            if (hit == KeyCode.None && b.Shoulder == shoulder)
                foreach (var k in b.Pad) if (!pressed.Contains(k) && Input.GetKeyDown(k)) { hit = k; break; }
            if (hit == KeyCode.None) continue;
            var go = GameObject.Find(b.Button);
            var button = go?.GetComponent<Button>();
            if (button == null || !Ui.MenuKeys.Reachable(button)) continue;
            // A click on an on-screen control is that control's own press, not a shot.
            // Nor is a click on an ad banner.
            if (hit == KeyCode.Mouse0 && (GameHost.Current.Rendering.Hit(Input.mousePosition).graphic != null
                || GameHost.Current.Rendering.UnderOverlay(Input.mousePosition, Screen.width, Screen.height))) continue;
            button.Click();
            pressed.Add(hit);
        }
    }
}
