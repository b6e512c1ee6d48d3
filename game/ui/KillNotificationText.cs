using Platform;

namespace Game.Ui;

/// <summary>The words on the kill notification: each thing that counts toward the mission says what it was (an enemy
/// down, a terminal hacked, a revive), so the banner never calls a hack or a revive a kill.</summary>
public sealed class KillNotificationText : Behaviour
{
    public const string EnemyDown = "ENEMY DOWN", TerminalHacked = "TERMINAL HACKED", Revived = "BACK ON YOUR FEET";

    public Text? Label;
    public Image? Badge;

    private sealed class Pending { public string? Text; }

    /// <summary>Called where the count goes up: what the next notification says.</summary>
    public static void Next(string text) => Statics.Of<Pending>().Text = text;

    protected override void OnEnable() => Apply(Statics.Of<Pending>().Text ?? EnemyDown);

    // A second thing counted while the banner is still up changes its words.
    protected override void Update()
    {
        if (Statics.Of<Pending>().Text is { } t) Apply(t);
    }

    private void Apply(string text)
    {
        Statics.Of<Pending>().Text = null;
        if (Label != null) Label.text = text;
        if (Badge != null) Badge.Icon = text == EnemyDown ? "skull" : "check";
        if (Badge != null) Badge.Color = text == EnemyDown ? Palette.Danger.WithAlpha(0.9f) : Palette.Good.WithAlpha(0.9f);
    }
}
