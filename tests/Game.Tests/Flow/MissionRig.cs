/*
 * Builds a small mission scene in code and runs it on a host whose ads move only when told to. The
 * constructor registers the scenes and stores the chosen mission and hero; Start then passes
 * through the menu, loads the ads and enters the mission, where BuildMission creates the objects
 * and hands them to Game_Controls. Tests may change preferences or statics between the constructor
 * and Start. Afterwards they find objects by name, so the names given in BuildMission are part of
 * the contract.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Flow;

/// <summary>A plain mission scene: two heroes, two mission set-ups, the controller and its panels as simple UI,
/// optionally the ad object; the ad networks run by hand.</summary>
internal sealed class MissionRig : IDisposable
{
    public readonly GameHost Host;
    public readonly bool WithAds;
    public readonly int[] Enemies;

    /// <summary>
    /// Looked up on each call, because a restart builds a new controller and a kept reference would
    /// point at the old one.
    /// </summary>
    public Game_Controls Controller => GameObject.Find(ObjectNames.Game_controller)!.GetComponent<Game_Controls>()!;
    public AdNetwork Net => Host.Ads.Network;
    public AdsManager? Ads => AdsManager.Find();

    /// <summary>
    /// Mission counts from 1 and hero from 0. Both are stored unchecked, so tests can pass numbers
    /// that match nothing. The enemies list also sets how many missions are built; without it there
    /// are two, with 3 and 5 enemies.
    /// </summary>
    public MissionRig(bool withAds = true, int mission = 1, int hero = 0, bool offline = false, params int[] enemies)
    {
        WithAds = withAds;
        Enemies = enemies.Length > 0 ? enemies : new[] { 3, 5 };
        Host = new GameHost(new HostOptions { Ads = AdSetups.Manual, Offline = offline });
        Host.SceneManager.Register(SceneNames.MainMenu, _ => { if (WithAds) AdsObject.Ensure(); });
        Host.SceneManager.Register(SceneNames.GameScene, BuildMission);
        Host.SceneManager.Register(SceneNames.LevelsLoading, _ => { });
        Host.Prefs.SetInt(PrefKeys.CurrentMission, mission);
        Host.Prefs.SetInt(PrefKeys.ItemInPlay, hero);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Starts at the menu (where the ad object is made), gets every ad loaded, then enters the mission.</summary>
    public MissionRig Start()
    {
        // The menu creates the ad object, and its ads must be loaded before the mission is
        // entered, since mission start-up already shows a banner.
        Host.LoadSceneNow(SceneNames.MainMenu);
        Host.Frame();
        if (WithAds) ReadyAds();
        Host.LoadSceneNow(SceneNames.GameScene);
        // Runs the controller's start-up, so tests begin with one frame of the mission already
        // played.
        Host.Frame();
        return this;
    }

    /// <summary>Completes the networks' initialisation and every load, and lets the handlers run.</summary>
    public void ReadyAds() => AdSetups.Ready(Host);

    /// <summary>
    /// Find sees active objects, so hidden ones are searched for from the scene roots with inactive
    /// children included. An unknown name throws, which makes a misspelt name fail loudly.
    /// </summary>
    public GameObject Obj(string name) => GameObject.Find(name) ?? Host.SceneManager.ActiveScene.GetRootGameObjects()
        .SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Select(t => t.GameObject).First(g => g.Name == name);

    /// <summary>
    /// An object below a hidden parent counts as not shown, even if it is active itself.
    /// </summary>
    public bool Shown(string name) => Obj(name).ActiveInHierarchy;

    public int Coins => Host.Prefs.TryGetInt(PrefKeys.TotalCoins, out var c) ? c : 0;

    private void BuildMission(Scene scene)
    {
        if (WithAds) AdsObject.Ensure();

        var heroes = new GameObject[2];
        for (int i = 0; i < heroes.Length; i++)
        {
            heroes[i] = new GameObject("Hero" + i) { Tag = Tags.Player };
            heroes[i].AddComponent<Animator>().AddState(Game_Controls.VictoryAnimatorState, 1.2f);
            // Heroes and missions start hidden, so whatever a test sees active was switched on by
            // the controller.
            heroes[i].SetActive(false);
        }

        var missions = new GameObject[Enemies.Length];
        for (int i = 0; i < missions.Length; i++)
        {
            missions[i] = new GameObject("Mission" + (i + 1));
            var setup = missions[i].AddComponent<Mission_scenerio>();
            setup.enemies = Enemies[i];
            var start = new GameObject("Start" + (i + 1));
            start.Transform.SetParent(missions[i].Transform);
            // Gives (10, 0, 5) for mission 1 and (20, 0, 5) for mission 2, so a hero's position
            // tells which start was used.
            start.Transform.Position = new Vector3(10 * (i + 1), 0, 5);
            start.Transform.Rotation = Quat.Euler(0, 90, 0);
            setup.Player_Position = start;
            missions[i].SetActive(false);
        }

        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();
        // The shown value is chosen so that a change can be seen: Inputs starts on because
        // start-up must hide it, and the outcome panels start off.
        GameObject Panel(string name, bool shown)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(hud.Transform);
            go.AddComponent<RectTransform>();
            go.SetActive(shown);
            return go;
        }
        AudioSource Sound(string name)
        {
            var go = new GameObject(name);
            var src = go.AddComponent<AudioSource>();
            // Without this the clip could start by itself and spoil the play counts that tests
            // compare.
            src.PlayOnAwake = false;
            src.Clip = new AudioClip(name, 1f);
            return src;
        }

        var score = Panel("TotalScore", true).AddComponent<Text>();
        // A root object with its own canvas, separate from the Min_Map panel under the HUD; the
        // two are switched in different ways.
        var miniMap = new GameObject("MiniMap");
        miniMap.AddComponent<Canvas>();

        // The Controller property finds the object by this name, so both must use the same
        // constant.
        var controller = new GameObject(ObjectNames.Game_controller);
        var gc = controller.AddComponent<Game_Controls>();
        // All references are filled in while the scene is being built, before the first frame runs
        // the controller's start-up.
        gc.Players = heroes;
        gc.Missions = missions;
        gc.PlayerIcon = Panel("PlayerIcon", true);
        gc.Victory_Panel = Panel("Victory_Panel", false);
        gc.Defeat_Panel = Panel("Defeat_Panel", false);
        gc.TotalScore = score;
        gc.Pause_panel = Panel("Pause_panel", false);
        gc.Instruction = Panel("Instruction", false);
        gc.Inputs = Panel("Inputs", true);
        gc.VictorySound = Sound("VictorySound");
        gc.Defeat_Sound = Sound("Defeat_Sound");
        gc.Mc_P = Panel("Mc_P", false);
        gc.Drone_Canves = Panel("Drone_Canves", false);
        gc.Car_Canves = Panel("Car_Canves", false);
        gc.Min_Map = Panel("Min_Map", true);
        gc.Kill_Enemy_icon = Panel("Kill_Enemy_icon", false);
        gc.Kill_Sound = Sound("Kill_Sound");
        gc.Robot_Controle = Panel("Robot_Controle", true);
        gc.Health_Canves = Panel("Health_Canves", true);
        gc.Bouns_btn = Panel("Bouns_btn", false);
        gc.MiniMap = miniMap;

        var pause = Panel("PauseButton", true);
        pause.AddComponent<Image>();
        // Bound to this scene's controller, so a click by name reaches the same Pause that tests
        // call directly.
        pause.AddComponent<Button>().OnClick.AddListener(gc.Pause);
    }
}
