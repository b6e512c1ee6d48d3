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

    protected override void LateUpdate()
    {
        var s = Sel;
        if (s == null) return;
        int shown = s.CurrentItem;
        var bars = new[] { s.Health, s.Power, s.Damage };
        for (int k = 0; k < bars.Length; k++)
        {
            float value = HeroModels.Stat(shown, k);
            if (bars[k]?.GetComponent<Image>() is { } image) image.FillAmount = value;
            if (k < StatValues.Length && StatValues[k] != null) StatValues[k]!.text = UiKit.Number((int)MathF.Round(value * 100f));
        }
        if (PlayCaption != null) PlayCaption.text = PlayText(s);
    }

    /// <summary>"PLAY" for the hero on display; "PLAY AS" and the hero's name when play would take another one.</summary>
    public static string PlayText(PlayerSelection s)
    {
        int plays = s.IsOwned(s.CurrentItem) ? s.CurrentItem : s.Buything;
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
