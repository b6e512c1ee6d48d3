using Platform.Objects;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>Something drawn on a canvas.</summary>
public abstract class Graphic : EngineBehaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this element catches pointer clicks (and so blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
