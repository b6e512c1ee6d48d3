using System.Numerics;
using Platform;

namespace Game.Flow;

/// <summary>How one mission went, as the bot saw it.</summary>
public sealed record MissionReport(int Mission, bool Won, int Kills, int Needed, int CoinsBefore, int CoinsAfter, double SimSeconds, int Frames, int HitPointsLeft = 0);

/// <summary>A bot that plays the game through the same controls a player uses: it types a name, presses start, play and
/// the next mission's button, continues the briefing, walks the stick toward the nearest enemy, fires, uses the powers
/// and presses next. It acts at the start of each frame of the host it is attached to.</summary>
public sealed partial class Autoplayer : IDisposable
{
    private readonly GameHost host;
    private readonly Rng rng;
    private int lastSceneHandle = -1;
    private float sceneClock;
    private float nextFire, nextPower, nextClick, readSince = -1f;
    private bool typedName, pressedEnter, pagedForward;
    private Vector3 stuckCheckPos;
    private float stuckCheckAt, sidestepUntil;
    private Vector3 sidestep;
    private Vector3 waypoint, waypointFor;
    private float waypointUntil;

    // The mission being played.
    private int mission, coinsBefore, framesInMission;
    private double missionStart;
    private bool reported;

    /// <summary>The bot stops after this many missions (0 plays on for ever).</summary>
    public int MissionLimit { get; set; }

    /// <summary>After a defeat the bot tries the mission again; otherwise it stops.</summary>
    public bool RetryOnDefeat { get; set; } = true;
    public string PlayerName { get; set; } = "Bot";

    /// <summary>The bot goes through the menus; off, it only plays the mission scene it finds itself in.</summary>
    public bool DriveMenus { get; set; } = true;

    public List<MissionReport> Reports { get; } = new();

    /// <summary>What the bot is doing, for logs and when a run goes wrong.</summary>
    public string State { get; private set; } = "";
    // The state and the button while picking: their texts are made when the pick changes, not every frame.
    private int picking;
    private string pickingText = "", pickingButton = "";
    public bool Done { get; private set; }
    public event Action<MissionReport>? MissionEnded;

    /// <summary>The seed of the bot's own choices (where it walks, when it fires).</summary>
    public int Seed { get; }

    public Autoplayer(GameHost host, int seed = 4242)
    {
        this.host = host;
        Seed = seed;
        rng = new Rng(seed);
        host.FrameStarted += Tick;
    }

    public void Dispose() => host.FrameStarted -= Tick;

    private void Tick()
    {
        if (Done) { Stand(); return; }
        if (HandleAd()) return;
        var scene = host.SceneManager.ActiveScene;
        if (scene.Handle != lastSceneHandle)
        {
            lastSceneHandle = scene.Handle;
            // Every timer counts from the scene's start, so none may carry over from the last scene.
            sceneClock = 0f;
            readSince = -1f;
            nextFire = nextPower = 0f;
            stuckCheckAt = sidestepUntil = waypointUntil = 0f;
            pagedForward = false;
            nextClick = 0.4f;
            // A restart rebuilds the mission: its hazards are new objects. The old ones, and what the lists of the last
            // frame found, go now: kept, they would hold the whole ended scene through the loading screens.
            ForgetHazards();
            enemies.Clear();
            pickups.Clear();
            terminals.Clear();
            revives.Clear();
            if (scene.Name == SceneNames.GameScene) BeginMission();
            QuarterSceneChanged(scene.Name);
        }
        sceneClock += host.FrameDeltaTime;
        if (OverTime(scene.Name)) return;
        switch (scene.Name)
        {
            case SceneNames.MainMenu: if (DriveMenus) MainMenu(); break;
            case SceneNames.PlayerSelection: if (DriveMenus) Click("PlayButton"); break;
            case SceneNames.LevelSelection: if (DriveMenus) PickMission(); break;
            case SceneNames.GameScene: Mission(); break;
            case SceneNames.Level1: Quarter(); break;
        }
    }

    // ---- ads: watched to the end and closed, as a patient player would ----

    private bool HandleAd()
    {
        var net = host.Ads.Network;
        if (net.Showing is not { } s) return false;
        State = "ad";
        if (s.CanClose && (!s.Rewarded || s.Finished)) net.CloseShowing();
        return true;
    }

    // ---- menus ----

    private void MainMenu()
    {
        var namePanel = GameObject.Find("MakeProfilePanel");
        if (namePanel != null)
        {
            if (!typedName) { host.Input.Type(PlayerName); typedName = true; return; }
            if (!pressedEnter) { host.Input.Press(KeyCode.Return); pressedEnter = true; }
            return;
        }
        var loading = GameObject.Find("Loading_panel");
        if (loading != null) return;
        Click("StartButton");
    }

    private void PickMission()
    {
        if (MissionLimit > 0 && Reports.Count >= MissionLimit) { Done = true; return; }
        // Before the screen's first lock check every mission looks locked: wait (the time limit ends a real dead end).
        if (NextMission() is not { } n) { State = "no mission open"; return; }
        if (n != picking) { pickingText = $"picking mission {n}"; pickingButton = MissionSelectionScene.ButtonName(n); picking = n; }
        State = pickingText;
        // The screen may open on the second page already: then there is nothing to turn.
        if (n > MissionSelectionScene.PerPage && !pagedForward && GameObject.Find("First_levels") != null)
        {
            if (Click("NextPage")) pagedForward = true;
            return;
        }
        if (n <= MissionSelectionScene.PerPage && GameObject.Find("First_levels") == null) { Click("PrevPage"); return; }
        Click(pickingButton);
    }

    /// <summary>The first mission the screen unlocks that is not completed yet, else the first it unlocks (a replay);
    /// null when it unlocks none. Only what the game offers: a mission below a completed one may still be locked.</summary>
    private static int? NextMission()
    {
        var screen = EngineObject.FindObjectOfType<level_selection>();
        if (screen == null) return null;
        int? first = null;
        for (int n = 1; n <= MissionPlans.Count; n++)
        {
            if (!screen.IsUnlocked(n)) continue;
            first ??= n;
            if (PlayerPrefs.GetInt(PrefKeys.MissionCompleted(n), 0) != 1) return n;
        }
        return first;
    }

    /// <summary>Why the bot stopped before its missions were played; null while it plays or once it finished.</summary>
    public string? GaveUp { get; private set; }

    /// <summary>Longest the bot stays on one menu screen, and in one mission, before it gives up (game seconds).</summary>
    public float MaxMenuSeconds { get; set; } = 120f;
    public float MaxMissionSeconds { get; set; } = 1200f;

    private void GiveUp(string why)
    {
        if (Done) return;
        GaveUp = why;
        Done = true;
        host.Log.Error($"Autoplay gave up: {why}");
    }

    // A screen the bot cannot get past (a button that never answers, a mission it cannot finish) must not spin for ever.
    private bool OverTime(string scene)
    {
        float limit = scene == SceneNames.GameScene || scene == SceneNames.Level1 ? MaxMissionSeconds : MaxMenuSeconds;
        if (sceneClock <= limit) return false;
        GiveUp($"still on {scene} after {limit:0} s ({(State.Length > 0 ? State : "no progress")})");
        return true;
    }

    private bool Click(string name)
    {
        if (sceneClock < nextClick) return false;
        var b = GameObject.Find(name)?.GetComponent<Button>();
        if (b == null || !b.IsActiveAndEnabled || !b.Interactable) return false;
        host.ClickButton(name);
        nextClick = sceneClock + 0.5f;
        return true;
    }

    // ---- the mission ----

    private void BeginMission()
    {
        mission = PlayerPrefs.GetInt(PrefKeys.CurrentMission, 1);
        coinsBefore = PlayerPrefs.GetInt(PrefKeys.TotalCoins, 0);
        missionStart = Time.time;
        framesInMission = 0;
        reported = false;
        nextFire = nextPower = 0f;
        Stand();
    }

    private void Mission()
    {
        framesInMission++;
        var world = MissionWorld.Current;
        if (world?.Hud is not { } hud) return;

        bool won = hud.McP.ActiveInHierarchy || hud.VictoryPanel.ActiveInHierarchy;
        bool lost = hud.DefeatPanel.ActiveInHierarchy;
        if ((won || lost) && !reported) Report(won);
        if (hud.VictoryPanel.ActiveInHierarchy)
        {
            Stand();
            if (MissionLimit > 0 && Reports.Count >= MissionLimit) { Done = true; return; }
            Click("NextButton");
            return;
        }
        if (lost)
        {
            Stand();
            if (!RetryOnDefeat || (MissionLimit > 0 && Reports.Count >= MissionLimit)) { Done = true; return; }
            Click("DefeatRestartButton");
            return;
        }
        if (won) { Stand(); return; }
        if (hud.PausePanel.ActiveInHierarchy) { State = "paused"; Click("ResumeButton"); return; }
        if (hud.FunPanel.ActiveInHierarchy) { State = "fun panel"; Click("FunCloseButton"); return; }
        if (hud.Instruction.ActiveInHierarchy)
        {
            if (readSince < 0f) readSince = sceneClock;
            if (sceneClock - readSince > 1f) Click("ContinueButton");
            return;
        }
        if (!hud.Controls.ActiveInHierarchy) { State = "waiting"; Stand(); return; }
        if (HeadForQuarter(world)) return;
        State = "fighting";
        if (world.Drone is { } drone && drone.ActiveInHierarchy) { FlyDrone(world, drone); return; }
        ReleaseKeys();
        Fight(world);
    }

    private void Report(bool won)
    {
        reported = true;
        var r = new MissionReport(mission, won, Game_Controls.Kills, Mission_scenerio.enemies_num, coinsBefore,
            PlayerPrefs.GetInt(PrefKeys.TotalCoins, 0), Time.time - missionStart, framesInMission,
            InPlay(MissionWorld.Current)?.GetComponent<Health_System>()?.Currenthealth ?? 0);
        Reports.Add(r);
        MissionEnded?.Invoke(r);
    }

    /// <summary>The form the player is in now: the hero, or the drone while it flies.</summary>
    private static GameObject? InPlay(MissionWorld? world) =>
        world?.Drone is { } d && d.ActiveInHierarchy ? d : world?.Heroes.FirstOrDefault(h => h.ActiveInHierarchy);

    private void Fight(MissionWorld world)
    {
        var hero = world.Heroes.FirstOrDefault(h => h.ActiveInHierarchy);
        var layout = world.Layout;
        if (hero == null || layout == null) { Stand(); return; }
        var pos = hero.Transform.Position;
        var motor = hero.GetComponent<HeroAim>();

        // Low on hit points: fetch a pickup if the mission has one.
        Vector3? goal = null;
        GameObject? foe = null;
        var hp = hero.GetComponent<Health_System>();
        if (hp != null && hp.Currenthealth < hp.healthInitial * 0.5f)
        {
            world.Missions[Math.Clamp(mission - 1, 0, world.Missions.Length - 1)].GetComponentsInChildren(pickups);
            goal = Nearest(pos, pickups);
        }
        if (goal == null)
        {
            float best = float.MaxValue;
            GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
            foreach (var e in enemies)
            {
                float d = Vector3.Distance(e.Transform.Position, pos);
                if (d < best) { best = d; foe = e; }
            }
            if (foe != null) goal = foe.Transform.Position;
        }
        if (goal == null)
        {
            // No one left to fight: the objectives. Walking into a terminal hacks it; a revive point wants its button.
            if (Click("ReviveButton")) { Stand(); return; }
            var m = world.Missions[Math.Clamp(mission - 1, 0, world.Missions.Length - 1)];
            m.GetComponentsInChildren(terminals);
            m.GetComponentsInChildren(revives);
            revives.RemoveAll(static r => r.GetComponent<SphereCollider>()?.Enabled != true);
            // Terminals first: the first of two equally near ones is taken.
            float bd = float.MaxValue;
            Nearer(pos, terminals, ref goal, ref bd);
            Nearer(pos, revives, ref goal, ref bd);
        }
        if (goal is not { } target) { Stand(); return; }

        float dist = Vector3.Distance(Flat(pos), Flat(target));
        // Up close the aim finds the foe whatever the grid says (a corner cell can hide a foe a step away).
        bool sight = dist < 4f || layout.ClearLine(pos, target);
        FindHazards(world);
        TakeDrone(pos, hp != null ? hp.Currenthealth / (float)hp.healthInitial : 1f);
        // With cannons about, the fight is taken to a spot out of their sight.
        var cover = foe != null ? CoverStand(layout, pos, target) : null;
        Vector3 want;
        if (cover is { } c && Vector3.Distance(Flat(pos), Flat(c)) > 1.5f)
            want = Route(layout, pos, c);
        else if (foe != null && sight && dist < 15f)
            want = Skirmish(pos, target, dist, cover != null); // close enough: face it, and keep off its line of fire
        else
            want = Route(layout, pos, target);

        want = AvoidHazards(world, pos, want, foe != null && dist < 12f);

        // Unstick: when walking gets nowhere, step aside for a moment.
        if (sceneClock >= stuckCheckAt)
        {
            if (want.Length() > 0.5f && Vector3.Distance(Flat(pos), Flat(stuckCheckPos)) < 0.8f)
            {
                var side = new Vector3(want.Z, 0, -want.X) * (rng.Value < 0.5f ? 1f : -1f);
                sidestep = side;
                sidestepUntil = sceneClock + 1f;
            }
            stuckCheckPos = pos;
            stuckCheckAt = sceneClock + 1.5f;
        }
        if (sceneClock < sidestepUntil) want = sidestep;
        Walk(want);

        if (motor?.AimMissile != null && sceneClock >= nextFire && Click("FireButton")) { nextFire = sceneClock + 0.3f; MissileShots++; return; }
        if (foe == null) return;
        bool aimed = motor?.AimTarget != null;
        if (aimed && sight && dist < 35f && sceneClock >= nextFire && Click("FireButton")) nextFire = sceneClock + 0.3f;
        if (sight && sceneClock >= nextPower) UsePower(pos, dist, aimed);
    }

    private Vector3 Route(CityLayout layout, Vector3 pos, Vector3 target)
    {
        // Route finding is the bot's costly part: the waypoint is kept for a quarter second or until reached.
        if (sceneClock >= waypointUntil || Vector3.Distance(Flat(pos), Flat(waypoint)) < 1.5f || Vector3.Distance(Flat(target), Flat(waypointFor)) > 3f)
        {
            waypoint = layout.NextWaypoint(pos, target);
            waypointFor = target;
            waypointUntil = sceneClock + 0.25f;
        }
        return Dir(pos, waypoint);
    }

    private float skirmishSide = 1f, skirmishUntil;

    /// <summary>Facing a foe at shooting distance: a rifleman's shot flies where the hero was, so the bot steps to and
    /// fro across the line at an angle that keeps the foe inside its aim, and backs off from a fist. In cover it holds
    /// its spot.</summary>
    private Vector3 Skirmish(Vector3 pos, Vector3 foe, float dist, bool inCover)
    {
        var to = Dir(pos, foe);
        if (inCover) return to * 0.12f;
        if (sceneClock >= skirmishUntil)
        {
            skirmishSide = -skirmishSide;
            skirmishUntil = sceneClock + 0.7f + rng.Value * 0.9f;
        }
        // Melee foes closer than their reach: back away at a slant; otherwise cross at 50 degrees off the foe.
        float angle = dist < 4f ? 125f : dist > 10f ? 35f : 55f;
        float rad = angle * MathF.PI / 180f * skirmishSide;
        var side = new Vector3(to.Z, 0, -to.X);
        return to * MathF.Cos(rad) + side * MathF.Sin(rad);
    }

    // Lists and names kept between frames, so a frame of the fight allocates nothing.
    // Room for every enemy of a mission: filled in a fight, it must not grow there.
    private readonly List<GameObject> enemies = new(64);
    private readonly List<Health_pick> pickups = new(16);
    private readonly List<KilPLUSPLUS> terminals = new(16);
    private readonly List<Revive> revives = new(16);
    private readonly List<int> powerPicks = new(16);
    private static readonly string[] PowerButtons = Enumerable.Range(0, 9).Select(i => "Power" + i).ToArray();

    private void UsePower(Vector3 pos, float nearest, bool aimed)
    {
        int near6 = 0, near9 = 0;
        GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
        {
            float d = Vector3.Distance(Flat(e.Transform.Position), Flat(pos));
            if (d < 6f) near6++;
            if (d < 9f) near9++;
        }
        // Ordered by punch: the wide blows first when a crowd is close, the aimed ones otherwise.
        var picks = powerPicks;
        picks.Clear();
        if (near9 >= 2) { picks.Add(4); picks.Add(7); }
        if (near6 >= 1) { picks.Add(2); picks.Add(5); }
        if (nearest < 2.5f) picks.Add(6);
        if (nearest < 3f) picks.Add(8);
        if (aimed && nearest < 17f) picks.Add(1);
        if (aimed) picks.Add(3);
        if (near9 >= 1) { picks.Add(4); picks.Add(7); }
        foreach (var p in picks)
            if (Click(PowerButtons[p])) { nextPower = sceneClock + 0.8f; return; }
    }

    private static Vector3? Nearest<T>(Vector3 pos, List<T> items) where T : Component
    {
        Vector3? best = null;
        float bd = float.MaxValue;
        Nearer(pos, items, ref best, ref bd);
        return best;
    }

    /// <summary>Takes the nearest active one of the items when it is nearer than the best so far.</summary>
    private static void Nearer<T>(Vector3 pos, List<T> items, ref Vector3? best, ref float bd) where T : Component
    {
        foreach (var c in items)
        {
            var g = c.GameObject;
            if (!g.ActiveInHierarchy) continue;
            float d = Vector3.Distance(g.Transform.Position, pos);
            if (d < bd) { bd = d; best = g.Transform.Position; }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static Vector3 Dir(Vector3 from, Vector3 to)
    {
        var d = Flat(to) - Flat(from);
        return d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>A world direction as the stick that walks it, seen from the camera the hero's motion is relative to.</summary>
    /// <summary>Walks through the movement axes, as a gamepad's stick does, relative to the camera; never past a full stick.</summary>
    private void Walk(Vector3 world)
    {
        var stick = ToStick(world);
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        host.Input.SetAxis("Horizontal", stick.X);
        host.Input.SetAxis("Vertical", stick.Y);
    }

    private void Stand()
    {
        ReleaseKeys();
        host.Input.SetAxis("Horizontal", 0f);
        host.Input.SetAxis("Vertical", 0f);
    }

    private static Vector2 ToStick(Vector3 world)
    {
        var cam = Camera.Main;
        var fwd = cam != null ? cam.Transform.Forward : Vec3.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vec3.Forward;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        return new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, fwd));
    }
}
