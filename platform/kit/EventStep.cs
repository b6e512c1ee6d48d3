using System.Numerics;
using Platform.Core;
using Platform.Objects;

namespace Platform.Kit;

public enum EventStepKind
{
    /// <summary>Show the pages one by one; the reader finishes each.</summary>
    Dialogue,

    /// <summary>Walk the actor; the step ends when it arrives.</summary>
    Walk,

    /// <summary>Turn the actor toward the target, then go on at once.</summary>
    Turn,

    /// <summary>Write a value into one event variable.</summary>
    SetEventVar,

    /// <summary>Wait a number of seconds.</summary>
    Wait,
}

/// <summary>One step of an event.</summary>
public sealed class EventStep
{
    public EventStepKind kind;
    public string[] pages = Array.Empty<string>();

    /// <summary>The speaker's name shown over the pages.</summary>
    public string speaker = "";
    public GameObject? actor;
    public Vector3 destination;
    public Transform? target;
    public int eventVarId;
    public int value;
    public float seconds;

    public EventStep Copy() => (EventStep)MemberwiseClone();
}
