using System.Collections;
using System.Globalization;
using Platform;

namespace Game.Flow;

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
        hideIcon = icondelay;
    }

    protected override void Start()
    {
        int hero = PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0);
        Player = hero >= 0 && hero < Players.Length ? Players[hero] : null;

        // A mission number with no entry shows no set-up; the rest of the start-up still runs.
        int mission = PlayerPrefs.GetInt(PrefKeys.CurrentMission, 0);
        if (mission >= 1 && mission <= Missions.Length && !Shown.Set(Missions[mission - 1], true)) return;

        if (!Shown.Set(Inputs, false)) return;
        AdsManager.Find()?.ShowSmallBanner(BannerPosition.Top);
        Invoke(nameof(Startf), 15f);
        StartCoroutine(Delay());
    }

    private IEnumerator Delay()
    {
        yield return Wait.Seconds(0.2f);
        ShowPlayer();
        Kills = 0;
    }

    /// <summary>The reveal, 15 s after start-up: the briefing comes up and both outcome tests are armed again.</summary>
    public void Startf()
    {
        if (!ShowBalance()) return;
        foreach (var p in Players)
            if (!Shown.Set(p, false)) return;
        Kill_Icone = false;
        if (!Shown.Set(Defeat_Panel, false) || !Shown.Set(Instruction, true) || !Shown.Set(PlayerIcon, false)) return;
        ShowPlayer();
        PlayerDeath = false;
        Check = false;
        if (!Stop(VictorySound) || !Stop(Defeat_Sound)) return;
        DefeatCheck = false;
        if (!Shown.Set(Mc_P, false) || !Shown.Set(PlayerIcon, true)) return;
        Shown.Set(Inputs, false);
    }

    public void Continue()
    {
        if (!Shown.Set(Instruction, false)) return;
        Shown.Set(Inputs, true);
    }

    protected override void LateUpdate()
    {
        if (!ShowBalance()) return;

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
            if (!Play(Kill_Sound) || !Shown.Set(Kill_Enemy_icon, true)) return;
            StartDelayed(IconTime, hideIcon!);
            Kill_Icone = false;
        }
    }

    /// <summary>The victory, at once: pays, shows the score for this frame, records the mission, starts the sequence.</summary>
    public void MissionComplete()
    {
        won = true;
        bool recorded = false;
        // The pay and the completion are kept together: a disk that fills up never keeps one without the other.
        PlayerPrefs.Batch(() =>
        {
            Coins.Add(Coins.Times(Kills, CoinsPerKill));
            if (!SetText(TotalScore, ((long)Kills * ScorePerKill).ToString(CultureInfo.InvariantCulture)) || !Play(VictorySound)) return;
            if (Player.Alive())
            {
                var animator = Player!.GetComponent<Animator>() ?? Player.GetComponentInChildren<Animator>(true);
                animator?.Play(VictoryAnimatorState);
            }
            level_selection.LevelCompleted();
            recorded = true;
        });
        if (!recorded) return;
        Debug.Log("123");
        if (!Shown.Set(Mc_P, true)) return;
        StartCoroutine(Success());
    }

    private IEnumerator Success()
    {
        if (!SetMiniMapCanvas(false)) yield break;
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.ShowMediumBanner(BannerPosition.BottomLeft);
        int n = PlayerPrefs.GetInt(PrefKeys.CurrentMission);
        PlayerPrefs.SetInt(PrefKeys.MissionRecord(n), 1);
        yield return Wait.Seconds(3f);
        _ = Shown.Set(Mc_P, false) && Shown.Set(Robot_Controle, false) && Shown.Set(Victory_Panel, true)
            && Shown.Set(Car_Canves, false) && Shown.Set(Health_Canves, false) && Shown.Set(Drone_Canves, false)
            && Shown.Set(Min_Map, false);
    }

    /// <summary>The defeat, at once: pays nothing, records nothing.</summary>
    public void MissionFailed()
    {
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.ShowMediumBanner(BannerPosition.BottomLeft);
        _ = Play(Defeat_Sound) && Shown.Set(Defeat_Panel, true) && Shown.Set(Robot_Controle, false)
            && Shown.Set(Car_Canves, false) && Shown.Set(Health_Canves, false) && Shown.Set(Drone_Canves, false)
            && Shown.Set(Min_Map, false) && SetMiniMapCanvas(false);
    }

    // ---- panel buttons ----

    public void Pause()
    {
        if (!SetMiniMapCanvas(false)) return;
        AdsManager.Find()?.ShowMediumBanner(BannerPosition.BottomLeft);
        if (!Shown.Set(Min_Map, false) || !Shown.Set(Pause_panel, true)) return;
        Time.timeScale = HeldTimeScale;
    }

    // One millionth, not 0: scaled waits crawl rather than stop.
    public const float HeldTimeScale = 1e-6f;

    /// <summary>Whether a game on an arcade cabinet holds the mission: it waits as when paused, minus the panel.</summary>
    public bool HeldByArcade { get; private set; }

    public void HoldForArcade(bool on)
    {
        HeldByArcade = on;
        // Under the pause panel the time stays held; Resume picks the hold up.
        if (Pause_panel != null && Pause_panel.ActiveSelf) return;
        Time.timeScale = on ? HeldTimeScale : 1f;
    }

    public void Resume()
    {
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.HideMediumBannerEvent();
        if (!Shown.Set(Min_Map, true) || !SetMiniMapCanvas(true) || !Shown.Set(Pause_panel, false)) return;
        Time.timeScale = HeldByArcade ? HeldTimeScale : 1f;
    }

    public void Restart() => LeaveTo(SceneNames.GameScene);

    public void Home() => LeaveTo(SceneNames.MainMenu);

    public void Next() => LeaveTo(SceneNames.LevelsLoading);

    // Every way out of a mission: an interstitial, the pause banner hidden, time running again. Next can be
    // reached while paused (the victory panel stays under the pause panel): left at one millionth, the
    // loading screen's 4 s wait and the menus after it would never move on. The load itself waits for the
    // frame's end, so the order of these steps does not matter.
    public static void LeaveTo(string scene)
    {
        var ads = AdsManager.Find();
        ads?.ShowInterstitial();
        ads?.HideMediumBannerEvent();
        SceneManager.LoadScene(scene);
        Time.timeScale = 1f;
    }

    public void Rate() => Application.OpenURL(GameSettings.Current.AppDetailsAddress(Application.identifier));

    public void More_Games() => Application.OpenURL(GameSettings.Current.DeveloperPageAddress);

    public void Other_Game() => Application.OpenURL(GameSettings.Current.OtherGameAddress);

    public void Camera_Change() { }

    public void Bouns_Function() => Coins.Add(BonusCoins);

    // ---- timed sequences ----

    private const float IconTime = 1.5f;

    // Made once, in Awake: a kill must not allocate.
    private Action? hideIcon;

    private void icondelay() => Shown.Set(Kill_Enemy_icon, false);

    // The bonus timer; nothing starts it, the scene decides whether the bonus button is ever offered.
    private IEnumerator bounsdelay()
    {
        yield return Wait.Seconds(60f);
        if (!Shown.Set(Bouns_btn, true)) yield break;
        StartCoroutine(bounsdelay1());
    }

    private IEnumerator bounsdelay1()
    {
        yield return Wait.Seconds(10f);
        if (!Shown.Set(Bouns_btn, false)) yield break;
        StartCoroutine(bounsdelay1());
    }

    // ---- helpers ----
    // Like every component of the game, a step that meets a missing scene reference ends its operation there
    // (each helper answers false); only the chosen hero, which may rightly be absent, is skipped instead.

    // The balance shows every frame; its text is made only when it changes.
    private Game.Ui.NumberText balanceText;

    private bool ShowBalance()
    {
        return SetText(TotalScore, balanceText.For(Coins.Balance));
    }

    private void ShowPlayer()
    {
        if (Player.Alive()) Player!.SetActive(true);
    }

    private static bool SetText(Text? text, string value)
    {
        if (!text.Alive()) return false;
        text!.text = value;
        return true;
    }

    private static bool Play(AudioSource? source)
    {
        if (!source.Alive()) return false;
        source!.Play();
        return true;
    }

    private static bool Stop(AudioSource? source)
    {
        if (!source.Alive()) return false;
        source!.Stop();
        return true;
    }

    private bool SetMiniMapCanvas(bool on)
    {
        var canvas = MiniMap.Alive() ? MiniMap!.GetComponent<Canvas>() : null;
        if (canvas == null) return false;
        canvas.Enabled = on;
        return true;
    }
}
