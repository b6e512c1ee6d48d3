using Platform;

namespace Game.Ui;

/// <summary>A short line over the bottom of a menu that says why a press did nothing (a locked mission, no video
/// offline), then fades.</summary>
public sealed class Toast : Behaviour
{
    public const string LabelName = "Toast";
    public const float Seconds = 3f;

    public Text? Label;
    private float until;

    public void Show(string text)
    {
        if (Label == null) return;
        Label.text = text;
        Label.GameObject.SetActive(true);
        until = Time.time + Seconds;
    }

    protected override void Update()
    {
        if (Label != null && Label.GameObject.ActiveSelf && Time.time >= until) Label.GameObject.SetActive(false);
    }

    /// <summary>After a free-coins button: when no video came up, says why.</summary>
    public void AfterVideoAsked()
    {
        if (GameHost.Current.Ads.Network.Showing != null) return;
        Show(Application.internetReachability == NetworkReachability.NotReachable
            ? "No connection: free coins need the internet."
            : "No video is ready yet. Try again in a moment.");
    }

    /// <summary>A line on the canvas, above the bottom row of buttons.</summary>
    public static Toast Build(GameObject canvas, float y = -150)
    {
        var toast = canvas.AddComponent<Toast>();
        var label = UiKit.Label(canvas, LabelName, "", Anchor.Bottom, 0, y, 900, 44, 26, Palette.Accent, bold: true);
        label.Shadow = new Color(0, 0, 0, 0.85f);
        label.GameObject.SetActive(false);
        toast.Label = label;
        return toast;
    }
}
