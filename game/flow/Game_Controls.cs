using System.Collections;
using System.Globalization;
using Platform;

namespace Game;

/// <summary>The mission scene's controller: shows the chosen hero and mission, turns the kill count and the hero's
/// death into a victory or a defeat, pays and records the victory, and serves the panels' buttons.</summary>
/// <remarks>Other components report only through the process-wide values below; they live for the whole app run.</remarks>
public class Game_Controls : Behaviour
{
    private sealed class State
    {
        public int Kills;
        public bool PlayerDeath, Check, DefeatCheck, Kill_Icone;
    }
    private static State S => Statics.Of<State>();

    /// <summary>Kills and objective completions counted toward the running mission.</summary>
    public static int Kills { get => S.Kills; set => S.Kills = value; }
    public static bool PlayerDeath { get => S.PlayerDeath; set => S.PlayerDeath = value; }

    /// <summary>The outcome latch: while set, neither a victory nor a defeat can be declared.</summary>
    public static bool Check { get => S.Check; set => S.Check = value; }
    public static bool DefeatCheck { get => S.DefeatCheck; set => S.DefeatCheck = value; }
    public static bool Kill_Icone { get => S.Kill_Icone; set => S.Kill_Icone = value; }

    public const int CoinsPerKill = 130;
    public const int ScorePerKill = 200;
    public const int BonusCoins = 50;
    public const string VictoryAnimatorState = "RollerBladeBackFlip";

    public GameObject[] Players = Array.Empty<GameObject>();
    public GameObject[] Missions = Array.Empty<GameObject>();
    public GameObject? PlayerIcon;
    public GameObject? Player;
    public GameObject? Victory_Panel;
    public GameObject? Defeat_Panel;
    public Text? TotalScore;
    public GameObject? Pause_panel;
    public GameObject? Instruction;
    public GameObject? Inputs;
    public AudioSource? VictorySound;
    public AudioSource? Defeat_Sound;
    public GameObject? Mc_P;
    public GameObject? Drone_Canves;
    public GameObject? Car_Canves;
    public GameObject? Min_Map;
    public GameObject? Kill_Enemy_icon;
    public AudioSource? Kill_Sound;
    public GameObject? Robot_Controle;
    public GameObject? Health_Canves;
    public GameObject? Bouns_btn;
    public GameObject? MiniMap;

    // This mission run has been won: it pays once and can no longer be lost.
    private bool won;

    internal bool Won => won;

    protected override void Awake()
    {
        // Kills left over from a mission that was abandoned must not count toward this one.
        Kills = 0;
    }

    protected override void Start()
    {
        int hero = PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0);
        Player = hero >= 0 && hero < Players.Length ? Players[hero] : null;

        int mission = PlayerPrefs.GetInt(PrefKeys.CurrentMission, 0);
        if (mission >= 1 && mission <= Missions.Length) SetShown(Missions[mission - 1], true);

        SetShown(Inputs, false);
        AdsManager.Find()?.ShowSmallBanner(BannerPosition.Top);
        Invoke(nameof(Startf), 15f);
        StartCoroutine(Delay());
    }

    private IEnumerator Delay()
    {
        yield return Wait.Seconds(0.2f);
        SetShown(Player, true);
        Kills = 0;
    }

    /// <summary>The reveal, 15 s after start-up: the briefing comes up and both outcome tests are armed again.</summary>
    public void Startf()
    {
        ShowBalance();
        foreach (var p in Players) SetShown(p, false);
        Kill_Icone = false;
        SetShown(Defeat_Panel, false);
        SetShown(Instruction, true);
        SetShown(PlayerIcon, false);
        SetShown(Player, true);
        PlayerDeath = false;
        Check = false;
        if (VictorySound.Alive()) VictorySound!.Stop();
        if (Defeat_Sound.Alive()) Defeat_Sound!.Stop();
        DefeatCheck = false;
        SetShown(Mc_P, false);
        SetShown(PlayerIcon, true);
        SetShown(Inputs, false);
    }

    public void Continue()
    {
        SetShown(Instruction, false);
        SetShown(Inputs, true);
    }

    protected override void LateUpdate()
    {
        ShowBalance();

        // Reaching or passing the count wins: two kills in one frame must not step over the victory.
        if (!won && Kills >= Mission_scenerio.enemies_num && !Check)
        {
            MissionComplete();
            Check = true;
        }
        if (!won && PlayerDeath && !Check)
        {
            MissionFailed();
            Check = true;
        }

        if (Kill_Icone)
        {
            if (Kill_Sound.Alive()) Kill_Sound!.Play();
            SetShown(Kill_Enemy_icon, true);
            StartCoroutine(icondelay());
            Kill_Icone = false;
        }
    }

    /// <summary>The victory, at once: pays, shows the score for this frame, records the mission, starts the sequence.</summary>
    public void MissionComplete()
    {
        won = true;
        Coins.Add(Coins.Times(Kills, CoinsPerKill));
        SetText(TotalScore, ((long)Kills * ScorePerKill).ToString(CultureInfo.InvariantCulture));
        if (VictorySound.Alive()) VictorySound!.Play();
        if (Player.Alive())
        {
            var animator = Player!.GetComponent<Animator>() ?? Player.GetComponentInChildren<Animator>(true);
            animator?.Play(VictoryAnimatorState);
        }
        level_selection.LevelCompleted();
        Debug.Log("123");
        SetShown(Mc_P, true);
        StartCoroutine(Success());
    }

    private IEnumerator Success()
    {
        SetMiniMapCanvas(false);
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.ShowMediumBanner(BannerPosition.BottomLeft);
        int n = PlayerPrefs.GetInt(PrefKeys.CurrentMission);
        PlayerPrefs.SetInt(PrefKeys.MissionRecord(n), 1);
        yield return Wait.Seconds(3f);
        SetShown(Mc_P, false);
        SetShown(Robot_Controle, false);
        SetShown(Victory_Panel, true);
        SetShown(Car_Canves, false);
        SetShown(Health_Canves, false);
        SetShown(Drone_Canves, false);
        SetShown(Min_Map, false);
    }

    /// <summary>The defeat, at once: pays nothing, records nothing.</summary>
    public void MissionFailed()
    {
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.ShowMediumBanner(BannerPosition.BottomLeft);
        if (Defeat_Sound.Alive()) Defeat_Sound!.Play();
        SetShown(Defeat_Panel, true);
        SetShown(Robot_Controle, false);
        SetShown(Car_Canves, false);
        SetShown(Health_Canves, false);
        SetShown(Drone_Canves, false);
        SetShown(Min_Map, false);
        SetMiniMapCanvas(false);
    }

    // ---- panel buttons ----

    public void Pause()
    {
        SetMiniMapCanvas(false);
        AdsManager.Find()?.ShowMediumBanner(BannerPosition.BottomLeft);
        SetShown(Min_Map, false);
        SetShown(Pause_panel, true);
        // One millionth, not 0: scaled waits crawl rather than stop.
        Time.timeScale = 1e-6f;
    }

    public void Resume()
    {
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.HideMediumBannerEvent();
        SetShown(Min_Map, true);
        SetMiniMapCanvas(true);
        SetShown(Pause_panel, false);
        Time.timeScale = 1f;
    }

    public void Restart()
    {
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.HideMediumBannerEvent();
        SceneManager.LoadScene(SceneNames.GameScene);
        Time.timeScale = 1f;
    }

    public void Home()
    {
        Time.timeScale = 1f;
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.HideMediumBannerEvent();
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    public void Next()
    {
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.HideMediumBannerEvent();
        SceneManager.LoadScene(SceneNames.LevelsLoading);
    }

    public void Rate() => Application.OpenURL(GameSettings.Current.AppDetailsAddress(Application.identifier));

    public void More_Games() => Application.OpenURL(GameSettings.Current.DeveloperPageAddress);

    public void Other_Game() => Application.OpenURL(GameSettings.Current.OtherGameAddress);

    public void Camera_Change() { }

    public void Bouns_Function() => Coins.Add(BonusCoins);

    // ---- timed sequences ----

    private IEnumerator icondelay()
    {
        yield return Wait.Seconds(1.5f);
        SetShown(Kill_Enemy_icon, false);
    }

    // The bonus timer; nothing starts it, the scene decides whether the bonus button is ever offered.
    private IEnumerator bounsdelay()
    {
        yield return Wait.Seconds(60f);
        SetShown(Bouns_btn, true);
        StartCoroutine(bounsdelay1());
    }

    private IEnumerator bounsdelay1()
    {
        yield return Wait.Seconds(10f);
        SetShown(Bouns_btn, false);
        StartCoroutine(bounsdelay1());
    }

    // ---- helpers: a missing scene reference skips its step ----

    private void ShowBalance() => SetText(TotalScore, Coins.Balance.ToString(CultureInfo.InvariantCulture));

    private static void SetText(Text? text, string value)
    {
        if (text.Alive()) text!.text = value;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go.Alive()) go!.SetActive(shown);
    }

    private void SetMiniMapCanvas(bool on)
    {
        if (!MiniMap.Alive()) return;
        var canvas = MiniMap!.GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = on;
    }
}
