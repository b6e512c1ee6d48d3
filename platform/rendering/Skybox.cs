using Platform.Objects;

namespace Platform.Rendering;

/// <summary>A camera's own sky: drawn instead of the scene's skybox while enabled and given a material.</summary>
public sealed class Skybox : EngineBehaviour
{
    public Material? Material { get; set; }
}
