using Platform;

namespace Game.Ui;

/// <summary>Keyboard and gamepad for a menu screen: a key presses the first of its buttons that a player could click
/// now (shown, and not under a dialog), so keys never reach past what the screen offers.</summary>
public sealed class MenuKeys : Behaviour
{
    /// <summary>Keys, and the buttons they press in order of preference.</summary>
    public readonly record struct Binding(KeyCode[] Keys, string[] Buttons);

    public Binding[] Bindings = Array.Empty<Binding>();

    public static readonly KeyCode[] Confirm = { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space, KeyCode.JoystickButton0 };
    public static readonly KeyCode[] Cancel = { KeyCode.Escape, KeyCode.Backspace, KeyCode.JoystickButton1 };
    public static readonly KeyCode[] Left = { KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickButton4 };
    public static readonly KeyCode[] Right = { KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickButton5 };

    // A field had the keyboard last frame: the return that ended its edit this frame is the field's, not a confirm.
    private bool typing;

    protected override void Update()
    {
        // While a text field has the keyboard, the keys are its own.
        bool wasTyping = typing;
        typing = false;
        foreach (var canvas in GameHost.Current.Rendering.CanvasesInOrder())
            foreach (var f in canvas.GameObject.GetComponentsInChildren<InputField>())
                if (f.IsFocused) typing = true;
        if (typing || wasTyping) return;
        foreach (var b in Bindings)
        {
            if (!Array.Exists(b.Keys, Input.GetKeyDown)) continue;
            foreach (var name in b.Buttons)
            {
                var button = GameObject.Find(name)?.GetComponent<Button>();
                if (button == null || !Reachable(button)) continue;
                button.Click();
                break;
            }
        }
    }

    /// <summary>The button is what a click at its centre would hit.</summary>
    public static bool Reachable(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.Interactable) return false;
        var rt = b.GameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        return GameHost.Current.Rendering.Hit(rt.ScreenRect.Center).button == b;
    }
}
