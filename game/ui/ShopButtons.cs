using Platform;

namespace Game.Ui;

/// <summary>What the hero selection shows matches what the player gets: the stat bars show the hero on display
/// (their real values, whatever paging did to the fills), the play button names the hero it will play when that is
/// not the one on display, and a purchase is confirmed first.</summary>
public sealed class ShopButtons : Behaviour
{
    public PlayerSelection? Selection;
    public Text? PlayCaption;
    public Text?[] StatValues = Array.Empty<Text?>();
    public GameObject? ConfirmPanel;
    public Text? ConfirmQuestion;

    private PlayerSelection? Sel => Selection;

    // Texts made again only when what they show changes.
    private readonly NumberText[] statTexts = new NumberText[3];
    private string caption = "";
    private int captionFor = -1, captionShown = -1;

    private static int PlaysAs(PlayerSelection s) => s.IsOwned(s.CurrentItem) ? s.CurrentItem : s.Buything;

    protected override void LateUpdate()
    {
        var s = Sel;
        if (s == null) return;
        int shown = s.CurrentItem;
        for (int k = 0; k < statTexts.Length; k++)
        {
            float value = HeroModels.Stat(shown, k);
            var bar = k switch { 0 => s.Health, 1 => s.Power, _ => s.Damage };
            if (bar?.GetComponent<Image>() is { } image) image.FillAmount = value;
            if (k < StatValues.Length && StatValues[k] != null) StatValues[k]!.text = statTexts[k].For((int)MathF.Round(value * 100f));
        }
        // The caption changes only with the hero on show and what is owned.
        if (PlayCaption != null)
        {
            int plays = PlaysAs(s);
            if (plays != captionFor || shown != captionShown) { captionFor = plays; captionShown = shown; caption = PlayText(s); }
            PlayCaption.text = caption;
        }
    }

    /// <summary>"PLAY" for the hero on display; "PLAY AS" and the hero's name when play would take another one.</summary>
    public static string PlayText(PlayerSelection s)
    {
        int plays = PlaysAs(s);
        return plays == s.CurrentItem || (uint)plays >= (uint)HeroModels.Count ? "PLAY" : "PLAY AS " + HeroModels.Names[plays].ToUpperInvariant();
    }

    /// <summary>The buy button: asks first when the coins are there; too few coins go straight to the selection's own panel.</summary>
    public void AskToBuy()
    {
        var s = Sel;
        if (s == null) return;
        int i = s.CurrentItem;
        int price = i < s.Prices.Length ? s.Prices[i] : -1;
        if (price < 0 || PlayerPrefs.GetInt(s.PlayerPreference) < price || ConfirmPanel == null)
        {
            s.BuyItem();
            return;
        }
        if (ConfirmQuestion != null)
            ConfirmQuestion.text = $"Buy {HeroModels.Names[Math.Clamp(i, 0, HeroModels.Count - 1)]} for {UiKit.Number(price)} coins?";
        ConfirmPanel.SetActive(true);
    }

    public void ConfirmBuy()
    {
        ConfirmPanel?.SetActive(false);
        Sel?.BuyItem();
    }

    public void CancelBuy() => ConfirmPanel?.SetActive(false);
}
