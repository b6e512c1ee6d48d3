using Platform.Objects;
using Platform.Scripts;

namespace Platform.Kit;

/// <summary>A mount or vehicle of the kit: it leaves when told "DestroySelf" before a map change.</summary>
public sealed class Mount : Behaviour
{
    public void DestroySelf() => EngineObject.Destroy(GameObject);
}
