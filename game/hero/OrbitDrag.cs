using Platform;

namespace Game.Hero;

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
