using System.Numerics;
using Platform;

namespace Game.Hero;

/// <summary>Walks the hero on foot: the stick turns into motion relative to the camera, through the character controller;
/// the aim child faces the nearest enemy ahead, or straight ahead.</summary>
public sealed class HeroMotor : Behaviour
{
    public float Speed = 6.5f;
    public float TurnSpeed = 720f;
    public float Gravity = 20f;
    public float AssistRange = 40f;
    public float AssistCone = 0.45f;
    public Transform? Aim;

    /// <summary>The city, whose ground the hero never sinks below.</summary>
    public CityLayout? Layout;

    /// <summary>The enemy the aim is locked on, or null.</summary>
    public GameObject? AimTarget { get; private set; }

    private float fall;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var stick = MissionStick.Combined;
        var cam = Camera.Main;
        var fwd = cam != null ? cam.Transform.Forward : Transform.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vec3.Forward;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var move = right * stick.X + fwd * stick.Y;

        var cc = GetComponent<CharacterController>();
        bool grounded = cc == null || cc.IsGrounded;
        fall = grounded ? 2f : fall + Gravity * dt;
        var step = move * (Speed * dt) + new Vector3(0, -fall * dt, 0);
        if (cc != null && cc.IsActiveAndEnabled) cc.Move(step);
        else Transform.Position += move * (Speed * dt);
        if (Layout != null)
        {
            var p = Transform.Position;
            float ground = Layout.GroundHeight(p);
            if (p.Y < ground) { Transform.Position = p with { Y = ground }; fall = 0f; }
        }

        if (move.LengthSquared() > 0.01f)
            Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(move), TurnSpeed * dt);
        UpdateAim();
    }

    private readonly List<GameObject> enemies = new();

    private void UpdateAim()
    {
        if (Aim == null) return;
        var from = Aim.Position;
        var facing = Transform.Forward;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
        {
            var to = e.Transform.Position + new Vector3(0, 1.1f, 0) - from;
            float d = to.Length();
            if (d > AssistRange || d < 0.01f) continue;
            float dot = Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0, to.Z)), facing);
            // Close enemies count even a little behind; far ones only ahead.
            if (dot < AssistCone && d > 6f) continue;
            float score = d * (2f - dot);
            if (score < bestScore) { bestScore = score; best = e; }
        }
        AimTarget = best;
        if (best != null)
            Aim.Rotation = Quat.LookRotation(best.Transform.Position + new Vector3(0, 1.1f, 0) - from);
        else
            Aim.Rotation = Transform.Rotation;
    }
}
