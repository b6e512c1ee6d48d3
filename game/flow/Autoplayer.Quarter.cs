using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Flow;

/// <summary>The bot's trip to the old quarter: through the gate by the mission's start, the warden's talk to its end,
/// one monster put down, and back through the gate home. It walks with the movement axes and presses the keys a player would.</summary>
public sealed partial class Autoplayer
{
    /// <summary>Before fighting its first mission the bot makes the trip to the old quarter and back.</summary>
    public bool QuarterTrip { get; set; }

    /// <summary>With the trip made, the bot stops once it is back in the city.</summary>
    public bool StopAfterQuarterTrip { get; set; }

    /// <summary>The trip's steps as they happened: "gate", "talked", "killed", "home".</summary>
    public List<string> QuarterLog { get; } = new();
    public bool QuarterTripDone { get; private set; }

    /// <summary>Raised with each step of the trip as it is logged.</summary>
    public event Action<string>? QuarterStep;

    private bool quarterEntered;
    private int killsAtEntry;
    private float nextKey, nextStrike;
    private bool summoned;

    private void Note(string step)
    {
        if (QuarterLog.Contains(step)) return;
        QuarterLog.Add(step);
        QuarterStep?.Invoke(step);
    }

    private void QuarterSceneChanged(string scene)
    {
        Stand();
        nextKey = nextStrike = 0f;
        if (scene == SceneNames.Level1)
        {
            quarterEntered = true;
            killsAtEntry = Game_Controls.Kills;
            summoned = false;
        }
        else if (scene == SceneNames.GameScene && quarterEntered && !QuarterTripDone && QuarterLog.Contains("killed"))
        {
            QuarterTripDone = true;
            Note("home");
            if (StopAfterQuarterTrip) Done = true;
        }
    }

    // In the city: walk into the gate by the start instead of fighting, until the trip is made.
    private bool HeadForQuarter(MissionWorld world)
    {
        if (!QuarterTrip || QuarterTripDone || quarterEntered) return false;
        var hero = world.Heroes.FirstOrDefault(h => h.ActiveInHierarchy);
        var gate = world.Missions[Math.Clamp(mission - 1, 0, world.Missions.Length - 1)]
            .GetComponentsInChildren<GateOutOfMission>().FirstOrDefault();
        if (hero == null || gate == null || world.Layout == null) return false;
        State = "to the quarter gate";
        Note("gate");
        if (gate.Offered) { MissionStick.Value = Vector2.Zero; Click(CityGatePlacement.EnterButton); return true; }
        var pos = hero.Transform.Position;
        var target = gate.Transform.Position;
        var want = Vector3.Distance(Flat(pos), Flat(target)) < 6f ? Dir(pos, target) : Dir(pos, world.Layout.NextWaypoint(pos, target));
        Walk(Unstuck(pos, want));
        return true;
    }

    private void Quarter()
    {
        var world = QuarterWorld.Current;
        var hero = GameObject.FindWithTag(Tags.Player);
        if (world == null || hero == null) { Walk(Vector3.Zero); return; }
        if (GameObject.Find("QuarterPause")?.ActiveInHierarchy == true) { Click("QuarterResume"); return; }
        var pos = hero.Transform.Position;
        var talk = world.Talk;

        if (talk != null && talk.Running)
        {
            // Read each page a moment, then go on.
            State = "talking";
            Walk(Vector3.Zero);
            if (sceneClock >= nextKey) { host.Input.Press(KeyCode.Return); nextKey = sceneClock + 0.35f; }
            return;
        }
        if (talk != null && !talk.Finished && !QuarterFlow.GateOpen)
        {
            State = "to the warden";
            var warden = world.Warden!.Transform.Position;
            float d = Vector3.Distance(Flat(pos), Flat(warden));
            var look = hero.GetComponentInChildren<PlayerActivateEvent>();
            if (look != null && look.showUi)
            {
                Walk(Vector3.Zero);
                if (sceneClock >= nextKey) { host.Input.Press(KeyCode.E); nextKey = sceneClock + 0.6f; }
                return;
            }
            Walk(Unstuck(pos, Dir(pos, warden) * (d < 3f ? 0.4f : 1f)));
            return;
        }
        Note("talked");

        if (Game_Controls.Kills <= killsAtEntry)
        {
            State = "hunting";
            if (!summoned && sceneClock >= nextKey) { host.Input.Press(KeyCode.Alpha1); summoned = true; nextKey = sceneClock + 0.3f; return; }
            GameObject? foe = null;
            float best = float.MaxValue;
            foreach (var e in GameObject.FindGameObjectsWithTag(Tags.Enemy))
            {
                float d = Vector3.Distance(Flat(e.Transform.Position), Flat(pos));
                if (d < best) { best = d; foe = e; }
            }
            if (foe == null) { Walk(Vector3.Zero); return; }
            var at = foe.Transform.Position;
            if (best < 2f)
            {
                // Close: face it and strike.
                Walk(Dir(pos, at) * 0.05f);
                if (sceneClock >= nextStrike) { host.Input.Press(KeyCode.F); nextStrike = sceneClock + 0.5f; }
            }
            else Walk(Unstuck(pos, Around(pos, at)));
            return;
        }
        Note("killed");

        State = "to the gate home";
        var gate = world.GatePortal!.Transform.Position;
        Walk(Unstuck(pos, Around(pos, gate)));
    }

    /// <summary>The way toward a point, around the fountain when it stands in the way.</summary>
    private static Vector3 Around(Vector3 from, Vector3 to)
    {
        var a = Flat(from);
        var b = Flat(to);
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-3f) return Vector3.Zero;
        // The fountain's basin is 3 across each way from the centre: step wide of it.
        float t = Math.Clamp(Vector3.Dot(-a, ab) / (len * len), 0f, 1f);
        var closest = a + ab * t;
        if (closest.Length() < 4.5f && t > 0f && t < 1f)
        {
            var side = new Vector3(ab.Z, 0, -ab.X) / len;
            if (Vector3.Dot(side, a) < 0) side = -side;
            return Dir(a, side * 7f);
        }
        return ab / len;
    }

    private Vector3 Unstuck(Vector3 pos, Vector3 want)
    {
        if (sceneClock >= stuckCheckAt)
        {
            if (want.Length() > 0.5f && Vector3.Distance(Flat(pos), Flat(stuckCheckPos)) < 0.6f)
            {
                sidestep = new Vector3(want.Z, 0, -want.X) * (rng.Value < 0.5f ? 1f : -1f);
                sidestepUntil = sceneClock + 0.9f;
            }
            stuckCheckPos = pos;
            stuckCheckAt = sceneClock + 1.2f;
        }
        return sceneClock < sidestepUntil ? sidestep : want;
    }
}
