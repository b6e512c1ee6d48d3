using System.Numerics;
using Platform;

namespace Game.Ui;

/// <summary>Slides its UI element toward a point and grows or shrinks it toward a size, a little each frame.</summary>
/// <remarks>The move runs in 3D on (x, y, 0), so a destination off the screen plane never lets it land; the game's own
/// movers keep z at 0.</remarks>
public class MoveImage : Behaviour
{
    public bool onMoving, onScaling;
    public Vector3 destinationPosition = Vector3.Zero;
    public Vector2 size = new(100, 100);
    public float speed = 5f;
    public float scalingSpeed = 5f;

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        float dt = Time.deltaTime;
        if (onMoving)
        {
            var p = Vec3.MoveTowards(new Vector3(rt.AnchoredPosition, 0f), destinationPosition, speed * dt);
            rt.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        if (onScaling)
        {
            var s = Vec3.MoveTowards(new Vector3(rt.SizeDelta, 0f), new Vector3(size, 0f), scalingSpeed * dt);
            rt.SizeDelta = new Vector2(s.X, s.Y);
        }
    }
}
