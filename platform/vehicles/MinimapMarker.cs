using System.Numerics;
using Platform.Objects;
using Platform.Scripts;

namespace Platform.Vehicles;

/// <summary>A minimap icon over an object: follows its target seen from above until the target is cleared.</summary>
public sealed class MinimapMarker : Behaviour, IPooled
{
    public Transform? Target;

    /// <summary>World height of the icon, under the map camera and above the city.</summary>
    public float Height = 60f;

    private Transform? copiedTarget;

    protected internal override void Awake() => SetLayer(GameObject);

    protected internal override void OnCopied(Component original) => copiedTarget = Target;

    // The pool puts the template's layers back; the icon goes on the map's layer again and follows what it followed.
    void IPooled.OnReuse()
    {
        SetLayer(GameObject);
        Target = copiedTarget;
    }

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
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i].GameObject);
    }
}
