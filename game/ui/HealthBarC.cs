using System.Globalization;
using System.Numerics;
using Platform;

namespace Game.Ui;

/// <summary>The hero's status frame: health, mana and experience bars, the level and the numbers, drawn with the immediate-mode GUI.</summary>
public class HealthBarC : Behaviour
{
    public Texture? maxHpBar;
    public Texture? hpBar;
    public Texture? mpBar;
    public Texture? expBar;
    public Vector2 maxHpBarPosition = new(20, 20);
    public Vector2 hpBarPosition = new(152, 48);
    public Vector2 mpBarPosition = new(152, 71);
    public Vector2 expBarPosition = new(152, 94);
    public Vector2 levelPosition = new(24, 86);
    public int maxHpBarWidth = 310;
    public int maxHpBarHeigh = 115;
    public int barHeight = 19;
    public int expBarHeight = 8;
    public GUIStyle? textStyle;
    public GUIStyle? hpTextStyle;
    public float barMultiply = 1.6f;
    public GameObject? player;
    public float hptext = 100;

    protected override void Awake()
    {
        if (player == null) player = GameObject.FindWithTag(Tags.Player);
        hptext = barMultiply * 100;
    }

    protected override void OnGUI()
    {
        // Looked up again while missing: the hero spawner may bring the hero after the bar is made.
        if (!player.Alive()) player = GameObject.FindWithTag(Tags.Player);
        if (!player.Alive()) return;
        var s = player!.GetComponent<StatusC>();
        if (s == null) return;
        var text = GuiScale.Style(textStyle);
        var numbers = GuiScale.Style(hpTextStyle);
        GUI.DrawTexture(GuiScale.Of(maxHpBarPosition.X, maxHpBarPosition.Y, maxHpBarWidth, maxHpBarHeigh), maxHpBar);
        GUI.DrawTexture(GuiScale.Of(hpBarPosition.X, hpBarPosition.Y, barMultiply * Percent(s.health, s.totalMaxHealth), barHeight), hpBar);
        GUI.DrawTexture(GuiScale.Of(mpBarPosition.X, mpBarPosition.Y, barMultiply * Percent(s.mana, s.totalMaxMana), barHeight), mpBar);
        GUI.DrawTexture(GuiScale.Of(expBarPosition.X, expBarPosition.Y, barMultiply * Percent(s.exp, s.maxExp), expBarHeight), expBar);
        GUI.Label(GuiScale.Of(levelPosition.X, levelPosition.Y, 50, 50), s.level.ToString(CultureInfo.InvariantCulture), text);
        GUI.Label(GuiScale.Of(hpBarPosition.X, hpBarPosition.Y, hptext, barHeight), Pair(s.health, s.totalMaxHealth), numbers);
        GUI.Label(GuiScale.Of(mpBarPosition.X, mpBarPosition.Y, hptext, barHeight), Pair(s.mana, s.totalMaxMana), numbers);
    }

    // The product is 32-bit as the status keeps it; a zero maximum draws an empty bar rather than an endless one.
    private static float Percent(int value, int max) => max == 0 ? 0f : (float)(value * 100) / max;

    private static string Pair(int a, int b) => a.ToString(CultureInfo.InvariantCulture) + "/" + b.ToString(CultureInfo.InvariantCulture);
}
