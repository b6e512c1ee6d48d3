using Platform;

namespace Game.Ui;

/// <summary>A text that shows key bindings: made again whenever the settings change, so captions follow a remap.</summary>
public sealed class BindingCaption : Behaviour
{
    public Text? Target;
    public Func<string>? Make;

    // Listening from the first show to the end, and remade only after a change: a panel shown and hidden as the hero
    // switches forms makes no new caption and no new handler each time.
    private PlayerSettings? heard;
    private bool stale = true;

    protected override void OnEnable()
    {
        if (heard == null)
        {
            heard = PlayerSettings.Current;
            heard.Changed += SettingsChanged;
        }
        if (stale) Refresh();
    }

    protected override void OnDestroy()
    {
        if (heard != null) heard.Changed -= SettingsChanged;
        heard = null;
    }

    protected override void OnCopied(Component original)
    {
        heard = null;
        stale = true;
    }

    private void SettingsChanged()
    {
        stale = true;
        if (IsActiveAndEnabled) Refresh();
    }

    private void Refresh()
    {
        stale = false;
        if (Target != null && Make != null) Target.Value = Make();
    }

    /// <summary>Puts a caption made from the bindings on a text.</summary>
    public static void On(Text text, Func<string> make)
    {
        var c = text.GameObject.AddComponent<BindingCaption>();
        c.Target = text;
        c.Make = make;
        text.Value = make();
    }

    /// <summary>The first keyboard key of an action, for a short caption: "C".</summary>
    public static string FirstKey(string action) =>
        GameActions.Map.Keys(action, InputDevice.Keyboard).FirstOrDefault() is { IsNone: false } k ? k.ToString() : "-";

    /// <summary>The keyboard keys of an action, shortened for a caption under a round button: "F / click".</summary>
    public static string Keys(string action) => string.Join(" / ", GameActions.Map.Keys(action, InputDevice.Keyboard).Select(k => k.Key switch
    {
        KeyCode.Mouse0 => "click",
        KeyCode.Mouse1 => "right click",
        _ => k.ToString(),
    }));
}
