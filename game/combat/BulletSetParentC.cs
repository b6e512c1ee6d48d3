/*
 * Start ties the shot to its caster and starts its lifetime; touching a wall can end it sooner.
 */
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>A shot that travels with its caster (a sweep or a beam); it stops at walls unless it penetrates.</summary>
public class BulletSetParentC : Behaviour
{
    public float duration = 1;
    public bool penetrate;
    public GameObject? hitEffect;
    public bool setRotation;
    public Vector3 rotationSetTo;

    protected override void Start()
    {
        var kit = GetComponent<ShotStatus>();
        // Replaces whatever was set on the field, with null when there is no ShotStatus; the wall
        // hit then shows no effect.
        hitEffect = kit?.hitEffect;
        if (setRotation) Transform.Rotation = Quat.Euler(rotationSetTo.X, rotationSetTo.Y, rotationSetTo.Z);
        if (kit?.shooter is { } shooter && shooter.Alive())
        {
            Transform.SetParent(shooter.Transform, true);
            var p = Transform.Position;
            // Only Z comes from the caster: a shot at (2, 1, 5) whose caster stands at Z 3 moves
            // to (2, 1, 3).
            Transform.Position = new Vector3(p.X, p.Y, shooter.Transform.Position.Z);
        }
        EngineObject.Destroy(GameObject, duration);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (penetrate || !other.GameObject.CompareTag(Tags.Wall)) return;
        if (hitEffect != null) EngineObject.Instantiate(hitEffect, Transform.Position, Transform.Rotation);
        EngineObject.Destroy(GameObject);
    }
}
