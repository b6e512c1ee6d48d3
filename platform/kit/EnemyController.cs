using System.Numerics;
using Platform.Core;
using Platform.Dynamics;
using Platform.Maths;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The kit's enemy fighter: walks toward the hero when near, faces it and fires shots at a steady rate; waits while frozen.</summary>
public sealed class EnemyController : Behaviour, IPooled
{
    /// <summary>Shots carry this tag; the hero's hit points answer to it.</summary>
    public const string ShotTag = "Enemy_Shoot";

    /// <summary>The character fought; the first active object with TargetTag while not set.</summary>
    public Transform? Target;
    public string TargetTag = "Player";

    /// <summary>The hero is noticed within this flat distance.</summary>
    public float DetectRange = 25f;

    /// <summary>Walking stops this close to the hero.</summary>
    public float StopDistance = 6f;
    public float FireRange = 20f;
    public float MoveSpeed = 3f;
    public float TurnSpeed = 360f;

    /// <summary>Template of the shot; copies are tagged "Enemy_Shoot" and given a mover when they lack one.</summary>
    public GameObject? Shot;

    /// <summary>Where shots leave; the character's chest when not set.</summary>
    public Transform? Muzzle;
    public float FireInterval = 1.5f;
    public float ShotSpeed = 18f;
    public float ShotLife = 3f;

    /// <summary>The shot template brings its own mover and lifetime (a caster's bolt); the controller only aims it.</summary>
    public bool ShotMovesItself;

    /// <summary>Aim height on the target above its origin.</summary>
    public float AimHeight = 1f;

    private float nextShot;

    public bool IsEngaged { get; private set; }
    public int ShotsFired { get; private set; }

    private Transform? copiedTarget;

    protected internal override void Start() => nextShot = Time.time + FireInterval;

    protected internal override void OnCopied(Component original) => copiedTarget = Target;

    // A new life looks for its target as a fresh copy does, and counts its shots from none.
    void IPooled.OnReuse()
    {
        Target = copiedTarget;
        IsEngaged = false;
        ShotsFired = 0;
    }

    protected internal override void Update()
    {
        if (!Target.Alive() || !Target!.GameObject.ActiveInHierarchy)
        {
            Target = GameObject.FindWithTag(TargetTag)?.Transform;
            if (Target == null) { IsEngaged = false; return; }
        }
        // A scripted event that freezes everything holds the enemies too.
        if (EventState.FreezeAll || GetComponent<ICharacterStatus>()?.IsFrozen == true) return;

        var me = Transform.Position;
        var at = Target.Position;
        float dist = KitMath.FlatDistance(me, at);
        IsEngaged = dist <= DetectRange;
        if (!IsEngaged) return;

        KitMath.TurnToward(Transform, at, TurnSpeed * Time.deltaTime);
        if (dist > StopDistance)
        {
            var d = at - me;
            d.Y = 0;
            float step = MathF.Min(dist - StopDistance, MoveSpeed * Time.deltaTime);
            KitMath.Walk(this, Vector3.Normalize(d) * step);
            GetComponent<AnimatorDriver>()?.SetMoving(true);
        }
        else GetComponent<AnimatorDriver>()?.SetMoving(false);

        if (dist <= FireRange && Time.time >= nextShot)
        {
            nextShot = Time.time + FireInterval;
            Fire(at + new Vector3(0, AimHeight, 0));
        }
    }

    /// <summary>Fires one shot toward a point; returns the shot or null without a template.</summary>
    public GameObject? Fire(Vector3 aimPoint)
    {
        if (Shot == null) return null;
        var from = Muzzle.Alive() ? Muzzle!.Position : Transform.Position + new Vector3(0, 1.2f, 0) + Transform.Forward * 0.8f;
        var dir = aimPoint - from;
        var rot = dir.LengthSquared() > 1e-6f ? Quat.LookRotation(dir) : Transform.Rotation;
        var copy = EngineObject.Instantiate(Shot, from, rot);
        copy.Tag = ShotTag;
        // A kinematic body lets the shot's trigger meet the hero's while it flies.
        if (copy.GetComponent<Rigidbody>() == null)
        {
            var body = copy.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        if (copy.GetComponent<Collider>() == null)
        {
            var ball = copy.AddComponent<SphereCollider>();
            ball.Radius = 0.2f;
            ball.IsTrigger = true;
        }
        var shot = copy.GetComponent<ShotStatus>();
        if (shot != null) { shot.shooter = GameObject; shot.shooterTag = GameObject.Tag; }
        if (!ShotMovesItself)
        {
            var mover = copy.GetComponent<ShotMover>() ?? copy.AddComponent<ShotMover>();
            mover.Speed = ShotSpeed;
            EngineObject.Destroy(copy, ShotLife);
        }
        ShotsFired++;
        return copy;
    }
}

/// <summary>Moves a shot straight along its forward axis every physics step; it ends on the hero or a wall.</summary>
public sealed class ShotMover : Behaviour
{
    public float Speed = 18f;

    /// <summary>Tags of the objects that stop the shot; the hit itself is counted by the object that was hit.</summary>
    public string[] StopTags = { "Player", "Wall" };

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (Array.IndexOf(StopTags, other.GameObject.Tag) >= 0) EngineObject.Destroy(GameObject);
    }

    protected internal override void FixedUpdate()
    {
        var next = Transform.Position + Transform.Forward * (Speed * Time.fixedDeltaTime);
        var body = GetComponent<Rigidbody>();
        if (body != null && body.IsKinematic) body.MovePosition(next);
        else Transform.Position = next;
    }
}
