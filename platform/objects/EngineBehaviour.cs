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

    /// <summary>Starts a sequence that waits this many seconds of scaled time, then calls <paramref name="then"/>: it runs
    /// as a sequence of that wait and that call would (it ends when the object is hidden), but allocates nothing, so
    /// actions taken often in play can use it with a delegate made once.</summary>
    public void StartDelayed(float seconds, Action then) => GameObject.Host.Coroutines.StartDelayed(this, Wait.Seconds(seconds), then);

    /// <summary>As <see cref="StartDelayed"/>, with a wait in real time that runs on while the game is paused.</summary>
    public void StartDelayedRealtime(float seconds, Action then) => GameObject.Host.Coroutines.StartDelayed(this, Wait.Realtime(seconds), then);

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

    /// <summary>A pooled copy is shown again: Start runs again, Awake does not; the enabled flag is the template's.</summary>
    internal void PrepareForReuse(bool enabledLikeTemplate)
    {
        started = false;
        enabled = enabledLikeTemplate;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        awoken = started = enabledInScene = destroyedCallbackDone = false;
        updateSlot = lateSlot = fixedSlot = guiSlot = renderSlot = -1;
    }
}
