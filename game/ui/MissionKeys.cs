using Platform;

namespace Game.Ui;

/// <summary>Keyboard, mouse and gamepad actions of the mission: each presses the same on-screen control a finger would,
/// so a control that is hidden, resting or covered by a panel cannot be used from the keyboard either.</summary>
public sealed class MissionKeys : Behaviour
{
    /// <summary>An action and the controls it presses, the first reachable one of them.</summary>
    public readonly record struct Binding(string Action, string[] Buttons);

    public static readonly Binding[] Bindings = BuildBindings();

    private static Binding[] BuildBindings()
    {
        var list = new List<Binding>
        {
            new(GameActions.Fire, new[] { "FireButton", "CarFireButton", "DroneFireButton" }),
        };
        for (int i = 1; i <= 8; i++) list.Add(new(GameActions.Power(i), new[] { "Power" + i }));
        list.AddRange(new Binding[]
        {
            new(GameActions.Car, new[] { "CarButton", "CarExitButton" }),
            new(GameActions.Drone, new[] { "DroneButton", "DroneLandButton" }),
            new(GameActions.Revive, new[] { "ReviveButton" }),
            new(GameActions.Continue, new[] { "ContinueButton" }),
            new(GameActions.Next, new[] { "NextButton", "DefeatRestartButton" }),
            new(GameActions.Pause, new[] { "PauseButton" }),
            new(GameActions.Resume, new[] { "ResumeButton" }),
            new(GameActions.Watch, new[] { "FunWatchButton" }),
            new(GameActions.NoThanks, new[] { "FunCloseButton" }),
        });
        return list.ToArray();
    }

    /// <summary>The bindings as the pause panel lists them, with the keys bound now: a heading has no keys.</summary>
    public static (string Action, string Keys)[] BindingRows()
    {
        var map = GameActions.Map;
        string K(params string[] actions) => string.Join(" ", actions.Select(a => map.Describe(a, InputDevice.Keyboard)).Where(t => t.Length > 0));
        string P(params string[] actions) => string.Join(" ", actions.Select(a => map.Describe(a, InputDevice.Gamepad)).Where(t => t.Length > 0));
        string Both(string keys, string pad) => pad.Length == 0 ? keys : keys.Length == 0 ? pad : keys + "; pad " + pad;
        string[] moves = { InputActions.MoveForward, InputActions.MoveLeft, InputActions.MoveBack, InputActions.MoveRight };
        string Slot(int slot) => string.Join(" ", moves.Select(a => map.Get(a, InputDevice.Keyboard, slot)).Where(c => !c.IsNone));
        string Move = Slot(1).Length > 0 ? Slot(0) + ", " + Slot(1) : Slot(0);
        return new[]
        {
            ("ON FOOT", ""),
            ("Move", Move + ", left stick, on-screen stick"),
            ("Turn the camera", K(GameActions.TurnLeft) + " and " + K(GameActions.TurnRight) + ", right stick, or hold the right mouse button"),
            ("Fire", Both(K(GameActions.Fire), P(GameActions.Fire))),
            ("Powers 1-8", Both(K(Enumerable.Range(1, 8).Select(GameActions.Power).ToArray()), P(Enumerable.Range(1, 8).Select(GameActions.Power).ToArray()))),
            ("Car / drone", Both(K(GameActions.Car) + " / " + K(GameActions.Drone), P(GameActions.Car) + " / " + P(GameActions.Drone))),
            ("Revive", Both(K(GameActions.Revive), P(GameActions.Revive))),
            ("CAR", ""),
            ("Drive", Move + " to drive, " + K(InputActions.Brake) + " to brake"),
            ("Gun / leave", Both(K(GameActions.Fire) + " / " + K(GameActions.Car), P(GameActions.Fire) + " / " + P(GameActions.Car))),
            ("DRONE", ""),
            ("Fly", Move + "; strafe " + K(InputActions.StrafeLeft, InputActions.StrafeRight) + "; up " + K(InputActions.Up) + ", down " + K(InputActions.Down)),
            ("Gun / land", Both(K(GameActions.Fire) + " / " + K(GameActions.Drone), P(GameActions.Fire) + " / " + P(GameActions.Drone))),
            ("PANELS", ""),
            ("Continue, next", Both(K(GameActions.Continue), P(GameActions.Continue))),
            ("Pause, resume", Both(K(GameActions.Pause), P(GameActions.Pause))),
            ("Minimap on/off", K(GameActions.Minimap)),
            ("Fun car offer", K(GameActions.Watch) + " to watch, " + K(GameActions.NoThanks) + " to close"),
        };
    }

    /// <summary>The same list as plain text lines.</summary>
    public static string BindingsText => string.Join("\n", BindingRows().Select(r => r.Keys.Length == 0 ? r.Action : "  " + r.Action + ": " + r.Keys));

    protected override void Update()
    {
        if (Ui.KeyClaims.Captured) return;
        var map = GameActions.Map;
        var input = GameHost.Current.Input;
        // Confirm keys belong to the focused panel button while a panel has one, so the highlight says what Enter does.
        var focus = Ui.MenuKeysFocus.Live();
        foreach (var b in Bindings)
        {
            var hit = map.Pressed(input, b.Action, InputDevice.Keyboard);
            if (hit == KeyCode.None || Ui.KeyClaims.IsClaimed(hit)) hit = map.Pressed(input, b.Action, InputDevice.Gamepad);
            if (hit == KeyCode.None || Ui.KeyClaims.IsClaimed(hit)) continue;
            if (focus && IsConfirmKey(map, hit)) continue;
            foreach (var name in b.Buttons)
            {
                var button = GameObject.Find(name)?.GetComponent<Button>();
                if (button == null || !Ui.MenuKeys.Reachable(button)) continue;
                // A click on an on-screen control is that control's own press, not a shot.
                // Nor is a click on an ad banner.
                if (hit == KeyCode.Mouse0 && (GameHost.Current.Ui.Hit(Input.mousePosition).graphic != null
                    || GameHost.Current.Rendering.UnderOverlay(Input.mousePosition, Screen.width, Screen.height))) break;
                // One press reaches one control: C leaves the car rather than calling it again the same frame.
                Ui.KeyClaims.Claim(hit);
                button.Click();
                break;
            }
        }
    }

    private static bool IsConfirmKey(ActionMap map, KeyCode k) =>
        map.Keys(GameActions.MenuConfirm, InputDevice.Keyboard).Concat(map.Keys(GameActions.MenuConfirm, InputDevice.Gamepad))
            .Any(c => c.Key == k || (c.Key == KeyCode.Return && k == KeyCode.KeypadEnter));
}
