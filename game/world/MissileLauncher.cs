using System.Numerics;
using Platform;

namespace Game.World;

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

    // Room for a few in flight, made with the launcher rather than at its first shot.
    private readonly List<GameObject> inFlight = new(4);
    private readonly List<int> takes = new(4); // a pooled missile taken again is another launcher's
    private float next;

    public int Fired { get; private set; }
    public int InFlight => Missiles.Count;

    /// <summary>The missiles of this launcher still in the air.</summary>
    public List<GameObject> Missiles
    {
        get
        {
            for (int i = inFlight.Count - 1; i >= 0; i--)
            {
                var m = inFlight[i];
                if (!IsMissing(m) && !m.IsBeingDestroyed && m.Takes == takes[i]) continue;
                inFlight.RemoveAt(i);
                takes.RemoveAt(i);
            }
            return inFlight;
        }
    }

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
        takes.Add(m.Takes);
        Fired++;
    }
}
