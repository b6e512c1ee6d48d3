using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Scenes;

/// <summary>The stick of the mission: the on-screen joystick, the keys, the gamepad or the bot write it; the hero reads it.</summary>
public static class MissionStick
{
    private sealed class S { public Vector2 Value; }

    /// <summary>-1..1 on both axes; x right, y forward (relative to the camera).</summary>
    public static Vector2 Value
    {
        get => Statics.Of<S>().Value;
        set => Statics.Of<S>().Value = value.LengthSquared() > 1f ? Vector2.Normalize(value) : value;
    }

    /// <summary>The stick plus the movement keys and axes, clamped to the unit circle.</summary>
    public static Vector2 Combined
    {
        get
        {
            var v = Value + new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }
}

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

/// <summary>Hurts enemies near its object: once after a delay, or every interval while it lives or is shown.</summary>
public sealed class AreaDamage : Behaviour
{
    public int Damage = 20;
    public float Radius = 3f;

    /// <summary>When above 0, the area is a beam this long along the object's forward axis.</summary>
    public float Length;
    public float Delay;
    public float Interval;

    /// <summary>When above 0, the area stops hurting this long after it began.</summary>
    public float Duration;
    public float ShakeCamera;

    private float clock, lastStrike;
    private bool fired;
    private readonly List<GameObject> enemies = new();

    protected override void OnEnable()
    {
        clock = 0f;
        fired = false;
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        if (clock < Delay) return;
        if (Duration > 0f && clock > Delay + Duration) return;
        if (fired && (Interval <= 0f || clock - lastStrike < Interval)) return;
        fired = true;
        lastStrike = clock;
        Strike();
    }

    /// <summary>Hits every enemy inside the area now; returns how many.</summary>
    public int Strike()
    {
        int hits = 0;
        var p = Transform.Position;
        var dir = Transform.Forward;
        // Stronger heroes hit harder with their powers: 1x at the first hero's power, up to 1.3x.
        float scale = 0.7f + 0.6f * HeroModels.Stat(PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0), 0);
        int amount = Math.Max(1, (int)MathF.Round(Damage * scale));
        GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies)
        {
            var q = e.Transform.Position + new Vector3(0, 1f, 0);
            float d;
            if (Length > 0f)
            {
                float along = Math.Clamp(Vector3.Dot(q - p, dir), 0f, Length);
                d = Vector3.Distance(q, p + dir * along);
            }
            else
            {
                var flat = q - p;
                flat.Y *= 0.5f;
                d = flat.Length();
            }
            if (d > Radius) continue;
            var status = e.GetComponent<StatusC>();
            if (status == null) continue;
            status.OnDamage(amount, 0);
            e.GetComponent<HitFlash>()?.Flash();
            hits++;
        }
        if (ShakeCamera > 0f) Camera.Main?.GetComponent<OrbitCamera>()?.Shake(ShakeCamera, 0.35f);
        return hits;
    }
}

/// <summary>A bar over an enemy's head that shows its health; it faces the camera and hides at full health.</summary>
public sealed class EnemyHealthBar : Behaviour
{
    public StatusC? Status;
    public Transform? Fill;
    public Transform? Frame;
    private float shown = -1f;

    protected override void LateUpdate()
    {
        if (Status == null || Fill == null || Frame == null) return;
        int max = Math.Max(1, Math.Max(Status.totalMaxHealth, Status.maxHealth));
        float f = Mathf.Clamp01(Status.health / (float)max);
        bool visible = f < 0.999f;
        if (Frame.GameObject.ActiveSelf != visible) Frame.GameObject.SetActive(visible);
        if (!visible) return;
        var cam = Camera.Main;
        if (cam != null)
        {
            var to = cam.Transform.Position - Frame.Position;
            to.Y = 0;
            if (to.LengthSquared() > 1e-4f) Frame.Rotation = Quat.LookRotation(-to);
        }
        if (MathF.Abs(f - shown) > 1e-3f)
        {
            shown = f;
            Fill.LocalScale = new Vector3(MathF.Max(0.001f, f), 1f, 1f);
            Fill.LocalPosition = new Vector3(-(1f - f) / 2f, 0f, 0f);
        }
    }
}

/// <summary>Tints a character's parts for a moment when it is hit.</summary>
public sealed class HitFlash : Behaviour
{
    private float until;
    private MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    private Material?[] saved = Array.Empty<Material?>();
    private static readonly Color FlashColor = new(1f, 1f, 1f);

    public void Flash()
    {
        if (parts.Length == 0)
        {
            parts = GameObject.GetComponentsInChildren<MeshRenderer>();
            saved = parts.Select(p => p.SharedMaterial).ToArray();
        }
        if (until <= Time.time)
        {
            var white = ModelKit.Mat(FlashColor, FlashColor * 0.8f);
            foreach (var p in parts) if (p.Alive()) p.SharedMaterial = white;
        }
        until = Time.time + 0.08f;
    }

    protected override void Update()
    {
        if (until <= 0f || Time.time < until) return;
        until = 0f;
        for (int i = 0; i < parts.Length; i++) if (parts[i].Alive()) parts[i].SharedMaterial = saved[i];
    }
}

/// <summary>Watches an enemy's status: flashes it on every hit it takes, whoever dealt it.</summary>
public sealed class HitWatcher : Behaviour
{
    private int last = int.MinValue;

    protected override void LateUpdate()
    {
        var s = GetComponent<StatusC>();
        if (s == null) return;
        if (last != int.MinValue && s.health < last) GetComponent<HitFlash>()?.Flash();
        last = s.health;
    }
}

/// <summary>A fallen enemy: lies still, sinks into the ground after a while and goes.</summary>
public sealed class Corpse : Behaviour
{
    public float Stay = 6f;
    public float Sink = 2f;
    private float t;

    protected override void Start()
    {
        var rig = Transform.Find("Rig");
        if (rig != null) rig.LocalEulerAngles = new Vector3(-88f, 0, 0);
        if (rig != null) rig.LocalPosition = new Vector3(0, 0.25f, -0.9f);
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        if (t > Stay) Transform.Position += new Vector3(0, -Time.deltaTime * 0.6f, 0);
        if (t > Stay + Sink) EngineObject.Destroy(GameObject);
    }
}

/// <summary>Keeps a camera behind whichever of several targets is shown (the two cars share one camera).</summary>
public sealed class FollowShown : Behaviour
{
    public GameObject[] Targets = Array.Empty<GameObject>();

    protected override void Update()
    {
        var chase = GetComponent<Platform.Vehicles.ChaseCamera>();
        if (chase == null) return;
        foreach (var t in Targets)
            if (t.Alive() && t.ActiveInHierarchy)
            {
                if (chase.Target != t.Transform) { chase.Target = t.Transform; chase.Snap(); }
                return;
            }
    }
}

/// <summary>Spins or bobs a pickup so it catches the eye.</summary>
public sealed class PickupSpin : Behaviour
{
    private Vector3 basePos;
    private float t;

    protected override void Start() => basePos = Transform.LocalPosition;

    protected override void Update()
    {
        t += Time.deltaTime;
        Transform.LocalPosition = basePos + new Vector3(0, 0.25f * MathF.Sin(t * 2.5f), 0);
        Transform.Rotate(0, 90f * Time.deltaTime, 0);
    }
}
