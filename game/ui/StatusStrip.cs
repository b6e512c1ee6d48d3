/*
 * Redraws the hero's condition on each OnGUI call, reading it from the StatusC on the player
 * object. Tags and HeldReason only work out what to say; OnGUI places and colours it, with the
 * tags at X, Y, the held reason 32 below them, and the toast and level flash centred on the
 * screen. Toast needs no reference to a strip, because the message lives in one Shared object that
 * CurrentToast reads back.
 */
using System.Globalization;
using Platform;
using Platform.Kit;

namespace Game.Ui;

/// <summary>Under the status frame: the hero's ailments and buffs as coloured tags, why the controls are held,
/// a level-up flash and short messages from the world.</summary>
public sealed class StatusStrip : Behaviour
{
    /// <summary>
    /// Message is not cleared when it runs out; Until alone decides whether CurrentToast returns
    /// it.
    /// </summary>
    private sealed class Shared { public string Message = ""; public float Until; }

    public GameObject? Player;

    /// <summary>Left edge and top of the tags, in reference pixels (under the status frame).</summary>
    public float X = 24, Y = 142;

    /// <summary>
    /// Level seen at the previous draw; 0 means none seen yet, so the first reading does not flash.
    /// </summary>
    private int lastLevel;
    private float levelFlashUntil;
    private readonly GUIStyle tagStyle = new() { FontSize = 15, FontStyle = FontStyle.Bold, Alignment = TextAnchor.MiddleCenter };
    private readonly GUIStyle noteStyle = new() { FontSize = 20, FontStyle = FontStyle.Bold, Alignment = TextAnchor.MiddleCenter, TextColor = Color.Hex(0xFFE6A8) };
    private readonly GUIStyle bigStyle = new() { FontSize = 34, FontStyle = FontStyle.Bold, Alignment = TextAnchor.MiddleCenter, TextColor = Color.Hex(0xFFD23F) };

    /// <summary>Shows a short message across the top of the screen for a few seconds.</summary>
    public static void Toast(string message, float seconds = 3.5f)
    {
        // There is no queue: a new message replaces the one showing and restarts its time. Until
        // must stay on the unscaled clock that CurrentToast compares with.
        var s = Statics.Of<Shared>();
        s.Message = message;
        s.Until = Time.unscaledTime + seconds;
    }

    public static string CurrentToast => Time.unscaledTime < Statics.Of<Shared>().Until ? Statics.Of<Shared>().Message : "";

    /// <summary>The tags shown for a status, in order: ailments first, then buffs with their amounts.</summary>
    public static List<(string Text, Color Color)> Tags(StatusC s)
    {
        var list = new List<(string, Color)>();
        if (s.poison) list.Add(("POISONED", Color.Hex(0x63C23A)));
        if (s.silence) list.Add(("SILENCED", Color.Hex(0x9A7BE0)));
        if (s.stun) list.Add(("STUNNED", Color.Hex(0xF2C230)));
        if (s.web) list.Add(("WEBBED", Color.Hex(0xC8C8C8)));
        if (s.barrier) list.Add(("BARRIER +" + N(s.buffDef), Color.Hex(0x4AA8FF)));
        if (s.mbarrier) list.Add(("M.BARRIER +" + N(s.buffMdef), Color.Hex(0x58E0E8)));
        if (s.brave) list.Add(("BRAVE +" + N(s.buffAtk), Color.Hex(0xFF7A3C)));
        if (s.faith) list.Add(("FAITH +" + N(s.buffMatk), Color.Hex(0xFF8AD8)));
        return list;
    }

    /// <summary>Why the hero cannot move or act right now, or empty.</summary>
    public static string HeldReason(StatusC? s)
    {
        // Order matters, as one reason is returned: an event freeze hides ailments, and is tested
        // before the null check so it shows even without a status.
        if (EventState.FreezeAll || EventState.FreezePlayer) return EventState.Interacting ? "In conversation" : "Held by the event";
        if (s == null) return "";
        if (s.stun) return "Stunned: you cannot move";
        if (s.web) return "Webbed up: you cannot move";
        if (s.silence) return "Silenced: no summoning";
        return "";
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void OnGUI()
    {
        if (!Player.Alive()) Player = GameObject.FindWithTag(Game.Tags.Player);
        var s = Player.Alive() ? Player!.GetComponent<StatusC>() : null;
        if (s != null)
        {
            // Compared before lastLevel is updated, so a rise from 3 to 5 starts one flash of 2.5
            // seconds.
            if (lastLevel != 0 && s.level > lastLevel) levelFlashUntil = Time.unscaledTime + 2.5f;
            lastLevel = s.level;
            float x = X;
            var style = GuiScale.Style(tagStyle);
            foreach (var (text, color) in Tags(s))
            {
                // Width is estimated from the letter count: STUNNED has 7, giving 18 + 66.5 =
                // 84.5, so the next tag starts 90.5 further right.
                float w = 18 + text.Length * 9.5f;
                GUI.color = color;
                GUI.Box(GuiScale.Of(x, Y, w, 26));
                GUI.color = Color.White;
                GUI.Label(GuiScale.Of(x, Y, w, 26), text, style);
                x += w + 6;
            }
        }
        var held = HeldReason(s);
        if (held.Length > 0)
        {
            GUI.color = new Color(1, 1, 1, 0.9f);
            GUI.Box(GuiScale.Of(X, Y + 32, 300, 28));
            GUI.color = Color.White;
            // Coloured on a copy, since tagStyle is shared with the tags above.
            GUI.Label(GuiScale.Of(X, Y + 32, 300, 28), held, GuiScale.Style(new GUIStyle(tagStyle) { TextColor = Color.Hex(0xFFB0A0) }));
        }
        float k = GuiScale.Factor;
        // Dividing by the factor returns to reference pixels: 1920 wide at factor 1.5 gives 1280,
        // so the centre is 640.
        float cx = Screen.width / k / 2f;
        var toast = CurrentToast;
        if (toast.Length > 0) GUI.Label(GuiScale.Of(cx - 400, 108, 800, 32), toast, GuiScale.Style(noteStyle));
        if (Time.unscaledTime < levelFlashUntil && s != null)
            GUI.Label(GuiScale.Of(cx - 300, 180, 600, 50), "LEVEL UP!  LEVEL " + N(s.level), GuiScale.Style(bigStyle));
    }
}
