/*
 * Keeps a scene's root objects in the order added, with a name, a handle and a loaded flag that
 * SceneRuntime clears when the scene ends.
 */
using Platform.Objects;

namespace Platform.Core;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; } = true;

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    /// <summary>
    /// A copy, so callers can loop over it while roots are added or removed.
    /// </summary>
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public int RootCount => roots.Count;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => Name;
}
