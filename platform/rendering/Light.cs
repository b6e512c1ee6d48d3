/*
 * Enters itself in its host's Lights set when the engine enables it and leaves on disable; colour,
 * intensity and range are stored unclamped.
 */
using Platform.Objects;

namespace Platform.Rendering;

public enum LightType { Directional, Point, Spot }

public sealed class Light : EngineBehaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    internal override void EngineEnable() => GameObject.Host.Rendering.Lights.Add(this);
    internal override void EngineDisable() => GameObject.Host.Rendering.Lights.Remove(this);
}
