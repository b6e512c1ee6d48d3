using Platform;

namespace Game.World;

/// <summary>Puts an object that sits under a map marker back on the world's layer, so the world cameras draw it;
/// optionally the marker goes when the object does.</summary>
public sealed class WorldLayer : Behaviour
{
    public bool RemoveWithParent;

    protected override void Start() => Set(GameObject);

    private static void Set(GameObject go)
    {
        go.Layer = 0;
        foreach (var c in go.Transform.Children) Set(c.GameObject);
    }

    protected override void OnDestroy()
    {
        if (RemoveWithParent && Transform.Parent is { } p && !p.GameObject.IsDestroyed) EngineObject.Destroy(p.GameObject);
    }
}
