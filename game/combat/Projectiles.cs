using System.Collections;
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

/// <summary>A straight shot: flies along its facing for its lifetime and ends at the first wall.</summary>
public class BulletShotC : Behaviour
{
    public float Speed = 20;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float duration = 1;
    public string shooterTag = "Player";
    public GameObject? hitEffect;

    protected override void Start()
    {
        hitEffect = GetComponent<ShotStatus>()?.hitEffect;
        ShotEnd.MakeKinematic(this);
        EngineObject.Destroy(GameObject, duration);
    }

    protected override void Update() => ShotEnd.Move(this, relativeDirection, Speed);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Wall)) ShotEnd.AtWall(this, hitEffect);
    }
}

/// <summary>A shot that hangs still for a moment, then flies like a straight shot; its lifetime starts when it moves.</summary>
public class DelayBulletMove : Behaviour
{
    public float delay = 1;
    public float speed = 20;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float duration = 1;
    public string shooterTag = "Player";
    public GameObject? hitEffect;
    public bool moving;

    protected override void Start()
    {
        hitEffect = GetComponent<ShotStatus>()?.hitEffect;
        ShotEnd.MakeKinematic(this);
        StartCoroutine(Launch());
    }

    private IEnumerator Launch()
    {
        yield return Wait.Seconds(delay);
        moving = true;
        EngineObject.Destroy(GameObject, duration);
    }

    protected override void Update()
    {
        if (moving) ShotEnd.Move(this, relativeDirection, speed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Wall)) ShotEnd.AtWall(this, hitEffect);
    }
}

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
        hitEffect = kit?.hitEffect;
        if (setRotation) Transform.Rotation = Quat.Euler(rotationSetTo.X, rotationSetTo.Y, rotationSetTo.Z);
        if (kit?.shooter is { } shooter && shooter.Alive())
        {
            Transform.SetParent(shooter.Transform, true);
            var p = Transform.Position;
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

/// <summary>A sub-shot that inherits the damage and owner of its parent shot.</summary>
public class BulletChildGetDamageC : Behaviour
{
    public GameObject? master;

    protected override void Start()
    {
        var from = master.Alive() ? master!.GetComponent<ShotStatus>() : null;
        var to = GetComponent<ShotStatus>();
        if (from == null || to == null) return;
        to.totalDamage = from.totalDamage;
        to.shooterTag = from.shooterTag;
    }
}

/// <summary>Ground that hurts the hero once each time the hero steps onto it.</summary>
public class DamageAreaC : Behaviour
{
    public int damage = 50;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        other.GameObject.GetComponent<StatusC>()?.OnDamage(damage, 0);
    }
}

/// <summary>Stops the main player from bumping into this object, a moment after it appears.</summary>
public class IgnorePlayerCollisionC : Behaviour
{
    protected override void Start() => StartCoroutine(Ignore());

    private IEnumerator Ignore()
    {
        yield return Wait.Seconds(0.2f);
        var player = GlobalConditionC.mainPlayer;
        if (!player.Alive()) yield break;
        var theirs = player!.GetComponent<Collider>();
        var mine = GetComponent<Collider>();
        if (theirs != null && mine != null) Physics.IgnoreCollision(theirs, mine);
    }
}

/// <summary>Removes its object after a while.</summary>
public class DestroyObjectC : Behaviour
{
    public float duration = 1.5f;

    protected override void Start() => EngineObject.Destroy(GameObject, duration);
}
