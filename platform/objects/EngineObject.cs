using System.Numerics;
using Platform.Core;

namespace Platform.Objects;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
public abstract class EngineObject
{
    private static int lastId;
    private string name = "";
    private int instanceId;

    /// <summary>A number unique to this object for the whole process; names made from it never collide.</summary>
    public int GetInstanceID()
    {
        if (instanceId == 0) instanceId = Interlocked.Increment(ref lastId);
        return instanceId;
    }

    /// <summary>A member-wise copy is a new object and gets its own id.</summary>
    internal void ForgetInstanceId() => instanceId = 0;

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Made by code for its own use (a mirror's camera): not listed, not saved.</summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>True once the object has been removed from its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment a removal was asked for until it happens at the end of the frame.</summary>
    public bool IsBeingDestroyed { get; internal set; }

    /// <summary>Removes the object at the end of this frame, or after delay seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => GameHost.Current.Destroy(obj, delay);

    /// <summary>Removes the object now; only for tools and tests, scripts use Destroy.</summary>
    public static void DestroyImmediate(EngineObject? obj) => GameHost.Current.DestroyNow(obj);

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => GameHost.Current.KeepAcrossLoads(obj);

    public static GameObject Instantiate(GameObject original) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => GameHost.Current.Copy(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = GameHost.Current.Copy(original.GameObject, position, rotation, parent);
        return (T)copy.Components[original.GameObject.Components.IndexOf(original)];
    }

    /// <summary>The first component of the type on an active object of the loaded scenes (kept objects included), or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => GameHost.Current.Objects.FirstOfType<T>();

    /// <summary>Every component of the type on active objects of the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        GameHost.Current.Objects.AllOfType(list);
        return list.ToArray();
    }

    /// <summary>Null or removed: the engine's "missing reference". A pooled copy waiting in its pool counts as removed.</summary>
    public static bool IsMissing(EngineObject? o) => o is null || o.IsDestroyed || o is GameObject { PoolFree: true };

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not removed.</summary>
    public static bool Alive(this EngineObject? o) => !EngineObject.IsMissing(o);
}
