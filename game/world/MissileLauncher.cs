using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>On a cannonball or a missile: the hero (or the drone) it touches loses hit points, and it bursts there.</summary>
public class HazardHit : Behaviour
{
    public int Damage = 10;
    public GameObject? Burst;

    /// <summary>A wall or the ground ends it too (a missile flies through nothing solid).</summary>
    public bool EndsOnWall;

    /// <summary>Slower than this it is spent and harmless: a cannonball rolling in the street after a bounce.</summary>
    public float MinSpeed;

    protected override void OnTriggerEnter(Collider other)
    {
        // One hit only, even when the hero's body and its controller both touch it in the same step.
        if (spent) return;
        var go = other.GameObject;
        if (go.CompareTag(Tags.Player))
        {
            var hp = go.GetComponentInParent<Health_System>();
            if (hp == null) return;
            if (MinSpeed > 0f && (GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f) < MinSpeed) return;
            hp.Currenthealth -= Damage;
            Explode();
        }
        else if (EndsOnWall && go.CompareTag(Tags.Wall)) Explode();
    }

    private bool spent;

    public void Explode()
    {
        if (spent) return;
        spent = true;
        if (Burst != null) Destroy(Instantiate(Burst, Transform.Position, Quaternion.Identity), 2f);
        Destroy(GameObject);
    }
}

/// <summary>A hazard the hero can shoot down: one hit of a hero shot makes it burst.</summary>
public class ShotDown : Behaviour
{
    public int ShotsTaken { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Bullet)) return;
        ShotsTaken++;
        var hit = GetComponent<HazardHit>();
        if (hit != null) hit.Explode();
        else Destroy(GameObject);
    }
}

/// <summary>A point that stays on the hero in play in whichever form (the hero, the car or the drone), a little above
/// the feet, so hazards aim at the body.</summary>
public class PlayerPoint : Behaviour
{
    public float Height = 1f;

    protected override void LateUpdate()
    {
        var p = GameObject.FindWithTag(Tags.Player);
        if (p != null) Transform.Position = p.Transform.Position + new Vector3(0, Height, 0);
    }

}

/// <summary>Keeps a mission's hazards quiet while the briefing and the opening run: it shows its held objects and gives
/// the cannons their target once the on-screen controls come up.</summary>
public class ArmWithControls : Behaviour
{
    public GameObject? Controls;
    public GameObject? Target;
    public GameObject[] Held = Array.Empty<GameObject>();
    public ProximityCannon[] Cannons = Array.Empty<ProximityCannon>();
    public MissileLauncher[] Launchers = Array.Empty<MissileLauncher>();

    public bool Armed { get; private set; }

    protected override void Update()
    {
        if (Armed || (Controls != null && !Controls.ActiveInHierarchy)) return;
        Armed = true;
        foreach (var h in Held) if (h.Alive()) h.SetActive(true);
        foreach (var c in Cannons) if (c.Alive()) c.cannonTarget = Target;
        foreach (var l in Launchers) if (l.Alive()) l.Target = Target;
    }
}

/// <summary>A launcher that fires a homing missile at its target every few seconds while the target is within reach; the
/// missile leaves along the launcher's tube and homes in on whatever carries its tag.</summary>
public class MissileLauncher : Behaviour
{
    public GameObject? Missile;
    public GameObject? Target;
    public Transform? Muzzle;
    public float Interval = 4f;
    public float Reach = 45f;
    public float Speed = 14f;
    public int MaxInFlight = 2;

    private readonly List<GameObject> inFlight = new();
    private float next;

    public int Fired { get; private set; }
    public int InFlight => Missiles.Count;

    /// <summary>The missiles of this launcher still in the air.</summary>
    public List<GameObject> Missiles { get { inFlight.RemoveAll(m => IsMissing(m) || m.IsBeingDestroyed); return inFlight; } }

    protected override void Start() => next = Time.time + Interval * 0.5f;

    protected override void Update()
    {
        if (Missile == null || IsMissing(Target) || Time.time < next) return;
        var from = Muzzle != null ? Muzzle.Position : Transform.Position + new Vector3(0, 2, 0);
        var to = Target!.Transform.Position - from;
        if (to.Length() > Reach || InFlight >= MaxInFlight) return;
        next = Time.time + Interval;
        // Up and out first, so a missile from a rooftop clears the parapet before it turns toward its target.
        var dir = Vector3.Normalize(Vector3.Normalize(to) + new Vector3(0, 0.6f, 0));
        var m = Instantiate(Missile, from, Quat.LookRotation(dir));
        var body = m.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = dir * Speed;
        inFlight.Add(m);
        Fired++;
    }
}

/// <summary>A ball the hero kicks by running into it or shooting it.</summary>
public class Kickable : Behaviour
{
    public float RunKick = 7f;
    public float ShotKick = 9f;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        var go = other.GameObject;
        Vector3 dir;
        float speed;
        if (go.CompareTag(Tags.Bullet)) { dir = go.Transform.Forward; speed = ShotKick; }
        else if (go.CompareTag(Tags.Player)) { dir = Transform.Position - go.Transform.Position; speed = RunKick; }
        else return;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) return;
        body.Velocity = Vector3.Normalize(dir) * speed + new Vector3(0, 2.5f, 0);
    }
}
