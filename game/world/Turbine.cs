using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>A wind turbine: its lever ("FanSwitch") sets it on or off, its fan ("Fan") spins on a hinge motor, its motor
/// ("Motor") smokes, and while it runs every physical object in its stream is blown away, closer ones harder.</summary>
public class Turbine : Behaviour
{
    public const float OffAbove = 70f;
    public const float OnBelow = 10f;
    public const float Push = 400f;

    public bool active;
    private GameObject? fanSwitch, motor, fan;
    private ParticleSystem? particles;

    public GameObject? Switch => fanSwitch;

    protected override void Start()
    {
        // Like the cannon, a turbine takes its own parts first so two turbines in one scene do not share a lever.
        fanSwitch = Part(ObjectNames.FanSwitch);
        motor = Part(ObjectNames.Motor);
        fan = Part(ObjectNames.Fan);
        particles = motor?.GetComponent<ParticleSystem>();
    }

    private GameObject? Part(string name) =>
        GameObject.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.GameObject.Name == name)?.GameObject
        ?? GameObject.Find(name);

    protected override void Update()
    {
        var hinge = fan?.GetComponent<HingeJoint>();
        if (hinge != null) hinge.UseMotor = active;
        if (particles != null)
        {
            if (active && !particles.IsPlaying) particles.Play();
            else if (!active && particles.IsPlaying) particles.Stop();
        }
        if (fanSwitch == null) return;
        float angle = fanSwitch.Transform.LocalEulerAngles.Y;
        var look = fanSwitch.GetComponent<MeshRenderer>()?.Material;
        if (angle > OffAbove)
        {
            if (look != null) { look.Color = Color.Red; look.SetColor("_EmissionColor", new Color(0.5f, 0f, 0f, 1f)); }
            active = false;
        }
        else if (angle < OnBelow)
        {
            if (look != null) { look.Color = Color.Green; look.SetColor("_EmissionColor", new Color(0f, 0.5f, 0f, 1f)); }
            active = true;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!active) return;
        var body = other.AttachedRigidbody;
        if (body == null || body.IsKinematic) return;
        // An object right at the hub would get an endless push; it is taken as a metre away.
        float d = MathF.Max(1f, Vector3.Distance(Transform.Position, body.Transform.Position));
        body.AddForce(Transform.Forward * (Push / d), ForceMode.Force);
    }
}
