/*
 * Runs the hero shop, where currentItem is the one index that the hero models, cars, prices and
 * stat bars all follow. Start puts hero 0 on display and marks it owned; Next and Previous then
 * move the index by one, swap the visible models and set the buttons and price text by ownership.
 * Ownership and coins live in PlayerPrefs, so BuyItem writes there and IsOwned reads it back.
 * Start_btn stores the hero to play before it loads the next scene.
 */
using System.Globalization;
using Platform;

namespace Game.Flow;

/// <summary>The hero selection: page through the heroes, buy one with coins, watch a video for coins, play.</summary>
public class PlayerSelection : Behaviour
{
    public GameObject?[] Players = Array.Empty<GameObject?>();
    public GameObject?[] Cars = Array.Empty<GameObject?>();
    public int[] Prices = Array.Empty<int>();
    public Text? price;
    public Text? TotalCoins;
    public GameObject? BuyBtn;
    public GameObject? PlayBtn;
    /// <summary>
    /// Key of the balance that BuyItem checks and charges. ShowBalance reads PrefKeys.TotalCoins
    /// directly, so the two agree only while this keeps its default.
    /// </summary>
    public string PlayerPreference = PrefKeys.TotalCoins;
    public GameObject? Buy_Panel;
    private int currentItem;
    /// <summary>
    /// Index of the last hero bought here, which Start_btn falls back on when the hero on display
    /// is not owned.
    /// </summary>
    public int Buything;
    public GameObject? Health, Power, Damage;

    /// <summary>The hero index on display.</summary>
    public int CurrentItem => currentItem;

    protected override void Start()
    {
        Show(Players, 0, true);
        Show(Cars, 0, true);
        SetPrice("Selected");
        ShowBalance();
        currentItem = 0;
        // Hero 0 is granted on every start, so it needs no purchase.
        if (Players.Length > 0 && Players[0] != null) PlayerPrefs.SetInt(PrefKeys.Item(Players[0]!.Name), 1);
    }

    /// <summary>
    /// Read again each frame, so coins spent or earned show up without anyone calling this screen.
    /// </summary>
    protected override void LateUpdate() => ShowBalance();

    private Game.Ui.NumberText balanceText;

    private void ShowBalance()
    {
        if (TotalCoins != null) TotalCoins.text = balanceText.For(PlayerPrefs.GetInt(PrefKeys.TotalCoins));
    }

    /// <summary>Owned when "item" + the hero object's name holds anything but 0.</summary>
    public bool IsOwned(int index) =>
        index >= 0 && index < Players.Length && Players[index] != null && PlayerPrefs.GetInt(PrefKeys.Item(Players[index]!.Name), 0) != 0;

    public void Next()
    {
        // With an empty list the limit is -1, so index 0 already stops here.
        if (currentItem >= Players.Length - 1) return;
        int i = ++currentItem;
        StepBars(+1);
        bool owned = IsOwned(i);
        Show(Players, i - 1, false); Show(Players, i, true);
        Show(Cars, i - 1, false); Show(Cars, i, true);
        if (owned)
        {
            PlayBtn?.SetActive(true);
            BuyBtn?.SetActive(false);
            SetPrice("Selected");
        }
        else
        {
            BuyBtn?.SetActive(true);
            PlayBtn?.SetActive(false);
            SetPrice(PriceText(i));
        }
    }

    public void Previous()
    {
        if (currentItem <= 0) return;
        int i = --currentItem;
        StepBars(-1);
        bool owned = IsOwned(i);
        Show(Players, i + 1, false); Show(Players, i, true);
        Show(Cars, i + 1, false); Show(Cars, i, true);
        PlayBtn?.SetActive(true);
        if (owned)
        {
            BuyBtn?.SetActive(false);
            SetPrice("Selected");
        }
        else
        {
            BuyBtn?.SetActive(true);
            SetPrice(PriceText(i));
        }
    }

    public void BuyItem()
    {
        int cost = PriceOf(currentItem);
        // A cost of -1 means no valid price, while a price of 0 passes and can be bought.
        if (cost < 0 || currentItem >= Players.Length || Players[currentItem] == null) return;
        // A balance equal to the price is enough: 500 coins against 500 buys the hero and leaves
        // 0.
        if (PlayerPrefs.GetInt(PlayerPreference) < cost)
        {
            Buy_Panel?.SetActive(true);
            return;
        }
        PlayerPrefs.SetInt(PrefKeys.Item(Players[currentItem]!.Name), 1);
        PlayerPrefs.SetInt(PlayerPreference, PlayerPrefs.GetInt(PlayerPreference) - cost);
        BuyBtn?.SetActive(false);
        PlayBtn?.SetActive(true);
        Buything = currentItem;
        SetPrice("Selected");
    }

    public void Start_btn()
    {
        AdsManager.Find()?.ShowInterstitial();
        Time.timeScale = 1f;
        // With hero 2 just bought and an unowned hero 1 on display, 2 is stored.
        int hero = IsOwned(currentItem) ? currentItem : Buything;
        PlayerPrefs.SetInt(PrefKeys.ItemInPlay, hero);
        SceneManager.LoadScene(SceneNames.LevelsLoading);
    }

    public void WatchVideoBtn()
    {
        AdsManager.Find()?.ShowRewardedVideo("Coins");
        Buy_Panel?.SetActive(false);
    }

    public void BuyHide()
    {
        AdsManager.Find()?.ShowInterstitial();
        Buy_Panel?.SetActive(false);
    }

    public void back()
    {
        AdsManager.Find()?.ShowInterstitial();
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    public void Other_Game() => Application.OpenURL(GameSettings.Current.OtherGameAddress);

    /// <summary>
    /// The bars move by relative steps, so they stay in line with currentItem only if each index
    /// change makes exactly one call. Two steps right add 0.4 to Health, and two left take it off
    /// again.
    /// </summary>
    private void StepBars(int direction)
    {
        AddFill(Health, 0.2f * direction);
        AddFill(Power, 0.18f * direction);
        AddFill(Damage, 0.15f * direction);
    }

    private static void AddFill(GameObject? bar, float delta)
    {
        var image = bar?.GetComponent<Image>();
        if (image != null) image.FillAmount += delta;
    }

    // A price missing from the list, or a negative one, makes the hero unbuyable rather than free.
    private int PriceOf(int i) => i >= 0 && i < Prices.Length && Prices[i] >= 0 ? Prices[i] : -1;

    /// <summary>
    /// A hero without a valid price gets an empty label instead of -1.
    /// </summary>
    private string PriceText(int i)
    {
        int p = PriceOf(i);
        return p < 0 ? "" : p.ToString(CultureInfo.InvariantCulture);
    }

    private void SetPrice(string s)
    {
        if (price != null) price.text = s;
    }

    /// <summary>
    /// Indexes outside the list are ignored, so Cars may be shorter than Players.
    /// </summary>
    private static void Show(GameObject?[] list, int i, bool on)
    {
        if (i >= 0 && i < list.Length) list[i]?.SetActive(on);
    }
}
