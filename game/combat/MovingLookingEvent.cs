/*
 * Walks and turns an actor in physics steps on behalf of an EventSequence. The IEventActor calls
 * only store a goal and raise a flag; FixedUpdate does the work, shifting the position itself or
 * going through MoveTowardsTarget. Both routes end in Arrive, which advances the sequence, with
 * stopSending keeping a walk from being reported twice.
 */
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>An actor of a scripted event: walks to a point or object and turns toward a target, and tells the event on arrival.</summary>
public class MovingLookingEvent : Behaviour, IEventActor
{
    public Vector3 destinationPosition;
    public Transform? destinationObject;
    public float moveSpeed = 5;
    public Vector3 lookToRotation;
    public Transform? lookAtObject;
    public float lookSpeed = 5;
    public bool onMoving;
    public bool onLooking;
    public bool useCharacterController;
    public bool lockYAngle;
    public float reachDistance = 0.1f;
    public string sendMsgWhenReact = "";
    public bool stopWhenReach;
    public bool stopSending;
    public EventSequence? source;

    void IEventActor.WalkTo(EventSequence from, Vector3 destination, Transform? destinationObj)
    {
        source = from;
        destinationPosition = destination;
        destinationObject = destinationObj;
        stopSending = false;
        onMoving = true;
    }

    /// <summary>
    /// Turning reports nothing back; onLooking stays set until an arrival with stopWhenReach clears
    /// it.
    /// </summary>
    void IEventActor.TurnToward(EventSequence from, Transform target)
    {
        lookAtObject = target;
        onLooking = true;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (onLooking && lookAtObject.Alive())
        {
            var dir = lookAtObject!.Position - Transform.Position;
            if (lockYAngle) dir.Y = 0;
            // A near-zero direction gives no facing. Otherwise each step covers a share of the
            // remaining angle: at 0.02 s and lookSpeed 5, a tenth.
            if (dir.LengthSquared() > 1e-10f)
                Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(dir), dt * lookSpeed);
        }
        if (!onMoving) return;
        if (!useCharacterController)
        {
            // Followed anew each step; if the object goes, its last position remains the goal.
            if (destinationObject.Alive()) destinationPosition = destinationObject!.Position;
            float d = Vector3.Distance(Transform.Position, destinationPosition);
            if (d >= reachDistance)
                Transform.Position = Vec3.MoveTowards(Transform.Position, destinationPosition, moveSpeed * dt);
            if (d <= reachDistance) Arrive();
            return;
        }
        if (destinationObject.Alive()) destinationPosition = destinationObject!.Position;
        MoveTowardsTarget(destinationPosition);
    }

    /// <summary>One controller-driven walking step toward the target.</summary>
    public void MoveTowardsTarget(Vector3 target)
    {
        var to = target - Transform.Position;
        if (to.Length() > reachDistance)
        {
            var step = Vector3.Normalize(to) * (moveSpeed * Time.fixedDeltaTime);
            var cc = GetComponent<CharacterController>();
            if (cc != null) cc.Move(step);
            else Transform.Position += step;
        }
        else Arrive();
    }

    private void Arrive()
    {
        // Cleared before the calls below, so a WalkTo made during them stays in force. Without
        // stopWhenReach, the message repeats every step within reach.
        if (stopWhenReach) { onMoving = false; onLooking = false; }
        if (!string.IsNullOrEmpty(sendMsgWhenReact)) GameObject.SendMessage(sendMsgWhenReact);
        if (source != null && !stopSending)
        {
            // Set before NextStep, because a WalkTo made inside that call must be able to reset
            // it.
            stopSending = true;
            source.NextStep();
        }
    }
}
