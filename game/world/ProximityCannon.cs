using System.Collections;
using System.Numerics;
using Platform;
using Platform.Vehicles;

namespace Game.World;

/// <summary>A cannon that turns toward a target inside its range, warns once on each entry, and lobs a physical ball at
/// it every 2 s while the target is a little closer than the range.</summary>
public class ProximityCannon : Behaviour
{
    public const float FirePeriod = 2f;
    public const float RangeMargin = 5f;
    public const float MuzzleAcceleration = 5000f;

    public GameObject? cannonTarget;
    private Transform? shaft, head, spawn;
    public GameObject? cannonBall;
    public float cannonBallLife = 5f;
    public float range = 40f;
    private bool enteredRange = true;
    private AudioSource[] audioSources = Array.Empty<AudioSource>();

    /// <summary>Balls fired so far, for the HUD and the tests.</summary>
    public int Fired { get; private set; }

    protected override void Awake()
    {
        // The parts are searched under the cannon first: a scene-wide search by name alone would hand every cannon of
        // a mission the first cannon's barrel.
        shaft = Part(ObjectNames.Shaft);
        head = Part(ObjectNames.Head);
        spawn = Part(ObjectNames.Spawn);
        if (cannonTarget == null) cannonTarget = FindObjectOfType<DroneFlightController>()?.GameObject;
        audioSources = GetComponents<AudioSource>();
        StartCoroutine(nameof(Fire));
    }

    private Transform? Part(string name) =>
        GameObject.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.GameObject.Name == name)
        ?? GameObject.Find(name)?.Transform;

    public void SwapCannonBall(GameObject template) => cannonBall = template;

    protected override void Update()
    {
        if (IsMissing(cannonTarget)) return;
        var target = cannonTarget!.Transform.Position;
        float d = Vector3.Distance(Transform.Position, target);
        if (d < range)
        {
            if (head != null)
            {
                var look = Quat.ToEuler(Quat.LookRotation(target - head.Position));
                if (shaft != null) shaft.Rotation = Quat.Slerp(shaft.Rotation, Quat.Euler(0, look.Y, 0), Time.deltaTime * 10f);
                head.Rotation = Quat.Slerp(head.Rotation, Quat.Euler(look.X, head.EulerAngles.Y, 0), Time.deltaTime * 5f);
            }
            if (enteredRange && audioSources.Length > 0) audioSources[0].PlayOneShot(audioSources[0].Clip, 1f);
            enteredRange = false;
        }
        else enteredRange = true;
    }

    public IEnumerator Fire()
    {
        while (true)
        {
            if (!IsMissing(cannonTarget) && Vector3.Distance(Transform.Position, cannonTarget!.Transform.Position) < range - RangeMargin)
                Shoot();
            yield return Wait.Seconds(FirePeriod);
        }
    }

    private void Shoot()
    {
        if (cannonBall == null || spawn == null) return;
        var ball = Instantiate(cannonBall, spawn.Position, Quaternion.Identity);
        var body = ball.GetComponent<Rigidbody>();
        body?.AddForce(spawn.Forward * MuzzleAcceleration * body.Mass, ForceMode.Force);
        if (audioSources.Length > 1) audioSources[1].PlayOneShot(audioSources[1].Clip, 1f);
        Destroy(ball, cannonBallLife);
        Fired++;
    }
}
