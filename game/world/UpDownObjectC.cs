using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>Gives a body one push when the scene starts, along a direction in the object's own space.</summary>
public class AutoAddForce : Behaviour
{
    public float force = 3500f;
    public Rigidbody? target;
    public Vector3 direction = new(0, 0, -1);

    protected override void Start()
    {
        if (target == null) target = GetComponent<Rigidbody>();
        target?.AddForce(Transform.TransformDirection(direction) * force, ForceMode.Force);
    }
}

/// <summary>Sets the object's world rotation once when the scene starts.</summary>
public class AutoSetRotation : Behaviour
{
    public Vector3 rotationSet;

    protected override void Start() => Transform.EulerAngles = rotationSet;
}

/// <summary>Moves the object to and fro along its own axes, turning back every <c>duration</c> seconds.</summary>
public class UpDownObjectC : Behaviour
{
    public float moveX, moveY = 5f, moveZ;
    private float wait;
    public float duration = 1f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Transform.Translate(new Vector3(moveX, moveY, moveZ) * dt, Space.Self);
        if (wait >= duration)
        {
            moveX = -moveX; moveY = -moveY; moveZ = -moveZ;
            wait = 0f;
        }
        else wait += dt;
    }
}

/// <summary>Spins the object about its own axes.</summary>
public class RotateObjectC : Behaviour
{
    public float rotateX, rotateY = 5f, rotateZ;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Transform.Rotate(new Vector3(rotateX, rotateY, rotateZ) * dt, Space.Self);
    }
}

/// <summary>A companion that leaves its parent, outlives scene loads, and goes once its player is gone.</summary>
public class Unparent : Behaviour
{
    public GameObject? player;

    protected override void Start()
    {
        Transform.SetParent(null, true);
        if (player == null) player = GameObject.FindWithTag(Tags.Player);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (IsMissing(player)) Destroy(GameObject);
    }
}

/// <summary>Sets the scene's sky, ambient brightness and fog colour whenever it is enabled.</summary>
public class EnviromentLighting : Behaviour
{
    public Material? skybox;
    public float brightness;
    public bool fog;
    public Color fogColor = Color.White;

    protected override void OnEnable()
    {
        var s = RenderSettings.Current;
        s.Skybox = skybox;
        s.AmbientIntensity = brightness;
        s.FogColor = fogColor;
        s.UpdateEnvironment();
    }
}
