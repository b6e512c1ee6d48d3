using System.Numerics;
using Platform.Core;
using Platform.Dynamics;
using Platform.Inputs;
using Platform.Maths;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The kit's third-person camera: circles a target at a height and distance, turned with the mouse, with a shake.</summary>
public sealed class OrbitCamera : Behaviour
{
    /// <summary>The object the camera follows.</summary>
    public Transform? Target;

    /// <summary>One follow target per hero; when set, the entry at the stored hero index becomes the target at creation.</summary>
    public Transform[] Targets = Array.Empty<Transform>();

    /// <summary>Preference key holding the chosen hero index.</summary>
    public string HeroIndexKey = "ItemInPlay";

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float TargetHeight = 1.5f;
    public float Distance = 4f;
    public float MinDistance = 1.5f;
    public float MaxDistance = 15f;

    /// <summary>Degrees per unit of mouse axis.</summary>
    public float XSpeed = 12f;
    public float YSpeed = 8f;
    public float ZoomSpeed = 10f;
    public float MinPitch = -20f;
    public float MaxPitch = 70f;

    /// <summary>Turning follows the mouse while the cursor is locked or while this button is held (1 = right).</summary>
    public int TurnMouseButton = 1;

    public float Yaw;
    public float Pitch = 15f;

    private float shakeStrength, shakeUntil;

    public bool IsShaking => shakeStrength > 0f && Time.unscaledTime < shakeUntil;

    protected internal override void Awake()
    {
        if (Targets.Length == 0) return;
        int i = PlayerPrefs.GetInt(HeroIndexKey, 0);
        if (i >= 0 && i < Targets.Length && Targets[i] != null) Target = Targets[i];
    }

    protected internal override void Start()
    {
        if (Target.Alive())
        {
            Yaw = Quat.ToEuler(Target!.Rotation).Y;
            Place();
        }
    }

    /// <summary>Shakes the view with this strength (world units) for this many seconds.</summary>
    public void Shake(float strength, float duration)
    {
        if (!(strength > 0f) || !(duration > 0f)) return;
        shakeStrength = strength;
        shakeUntil = Time.unscaledTime + duration;
    }

    protected internal override void LateUpdate()
    {
        if (!Target.Alive()) return;
        if (EventState.FreezeCam) { Place(); return; }
        // A paused game (a tiny time scale) holds the view still.
        if (Time.timeScale > 0.01f && (Cursor.lockState == CursorLockMode.Locked || Input.GetMouseButton(TurnMouseButton)))
        {
            Yaw += Input.GetAxis("Mouse X") * XSpeed;
            Pitch = Mathf.Clamp(Pitch - Input.GetAxis("Mouse Y") * YSpeed, MinPitch, MaxPitch);
        }
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f) Distance = Mathf.Clamp(Distance - wheel * ZoomSpeed, MinDistance, MaxDistance);
        Place();
    }

    /// <summary>Pull in in front of whatever stands between the target and the camera (a wall, a lamp post, an
    /// enemy), so the player always sees the hero.</summary>
    public bool PullIn = true;

    /// <summary>Gap kept in front of what blocks the view, and the nearest the camera comes.</summary>
    public float PullInMargin = 0.3f, PullInMin = 0.8f;

    // Room for what a ray back from the hero can cross in the city, so pulling in never grows it.
    private readonly List<RaycastHit> viewHits = new(64);

    // The distance the view is clear to: the nearest solid thing along the line that is not the target itself.
    private float ClearDistance(Vector3 focus, Vector3 back, float wanted)
    {
        if (!PullIn || !(wanted > PullInMin)) return wanted;
        float clear = wanted;
        Physics.RaycastAll(focus, back, viewHits, wanted + PullInMargin, triggers: QueryTriggerInteraction.Ignore);
        foreach (var hit in viewHits)
        {
            if (hit.Transform is not { } t || t.IsChildOf(Target!) || !(hit.Distance > 0f)) continue;
            clear = MathF.Min(clear, hit.Distance - PullInMargin);
        }
        return MathF.Max(PullInMin, clear);
    }

    private void Place()
    {
        var rot = Quat.Euler(Pitch, Yaw, 0f);
        var focus = Target!.Position + new Vector3(0, TargetHeight, 0);
        var back = -Vector3.Transform(Vec3.Forward, rot);
        var pos = focus + back * ClearDistance(focus, back, Distance);
        if (IsShaking) pos += GameObject.Host.Random.InsideUnitSphere * shakeStrength;
        else shakeStrength = 0f;
        Transform.SetPositionAndRotation(pos, rot);
    }
}
