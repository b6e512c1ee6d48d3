using System.Numerics;
using Platform.Objects;

namespace Platform.Kit;

/// <summary>What an event sequence asks of an actor it walks and turns.</summary>
public interface IEventActor
{
    /// <summary>Walk to the point (or the object, when set) and tell the sequence on arrival.</summary>
    void WalkTo(EventSequence source, Vector3 destination, Transform? destinationObject);

    /// <summary>Turn toward the object until the sequence moves on.</summary>
    void TurnToward(EventSequence source, Transform target);
}
