/*
 * Sets the ball's velocity on contact: along a bullet's flight, or away from the hero.
 */
using System.Numerics;
using Platform;

namespace Game.World;

/// <summary>A ball the hero kicks by running into it or shooting it.</summary>
public class Kickable : Behaviour
{
    public float RunKick = 7f;
    public float ShotKick = 9f;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        var go = other.GameObject;
        Vector3 dir;
        float speed;
        if (go.CompareTag(Tags.Bullet)) { dir = go.Transform.Forward; speed = ShotKick; }
        else if (go.CompareTag(Tags.Player)) { dir = Transform.Position - go.Transform.Position; speed = RunKick; }
        else return;
        dir.Y = 0;
        // Directly overhead there is no level direction, and normalizing a zero vector would give
        // NaN.
        if (dir.LengthSquared() < 1e-6f) return;
        // Replaces the old velocity, so repeated kicks don't add up.
        body.Velocity = Vector3.Normalize(dir) * speed + new Vector3(0, 2.5f, 0);
    }
}
