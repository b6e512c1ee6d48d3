using Platform.Dynamics;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>The kit's event trigger: the object the hero checks (or walks into) to start an event.</summary>
public sealed class EventTrigger : Behaviour
{
    public EventSequence? eventSequence;

    /// <summary>Run instead once a run-once event is over (a short word after the talk).</summary>
    public EventSequence? afterwards;

    /// <summary>Walking into the trigger volume starts the event too.</summary>
    public bool onEnter;

    public int Activations { get; private set; }

    /// <summary>Starts the event; true when it started.</summary>
    public bool Activate()
    {
        var seq = eventSequence ?? GetComponent<EventSequence>();
        if (seq != null && seq.EndedThisFrame) return false;
        if (seq != null && seq.runOnce && seq.Finished && afterwards != null) seq = afterwards;
        if (seq == null || !seq.Activate()) return false;
        Activations++;
        return true;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (onEnter && other.GameObject.CompareTag("Player")) Activate();
    }
}
