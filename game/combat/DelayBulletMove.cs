/*
 * Start launches a coroutine that waits out the delay, then sets the flag Update needs before it
 * moves the shot.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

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
        // Counted from launch: with delay 1 and duration 1 the shot goes about 2 seconds after
        // Start.
        EngineObject.Destroy(GameObject, duration);
    }

    protected override void Update()
    {
        if (moving) ShotEnd.Move(this, relativeDirection, speed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Does not look at the moving flag, so a shot still hanging ends at a wall too.
        if (other.GameObject.CompareTag(Tags.Wall)) ShotEnd.AtWall(this, hitEffect);
    }
}
