using System.Numerics;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Vehicles;

/// <summary>A minimap icon over an object: follows its target seen from above until the target is cleared.</summary>
public sealed class MinimapMarker : Behaviour
{
    public Transform? Target;

    /// <summary>World height of the icon, under the map camera and above the city.</summary>
    public float Height = 60f;

    protected internal override void Awake() => SetLayer(GameObject);

    /// <summary>Stops following; the icon stays where it is.</summary>
    public void ClearTarget() => Target = null;

    protected internal override void LateUpdate()
    {
        if (!Target.Alive()) return;
        var t = Target!.Position;
        Transform.Position = new Vector3(t.X, Height, t.Z);
    }

    private static void SetLayer(GameObject go)
    {
        go.Layer = Minimap.MarkerLayer;
        foreach (var c in go.Transform.Children) SetLayer(c.GameObject);
    }
}
