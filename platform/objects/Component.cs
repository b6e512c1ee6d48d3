namespace Platform.Objects;

/// <summary>A part attached to a scene object; lives and ends with it.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => gameObject?.Name ?? ""; set { if (gameObject != null) gameObject.Name = value; } }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal bool HasObject => gameObject != null;
    internal void Attach(GameObject go) => gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public void SendMessage(string method, object? arg = null) => GameObject.SendMessage(method, arg);
    public void BroadcastMessage(string method, object? arg = null) => GameObject.BroadcastMessage(method, arg);

    /// <summary>Engine-side hook when the component starts taking part in the scene (object active, component enabled).</summary>
    internal virtual void EngineEnable() { }

    /// <summary>Engine-side hook when the component stops taking part in the scene.</summary>
    internal virtual void EngineDisable() { }

    /// <summary>Clears per-instance engine state after a member-wise copy; copies start unwoken.</summary>
    internal virtual void ResetForCopy()
    {
        gameObject = null;
        ForgetInstanceId();
    }

    /// <summary>Called on a fresh member-wise copy so components can give the copy its own mutable parts.</summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>A pooled copy is about to be shown again: engine components clear their run state here. The
    /// template's own component is given where the copy has one in its place (null for a component added later).</summary>
    internal virtual void ResetForReuse(Component? template) { }

    /// <summary>A copy made ahead for a pool: engine components size their run-time lists now, so its first use does
    /// not grow them.</summary>
    internal virtual void ReserveForPool() { }

    internal Component CloneRaw() => (Component)MemberwiseClone();
}
