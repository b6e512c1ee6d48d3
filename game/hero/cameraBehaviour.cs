using Platform;

namespace Game.Hero;

/// <summary>Keeps its object on the hero: lights and markers that must go where the hero goes.</summary>
public class Player_Target : Behaviour
{
    public GameObject? Target;

    protected override void Update()
    {
        Target = GameObject.FindWithTag(Tags.Player);
        if (Target == null) return;
        Transform.Position = Target.Transform.Position;
    }
}

/// <summary>Shows the chosen hero's own drone look.</summary>
public class On_Drone : Behaviour
{
    public GameObject[] Drone = Array.Empty<GameObject>();

    protected override void Start()
    {
        int i = PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0);
        if (i >= 0 && i < Drone.Length && Drone[i].Alive()) Drone[i].SetActive(true);
    }
}

/// <summary>A simple orbit camera: circles its target at a radius, half the radius above it, turned and zoomed by four keys.</summary>
public class cameraBehaviour : Behaviour
{
    public GameObject? followThis;
    public float radius = 10f;
    public float angle;
    public float turningSpeed = 5f;
    public float zoomSpeed = 5f;
    public KeyCode UP = KeyCode.Keypad8;
    public KeyCode DW = KeyCode.Keypad2;
    public KeyCode RI = KeyCode.Keypad6;
    public KeyCode LE = KeyCode.Keypad4;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (Input.GetKey(LE)) angle -= turningSpeed * dt;
        if (Input.GetKey(RI)) angle += turningSpeed * dt;
        if (Input.GetKey(UP)) radius -= zoomSpeed * dt;
        if (Input.GetKey(DW)) radius += zoomSpeed * dt;
        if (!followThis.Alive()) return;
        var target = followThis!.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(target.X + MathF.Cos(angle) * radius, target.Y + radius * 0.5f, target.Z + MathF.Sin(angle) * radius);
        Transform.LookAt(followThis.Transform);
    }
}

/// <summary>The showroom's other ways to turn the orbit camera: a mouse drag and the right stick.</summary>
public class OrbitDrag : Behaviour
{
    public float DragSpeed = 0.05f;
    public float StickSpeed = 2.5f;
    public float MinRadius = 2.5f, MaxRadius = 14f;

    protected override void Update()
    {
        var orbit = GetComponent<cameraBehaviour>();
        if (orbit == null) return;
        float dt = Time.deltaTime;
        // The arrow keys stay with the menu's buttons (focus and the hero list); the stick and a drag turn the view.
        float turn = Input.GetAxis("Look X");
        float zoom = Input.GetAxis("Look Y");
        orbit.angle += turn * orbit.turningSpeed * 0.4f * dt;
        if (Input.GetMouseButton(0)) orbit.angle += Input.GetAxis("Mouse X") * DragSpeed * (dt > 0f ? 1f : 0f);
        // The showroom keeps the hero in the picture; the keypad alone may still zoom through.
        float r = orbit.radius + zoom * orbit.zoomSpeed * 0.5f * dt;
        if (zoom != 0f) orbit.radius = Math.Clamp(r, MinRadius, MaxRadius);
    }
}

/// <summary>Shows its look only while the follow point on its object has someone to follow (not while the hero drives).</summary>
public class TrackedMarker : Behaviour
{
    public GameObject? Look;

    protected override void LateUpdate()
    {
        bool on = GetComponent<Player_Target>()?.Target != null;
        if (Look.Alive() && Look!.ActiveSelf != on) Look.SetActive(on);
    }
}
