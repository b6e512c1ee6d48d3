using Platform;

namespace Game.Ui;

/// <summary>The high-contrast look of the mission's HUD: opaque dark backings, white text and white edges, and back
/// to the usual look when the setting is off.</summary>
public sealed class HighContrastHud : Behaviour
{
    public GameObject[] Roots = Array.Empty<GameObject>();

    private readonly Dictionary<Image, (Color Color, Color? Outline)> images = new();
    private readonly Dictionary<Text, (Color Color, Color? Shadow)> texts = new();
    private bool applied;

    protected override void Start()
    {
        PlayerSettings.Current.Changed += Follow;
        Follow();
    }

    protected override void OnDestroy() => PlayerSettings.Current.Changed -= Follow;

    private void Follow()
    {
        bool on = PlayerSettings.Current.On(PlayerSettings.HighContrast);
        if (on == applied) return;
        applied = on;
        if (on)
        {
            foreach (var root in Roots)
            {
                if (root == null) continue;
                foreach (var img in root.GetComponentsInChildren<Image>(true))
                {
                    images[img] = (img.Color, img.Outline);
                    var c = img.Color;
                    // Dark, see-through backings turn solid so text over the bright city reads; bright faces keep their colour.
                    if (Luminance(c) < 0.35f && img.Icon == null) img.Color = new Color(0.02f, 0.03f, 0.06f, MathF.Max(c.A, 0.92f));
                    if (img.Outline != null || img.GetComponent<Button>() != null) img.Outline = Color.White;
                }
                foreach (var t in root.GetComponentsInChildren<Text>(true))
                {
                    texts[t] = (t.Color, t.Shadow);
                    // Greys go white; the accent colours (gold coins, warnings) stay as they say something.
                    var k = t.Color;
                    if (Luminance(k) > 0.4f && MathF.Max(k.R, MathF.Max(k.G, k.B)) - MathF.Min(k.R, MathF.Min(k.G, k.B)) < 0.3f) t.Color = Color.White;
                    t.Shadow = Color.Black;
                }
            }
            return;
        }
        foreach (var (img, was) in images) if (!img.IsDestroyed) { img.Color = was.Color; img.Outline = was.Outline; }
        foreach (var (t, was) in texts) if (!t.IsDestroyed) { t.Color = was.Color; t.Shadow = was.Shadow; }
        images.Clear();
        texts.Clear();
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
