using System.Collections;
using Platform.Core;

namespace Platform.Objects;

/// <summary>A component that can be switched on and off and that the engine calls at the moments of the frame.</summary>
/// <remarks>Override only the callbacks you use: the host keeps one list per callback with only the overriders in it.
/// The engine's own components (cameras, colliders, sources) derive from it; scripts derive from Behaviour, which adds the contact callbacks.</remarks>
public abstract class EngineBehaviour : Component
{
    private bool enabled = true;
    internal bool awoken, started, enabledInScene, destroyedCallbackDone;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1, guiSlot = -1, renderSlot = -1;
    internal CallbackSet Callbacks = null!;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (HasObject) GameObject.Host.Objects.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledInScene;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnWillRenderObject() { }

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Host.Coroutines.Start(this, routine);

    /// <summary>Starts the sequence returned by the named method of this component (no arguments).</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var routine = Messages.CallForEnumerator(this, methodName);
        return routine == null ? null : StartCoroutine(routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) GameObject.Host.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject.Host.Coroutines.StopAll(this);

    // ---- delayed calls by name (scaled time) ----

    public void Invoke(string methodName, float delay) => GameObject.Host.Invokes.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => GameObject.Host.Invokes.Add(this, methodName, delay, rate);
    public void CancelInvoke() => GameObject.Host.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => GameObject.Host.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => GameObject.Host.Invokes.IsPending(this, methodName);

    internal ref int Slot(CallbackKind kind)
    {
        switch (kind)
        {
            case CallbackKind.Update: return ref updateSlot;
            case CallbackKind.LateUpdate: return ref lateSlot;
            case CallbackKind.FixedUpdate: return ref fixedSlot;
            case CallbackKind.OnGUI: return ref guiSlot;
            default: return ref renderSlot;
        }
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        awoken = started = enabledInScene = destroyedCallbackDone = false;
        updateSlot = lateSlot = fixedSlot = guiSlot = renderSlot = -1;
    }
}

/// <summary>Which callbacks a behaviour type overrides; computed once per type.</summary>
internal sealed class CallbackSet
{
    public bool Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate, OnDisable, OnDestroy, OnGUI, WillRender;

    private static readonly Dictionary<Type, CallbackSet> Cache = new();
    private static readonly object Gate = new();

    public static CallbackSet For(Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var set)) return set;
            set = new CallbackSet
            {
                Awake = Overrides(t, nameof(EngineBehaviour.Awake)),
                OnEnable = Overrides(t, nameof(EngineBehaviour.OnEnable)),
                Start = Overrides(t, nameof(EngineBehaviour.Start)),
                Update = Overrides(t, nameof(EngineBehaviour.Update)),
                LateUpdate = Overrides(t, nameof(EngineBehaviour.LateUpdate)),
                FixedUpdate = Overrides(t, nameof(EngineBehaviour.FixedUpdate)),
                OnDisable = Overrides(t, nameof(EngineBehaviour.OnDisable)),
                OnDestroy = Overrides(t, nameof(EngineBehaviour.OnDestroy)),
                OnGUI = Overrides(t, nameof(EngineBehaviour.OnGUI)),
                WillRender = Overrides(t, nameof(EngineBehaviour.OnWillRenderObject)),
            };
            Cache[t] = set;
            return set;
        }
    }

    private static bool Overrides(Type t, string name) => Overrides(t, name, typeof(EngineBehaviour));

    /// <summary>Whether type t overrides the virtual method of this name that the declaring type introduces.</summary>
    internal static bool Overrides(Type t, string name, Type declaring)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in t.GetMethods(flags))
            if (m.Name == name && m.DeclaringType != declaring && m.GetBaseDefinition().DeclaringType == declaring)
                return true;
        return false;
    }
}
