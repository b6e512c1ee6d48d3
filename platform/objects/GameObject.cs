using System.Numerics;
using Platform.Core;

namespace Platform.Objects;

/// <summary>A scene object: a name, a tag, a layer, a place in the hierarchy and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new();
    private string tag = Untagged;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal GameHost Host;
    internal Scene? scene;      // null for templates
    internal bool woken;        // components have been woken at least once
    internal int TagSlot = -1, NameSlot = -1;
    internal ObjectPool? Pool;  // set on a pooled copy's root
    internal bool PoolFree;     // waiting in its pool
    internal bool PoolUsed;     // taken at least once (a pre-made copy is still as copied)

    public Transform Transform { get; }

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, GameHost.Current, GameHost.Current.SceneManager.ActiveScene) { }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    private GameObject(string name, GameHost host, Scene? scene)
    {
        Host = host;
        base.Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        this.scene = scene;
        if (scene != null)
        {
            scene.AddRoot(this);
            host.Objects.OnCreated(this);
        }
    }

    /// <summary>Creates a template: an object that belongs to no scene and never wakes; copy it with Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, GameHost.Current, null);

    internal static GameObject CreateBare(string name, GameHost host, Scene? scene) => new(name, host, scene);

    public bool IsTemplate => scene == null;

    /// <summary>How many times its pool has handed this copy out (0 when it is not pooled). A reference kept from one
    /// life sees the count change when the copy is taken again.</summary>
    public int Takes { get; internal set; }
    public Scene? Scene => scene;

    public override string Name
    {
        get => base.Name;
        set
        {
            if (value == base.Name) return;
            bool indexed = activeInHierarchy;
            if (indexed) Host.Objects.Unindex(this);
            base.Name = value;
            if (indexed) Host.Objects.Index(this);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (value == tag) return;
            bool indexed = activeInHierarchy;
            if (indexed) Host.Objects.Unindex(this);
            tag = value;
            if (indexed) Host.Objects.Index(this);
        }
    }

    public int Layer { get; set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Host.Objects.RefreshActivation(this);
    }

    /// <summary>Sets the flag alone, for an object whose activation the caller refreshes itself.</summary>
    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    internal bool ParentChainActive()
    {
        for (var p = Transform.Parent; p != null; p = p.Parent)
            if (!p.GameObject.activeSelf) return false;
        return true;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        var c = (Component?)Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type}");
        return AddComponent(c);
    }

    private Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one Transform");
        c.Attach(this);
        Components.Add(c);
        Host.Objects.OnComponentAdded(this, c);
        return c;
    }

    internal void RemoveComponent(Component c) => Components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills the caller's list (cleared first) with the components in this object and its children, for
    /// lookups made every frame: the same as the array form without a new array.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectComponentsInChildren(into, includeInactive);
    }

    /// <summary>GetComponentsInChildren into a list the caller reuses, so per-frame engine passes allocate nothing.</summary>
    internal void CollectComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- lookups ----

    /// <summary>First active object with the tag, or null. Constant time.</summary>
    public static GameObject? FindWithTag(string tag) => GameHost.Current.Objects.FirstWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>All active objects with the tag, in the order they became active.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameHost.Current.Objects.AllWithTag(tag);

    /// <summary>Fills the caller's list (cleared first) with the active objects with the tag: the same as
    /// <see cref="FindGameObjectsWithTag(string)"/> without a new array, for lookups made every frame.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> into) => GameHost.Current.Objects.AllWithTag(tag, into);

    /// <summary>First active object with the name, or null.</summary>
    public static GameObject? Find(string name) => GameHost.Current.Objects.FirstWithName(name);

    // ---- messages ----

    /// <summary>Calls the named method on every component of this object that has it; no receiver is fine.</summary>
    public void SendMessage(string method, object? arg = null) => Messages.Send(this, method, arg);

    /// <summary>SendMessage on this object and every active descendant.</summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        if (!activeInHierarchy) return;
        SendMessage(method, arg);
        foreach (var child in Transform.Children.ToArray())
            child.GameObject.BroadcastMessage(method, arg);
    }

    internal void SetPositionRotation(Vector3 p, Quaternion r)
    {
        Transform.Position = p;
        Transform.Rotation = r;
    }
}
