using Platform.Objects;

namespace Platform.Rendering;

/// <summary>Marks a camera that draws lens flares; our cameras draw none yet, so it only records the wish.</summary>
public sealed class FlareLayer : EngineBehaviour
{
}
