using System.Globalization;
using Platform;

namespace Game.Flow;

/// <summary>The main menu: coin balance, the first-visit loading panel, start, store links, exit and the music switch.</summary>
public class MenuHandling : Behaviour
{
    private sealed class State { public bool Check = true; }
    private static State S => Statics.Of<State>();

    /// <summary>True until the loading panel has once been dismissed in this app run.</summary>
    public static bool Check { get => S.Check; set => S.Check = value; }

    public GameObject? Loading;
    public GameObject? Loading_panel;
    public GameObject? Main_panel;
    public Text? Loading_text;
    public GameObject? exitPanel;
    public Text? score_txt;

    protected override void Start()
    {
        AdsManager.Find()?.ShowSmallBanner(BannerPosition.Top);
        ShowBalance();
    }

    private Game.Ui.NumberText balanceText, percentText;

    protected override void LateUpdate()
    {
        ShowBalance();
        float fill = Loading?.GetComponent<Image>()?.FillAmount ?? 0f;
        if (Loading_text != null) Loading_text.text = percentText.For(WholePercent(fill));
        if (fill == 1f && Check)
        {
            Loading_panel?.SetActive(false);
            Main_panel?.SetActive(true);
            Check = false;
        }
        else if (!Check)
        {
            Loading_panel?.SetActive(false);
        }
    }

    /// <summary>A bar's fill as a whole percentage, rounded to the nearest (45.6 shows 46).</summary>
    public static string Percent(float fill) =>
        MathF.Round(fill * 100f, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The same as a number, for a text made only when it changes.</summary>
    public static int WholePercent(float fill) => (int)MathF.Round(fill * 100f, MidpointRounding.AwayFromZero);

    private void ShowBalance()
    {
        if (score_txt != null) score_txt.text = balanceText.For(PlayerPrefs.GetInt(PrefKeys.TotalCoins));
    }

    public void Start_btn()
    {
        AdsManager.Find()?.ShowInterstitial();
        SceneManager.LoadScene(SceneNames.PlayerSelectionLoading);
    }

    public void rate_us() => Application.OpenURL(GameSettings.Current.AppDetailsAddress(Application.identifier));
    public void Other_Game() => Application.OpenURL(GameSettings.Current.OtherGameAddress);
    public void More_Games() => Application.OpenURL(GameSettings.Current.DeveloperPageAddress);

    public void exit_game() => exitPanel?.SetActive(true);
    public void exit_yes() => Application.Quit();

    public void exit_no()
    {
        AdsManager.Find()?.ShowInterstitial();
        exitPanel?.SetActive(false);
    }

    public void volume_on() => SetMusic(true);
    public void volume_off() => SetMusic(false);

    // The switch is the music setting's mute, so the settings screen and the menu always show the same.
    private static void SetMusic(bool on)
    {
        PlayerSettings.Current.Set(PlayerSettings.MusicMuted, !on);
        var source = GameObject.FindWithTag(Tags.BSound)?.GetComponent<AudioSource>();
        if (source != null) source.Enabled = on;
    }

    public void Play() { }
    public void WatchVideo() { }
}
