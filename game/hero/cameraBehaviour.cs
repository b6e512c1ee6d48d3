using Platform;

namespace Game.Hero;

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
