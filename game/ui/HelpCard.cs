using Platform;
using Platform.Kit;

namespace Game.Ui;

/// <summary>The words on the help picture: drawn over the picture while it is shown.</summary>
public sealed class HelpCard : Behaviour
{
    public ShowTip? Tip;
    public string Title = "OLD QUARTER";
    public string[] Lines = Array.Empty<string>();

    private readonly GUIStyle title = new() { FontSize = 18, FontStyle = FontStyle.Bold, TextColor = Color.Hex(0xFFD23F) };
    private readonly GUIStyle line = new() { FontSize = 14, TextColor = Color.Hex(0xF2F5FA) };
    private readonly GUIStyle keys = new() { FontSize = 14, FontStyle = FontStyle.Bold, TextColor = Color.Hex(0xFFE6A8) };

    protected override void Awake() => Tip ??= GetComponent<ShowTip>();

    protected override void OnGUI()
    {
        if (Tip == null || !Tip.show || Tip.tip == null) return;
        var r = ShowTip.TipRect(Screen.width, Screen.height);
        GUI.Label(new Rect(r.X + 16, r.Y + 12, r.Width - 32, 26), Title, title);
        // "keys|what they do" in two columns; a line without a bar spans both.
        for (int i = 0; i < Lines.Length; i++)
        {
            var y = r.Y + 42 + i * 19;
            int bar = Lines[i].IndexOf('|');
            if (bar < 0) { GUI.Label(new Rect(r.X + 16, y, r.Width - 32, 19), Lines[i], line); continue; }
            GUI.Label(new Rect(r.X + 16, y, 140, 19), Lines[i][..bar], keys);
            GUI.Label(new Rect(r.X + 158, y, r.Width - 170, 19), Lines[i][(bar + 1)..], line);
        }
    }
}
