using System.Numerics;
using Platform;
using Platform.Kit;
using Platform.Vehicles;

namespace Game.Scenes;

/// <summary>Raises the controller's kill notification whenever the kill count goes up.</summary>
public sealed class KillNotifier : Behaviour
{
    private int last;

    protected override void Update()
    {
        int k = Game_Controls.Kills;
        if (k > last) Game_Controls.Kill_Icone = true;
        last = k;
    }
}

/// <summary>The opening before the briefing: a title with a countdown while the camera circles the hero.</summary>
public sealed class OpeningDirector : Behaviour
{
    public Text? Text;
    public OrbitCamera? Orbit;
    public int Mission;
    public float Length = 15f;
    private float t;
    private bool done;

    protected override void Update()
    {
        if (done) return;
        t += Time.deltaTime;
        var gc = GetComponent<Game_Controls>();
        bool over = t >= Length || (gc?.Instruction?.ActiveSelf ?? false) || (gc?.Inputs?.ActiveSelf ?? false);
        if (over)
        {
            done = true;
            if (Text != null) Text.Value = "";
            // The tour ends behind the hero, so "forward" on the stick is where the hero looks.
            if (Orbit?.Target != null) Orbit.Yaw = Quat.ToEuler(Orbit.Target.Rotation).Y;
            return;
        }
        int left = (int)MathF.Ceiling(Length - t);
        if (Text != null) Text.Value = "MISSION " + Ui.UiKit.Number(Mission) + "  -  GET READY  " + Ui.UiKit.Number(left);
        if (Orbit != null) Orbit.Yaw += 14f * Time.deltaTime;
    }
}

/// <summary>The coins of the victory on the victory panel.</summary>
public sealed class VictoryRewardLabel : Behaviour
{
    public Text? Target;

    protected override void LateUpdate()
    {
        if (Target == null || !Target.GameObject.ActiveInHierarchy) return;
        Target.Value = "+" + Ui.UiKit.Number(Game_Controls.Kills * Game_Controls.CoinsPerKill) + " COINS";
    }
}

/// <summary>A hero shot ends with a spark on a wall.</summary>
public sealed class EndOnWall : Behaviour
{
    public GameObject? Spark;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Wall)) return;
        if (Spark != null) EngineObject.Destroy(EngineObject.Instantiate(Spark, Transform.Position, Quaternion.Identity), 0.6f);
        EngineObject.Destroy(GameObject);
    }
}

/// <summary>A car or drone shot leaves along the shown vehicle's nose, or at the nearest enemy ahead of it.</summary>
public sealed class VehicleShot : Behaviour
{
    /// <summary>"car" or "drone".</summary>
    public string Vehicle = "car";
    public float Range = 60f;

    protected override void Awake()
    {
        GameObject? v = Vehicle == "drone" ? GameObject.Find("Drone") : GameObject.Find("CarY") ?? GameObject.Find("CarR");
        if (v == null) return;
        var fwd = v.Transform.Forward;
        var from = Transform.Position;
        Vector3? best = null;
        float bestD = Range;
        foreach (var e in GameObject.FindGameObjectsWithTag(Tags.Enemy))
        {
            var to = e.Transform.Position + new Vector3(0, 1f, 0) - from;
            float d = to.Length();
            if (d > bestD || d < 0.5f) continue;
            var flat = new Vector3(to.X, 0, to.Z);
            var f = new Vector3(fwd.X, 0, fwd.Z);
            if (flat.LengthSquared() < 1e-4f || f.LengthSquared() < 1e-4f) continue;
            if (Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(f)) < 0.85f) continue;
            bestD = d;
            best = to;
        }
        Transform.Rotation = Quat.LookRotation(best ?? fwd);
    }
}

/// <summary>Keeps a vehicle out of buildings: a move into a solid footprint is undone (the drone may pass over roofs).</summary>
public sealed class StayOnStreets : Behaviour
{
    public CityLayout? Layout;
    public float ClearHeight = 30f;
    private Vector3 lastGood;
    private bool haveGood;
    private int settle;

    protected override void OnEnable()
    {
        haveGood = false;
        settle = 3;
    }

    protected override void LateUpdate()
    {
        if (Layout == null) return;
        var p = Transform.Position;
        bool blocked = Layout.IsBlocked(p) && p.Y < ClearHeight;
        if (settle > 0)
        {
            // Just shown (a called car may land in a wall): move to the nearest open road instead.
            settle--;
            if (blocked) Transform.Position = NearestOpen(p);
            lastGood = Transform.Position;
            haveGood = true;
            return;
        }
        if (!blocked) { lastGood = p; haveGood = true; return; }
        if (!haveGood) return;
        Transform.Position = lastGood;
        var car = GetComponent<CarController>();
        if (car != null) car.Speed = 0f;
    }

    private Vector3 NearestOpen(Vector3 p)
    {
        for (float r = 2f; r < 60f; r += 2f)
            for (int a = 0; a < 16; a++)
            {
                float ang = a * MathF.Tau / 16;
                var q = p + new Vector3(MathF.Sin(ang) * r, 0, MathF.Cos(ang) * r);
                if (Layout!.InBounds(q) && !Layout.IsBlocked(q)) return q;
            }
        return p;
    }
}

/// <summary>Plays the attack pose each time the enemy fires.</summary>
public sealed class AttackPose : Behaviour
{
    private int last;

    protected override void Update()
    {
        var ai = GetComponent<EnemyController>();
        if (ai == null) return;
        if (ai.ShotsFired > last) GetComponent<Animator>()?.Play("attack");
        last = ai.ShotsFired;
    }
}

/// <summary>Puts an object that sits under a map marker back on the world's layer, so the world cameras draw it;
/// optionally the marker goes when the object does.</summary>
public sealed class WorldLayer : Behaviour
{
    public bool RemoveWithParent;

    protected override void Start() => Set(GameObject);

    private static void Set(GameObject go)
    {
        go.Layer = 0;
        foreach (var c in go.Transform.Children) Set(c.GameObject);
    }

    protected override void OnDestroy()
    {
        if (RemoveWithParent && Transform.Parent is { } p && !p.GameObject.IsDestroyed) EngineObject.Destroy(p.GameObject);
    }
}

/// <summary>Holds an enemy still until the player first has the controls, so the opening and the briefing are safe.</summary>
public sealed class WaitForControls : Behaviour
{
    public GameObject? Controls;
    private bool released;

    protected override void Update()
    {
        if (released) return;
        var ai = GetComponent<Platform.Kit.EnemyController>();
        if (ai == null) return;
        released = Controls == null || Controls.ActiveInHierarchy;
        ai.Enabled = released;
    }
}
