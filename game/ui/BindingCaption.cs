using Platform;

namespace Game.Ui;

/// <summary>A text that shows key bindings: made again whenever the settings change, so captions follow a remap.</summary>
public sealed class BindingCaption : Behaviour
{
    public Text? Target;
    public Func<string>? Make;

    // The settings it was made for: made again only after a change, without listening (a handler added at a panel's
    // first show, the drone's in a fight, would allocate, and one added at the build would outlive a panel never shown).
    private int madeFor = -1;

    protected override void OnEnable() => Follow();
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (madeFor != PlayerSettings.Current.Version) Refresh();
    }

    private void Refresh()
    {
        madeFor = PlayerSettings.Current.Version;
        if (Target != null && Make != null) Target.Value = Make();
    }

    /// <summary>Puts a caption made from the bindings on a text.</summary>
    public static void On(Text text, Func<string> make)
    {
        var c = text.GameObject.AddComponent<BindingCaption>();
        c.Target = text;
        c.Make = make;
        c.Refresh();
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
