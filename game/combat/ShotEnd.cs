using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>Wall handling the shot movers share: the hit effect, the explosion when the shot has one, the shot's end.</summary>
internal static class ShotEnd
{
    public static void AtWall(Behaviour shot, GameObject? hitEffect)
    {
        if (hitEffect != null) EngineObject.Instantiate(hitEffect, shot.Transform.Position, shot.Transform.Rotation);
        var kit = shot.GetComponent<ShotStatus>();
        if (kit != null && kit.explosion.enable) kit.ExplosionDamage();
        EngineObject.Destroy(shot.GameObject);
    }

    public static void MakeKinematic(Behaviour shot)
    {
        var body = shot.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }

    public static void Move(Behaviour shot, Vector3 relativeDirection, float speed) =>
        shot.Transform.Position += Vector3.Transform(relativeDirection, shot.Transform.Rotation) * (speed * Time.deltaTime);
}
