/*
 * Decides which objects of a host are active and runs the callbacks that follow from it.
 * RefreshActivation works out the wanted state and SetActive carries it down the tree, indexing
 * objects by tag and name and waking or disabling their components. Waking runs Awake once, then
 * OnEnable, and queues Start in PendingStart for RunPendingStarts. Between BeginDefer and the
 * matching EndDefer, objects are indexed at once but wake later. Removal disables the whole tree
 * first, then runs OnDestroy from the leaves up, then unlinks the root.
 */
using Platform.Core;

namespace Platform.Objects;

/// <summary>Activation, waking, indices and dispatch lists of all objects of one host.</summary>
internal sealed class ObjectRegistry
{
    private readonly GameHost host;
    /// <summary>
    /// Both indices hold active objects only: SetActive adds an object when it becomes active and
    /// takes it out when it is hidden.
    /// </summary>
    private readonly Dictionary<string, ObjectBucket> byTag = new();
    private readonly Dictionary<string, ObjectBucket> byName = new();
    private readonly List<GameObject> pendingWake = new();
    private int deferDepth;
    /// <summary>
    /// Enabled behaviours waiting for Start, in the order they were enabled. One that is disabled
    /// stays queued and is skipped when its turn comes, so a behaviour can be listed twice; its
    /// started flag keeps Start to one run.
    /// </summary>
    internal readonly List<EngineBehaviour> PendingStart = new();
    private readonly List<EngineBehaviour> startBatch = new();
    internal readonly Dictionary<GameObject, ObjectPool> Pools = new();

    internal readonly CallbackList Update = new(CallbackKind.Update);
    internal readonly CallbackList LateUpdate = new(CallbackKind.LateUpdate);
    internal readonly CallbackList FixedUpdate = new(CallbackKind.FixedUpdate);
    internal readonly CallbackList OnGUI = new(CallbackKind.OnGUI);
    internal readonly CallbackList WillRender = new(CallbackKind.WillRender);

    public ObjectRegistry(GameHost host) => this.host = host;

    // ---- lookups ----

    public GameObject? FirstWithTag(string tag) => byTag.TryGetValue(tag, out var b) ? b.First() : null;
    public GameObject[] AllWithTag(string tag) => byTag.TryGetValue(tag, out var b) ? b.ToArray() : Array.Empty<GameObject>();
    public void AllWithTag(string tag, List<GameObject> into)
    {
        // Cleared even when the tag is unknown, so the caller never reads an earlier result.
        into.Clear();
        if (byTag.TryGetValue(tag, out var b)) b.AddTo(into);
    }

    public GameObject? FirstWithName(string name) => byName.TryGetValue(name, out var b) ? b.First() : null;

    public T? FirstOfType<T>() where T : class
    {
        var scenes = host.SceneManager;
        // The active scene wins over the persistent one; within a scene the order of the roots
        // decides.
        return FirstOfType<T>(scenes.ActiveScene) ?? FirstOfType<T>(scenes.Persistent);
    }

    private static T? FirstOfType<T>(Scene scene) where T : class
    {
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].ActiveInHierarchy) continue;
            var found = roots[i].GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void AllOfType<T>(List<T> into) where T : class
    {
        // Adds to the list without clearing it here, unlike AllWithTag.
        foreach (var scene in new[] { host.SceneManager.ActiveScene, host.SceneManager.Persistent })
            foreach (var root in scene.roots)
                root.CollectComponentsInChildren(into, false);
    }

    internal void Index(GameObject go)
    {
        // Untagged objects are left out, so a lookup for that tag finds nothing.
        if (go.Tag != GameObject.Untagged) Bucket(byTag, go.Tag, true).Add(go);
        Bucket(byName, go.Name, false).Add(go);
    }

    /// <summary>
    /// Finds the buckets by the object's present tag and name, so an active object must be
    /// unindexed before either changes and indexed again afterwards. A slot of -1 means not listed,
    /// which makes a second call harmless.
    /// </summary>
    internal void Unindex(GameObject go)
    {
        if (go.TagSlot >= 0 && byTag.TryGetValue(go.Tag, out var t)) t.Remove(go);
        go.TagSlot = -1;
        if (go.NameSlot >= 0 && byName.TryGetValue(go.Name, out var n)) n.Remove(go);
        go.NameSlot = -1;
    }

    /// <summary>
    /// The flag must match the dictionary: it tells the bucket whether to keep its position in the
    /// object's TagSlot or NameSlot.
    /// </summary>
    private static ObjectBucket Bucket(Dictionary<string, ObjectBucket> d, string key, bool tag)
    {
        if (!d.TryGetValue(key, out var b)) d[key] = b = new ObjectBucket(tag);
        return b;
    }

    // ---- sizing ahead ----

    private Dictionary<string, int>? reserveNames, reserveTags;
    /// <summary>
    /// Counts in the order Update, LateUpdate, FixedUpdate, OnGUI, WillRender; the array in
    /// EndReserve must keep the same order.
    /// </summary>
    private readonly int[] reserveCalls = new int[5];
    private int reserveObjects;

    internal void BeginReserve()
    {
        reserveNames = new Dictionary<string, int>();
        reserveTags = new Dictionary<string, int>();
        Array.Clear(reserveCalls);
        reserveObjects = 0;
    }

    /// <summary>
    /// Counts this one object and does not go down to its children, so the caller passes each
    /// object itself. Valid only between BeginReserve and EndReserve, while the count tables exist.
    /// </summary>
    internal void ReserveFor(GameObject go)
    {
        reserveObjects++;
        reserveNames![go.Name] = reserveNames.GetValueOrDefault(go.Name) + 1;
        if (go.Tag != GameObject.Untagged) reserveTags![go.Tag] = reserveTags.GetValueOrDefault(go.Tag) + 1;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Sized as a copy made ahead is: a particle system first shown in a fight then starts without growing.
            comps[i].ReserveForPool();
            if (comps[i] is not EngineBehaviour b) continue;
            var cb = b.Callbacks;
            if (cb.Update) reserveCalls[0]++;
            if (cb.LateUpdate) reserveCalls[1]++;
            if (cb.FixedUpdate) reserveCalls[2]++;
            if (cb.OnGUI) reserveCalls[3]++;
            if (cb.WillRender) reserveCalls[4]++;
        }
    }

    // A lookup grows only once more than half of it is in use, and a call list holds this frame's removals as holes
    // until the frame ends: room for twice what may be shown keeps both from growing.
    internal void EndReserve()
    {
        // Ten objects sharing a name give room for 22.
        foreach (var (name, n) in reserveNames!) Bucket(byName, name, false).Reserve(2 * n + 2);
        foreach (var (tag, n) in reserveTags!) Bucket(byTag, tag, true).Reserve(2 * n + 2);
        var lists = new[] { Update, LateUpdate, FixedUpdate, OnGUI, WillRender };
        // Ten behaviours with Update give room for 84, and none still gives 64.
        for (int i = 0; i < lists.Length; i++) lists[i].Reserve(2 * reserveCalls[i] + 64);
        // With 5000 objects the batch lists get room for 1024 and can still grow past that.
        int batch = Math.Min(reserveObjects, 1024);
        pendingWake.EnsureCapacity(batch);
        PendingStart.EnsureCapacity(batch);
        startBatch.EnsureCapacity(batch);
        reserveNames = reserveTags = null;
    }

    // ---- waking ----

    /// <summary>While deferred, objects become active but their components wake only when the outermost defer ends.</summary>
    public void BeginDefer() => deferDepth++;

    public void EndDefer()
    {
        if (--deferDepth > 0) return;
        // Waking runs scripts that may add to this list, so it is walked by index with the count
        // read on each pass.
        for (int i = 0; i < pendingWake.Count; i++)
        {
            var go = pendingWake[i];
            // The object may have been hidden or removed since it was queued.
            if (go.activeInHierarchy && !go.IsDestroyed) WakeComponents(go);
        }
        pendingWake.Clear();
    }

    public void OnCreated(GameObject go) => RefreshActivation(go);

    public void OnComponentAdded(GameObject go, Component c)
    {
        // Set even on a hidden object, because a later activation relies on it.
        if (c is EngineBehaviour b) b.Callbacks = CallbackSet.For(b.GetType());
        if (!go.activeInHierarchy) return;
        if (deferDepth > 0) pendingWake.Add(go);
        else EnableComponent(go, c);
    }

    /// <summary>Recomputes active-in-hierarchy for the object and its descendants and runs the callbacks of every change.</summary>
    public void RefreshActivation(GameObject go)
    {
        bool shouldBe = !go.IsTemplate && !go.IsDestroyed && go.ActiveSelf && go.ParentChainActive();
        SetActive(go, shouldBe);
    }

    private void SetActive(GameObject go, bool active)
    {
        // The flag changes before any callback runs, so a script that asks or toggles again sees
        // the new state.
        if (go.activeInHierarchy != active)
        {
            go.activeInHierarchy = active;
            if (active)
            {
                // Indexed before waking, so an object can already be found by tag or name in its
                // own Awake.
                Index(go);
                if (deferDepth > 0) pendingWake.Add(go);
                else WakeComponents(go);
            }
            else
            {
                Unindex(go);
                DisableComponents(go);
            }
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child with its own flag off stays inactive under an active parent, and its subtree
            // is not entered.
            bool childActive = active && child.ActiveSelf && !child.IsDestroyed;
            if (child.activeInHierarchy != childActive) SetActive(child, childActive);
        }
    }

    private void WakeComponents(GameObject go)
    {
        // Until this is set RefreshBehaviour does nothing, so changing an enabled flag before the
        // first wake does not run callbacks early.
        go.woken = true;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchy) return; // a callback hid the object
            EnableComponent(go, comps[i]);
        }
    }

    private void EnableComponent(GameObject go, Component c)
    {
        if (c.IsDestroyed) return;
        if (c is not EngineBehaviour b)
        {
            c.EngineEnable();
            return;
        }
        if (!b.awoken)
        {
            // Set before the call, so Awake cannot run twice if it leads back here. Awake runs
            // even when the behaviour's enabled flag is off.
            b.awoken = true;
            if (b.Callbacks.Awake) host.Safely(b, static x => x.Awake());
        }
        // Checked after Awake, which may have hidden the object or disabled or destroyed the
        // behaviour.
        if (b.Enabled && go.activeInHierarchy && !b.enabledInScene && !b.IsDestroyed) EnableBehaviour(b);
    }

    private void EnableBehaviour(EngineBehaviour b)
    {
        b.enabledInScene = true;
        var cb = b.Callbacks;
        if (cb.Update) Update.Add(b);
        if (cb.LateUpdate) LateUpdate.Add(b);
        if (cb.FixedUpdate) FixedUpdate.Add(b);
        if (cb.OnGUI) OnGUI.Add(b);
        if (cb.WillRender) WillRender.Add(b);
        b.EngineEnable();
        if (cb.OnEnable) host.Safely(b, static x => x.OnEnable());
        // OnEnable may have switched the behaviour off again; then no Start is queued.
        if (!b.started && b.enabledInScene) PendingStart.Add(b);
    }

    private void DisableBehaviour(EngineBehaviour b)
    {
        b.enabledInScene = false;
        Update.Remove(b); LateUpdate.Remove(b); FixedUpdate.Remove(b); OnGUI.Remove(b); WillRender.Remove(b);
        b.EngineDisable();
        if (b.Callbacks.OnDisable) host.Safely(b, static x => x.OnDisable());
    }

    private void DisableComponents(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is EngineBehaviour b)
            {
                if (b.enabledInScene) DisableBehaviour(b);
                // Hiding the object ends the coroutines of disabled behaviours too. Switching off
                // just the behaviour goes through DisableBehaviour, which leaves them running.
                host.Coroutines.StopAll(b);
            }
            else c.EngineDisable();
        }
    }

    /// <summary>A behaviour's enabled flag changed.</summary>
    public void RefreshBehaviour(EngineBehaviour b)
    {
        var go = b.GameObject;
        if (!go.activeInHierarchy || !go.woken) return;
        // Goes through EnableComponent rather than EnableBehaviour, so a behaviour that has not
        // had its Awake gets it first.
        if (b.Enabled && !b.enabledInScene) EnableComponent(go, b);
        else if (!b.Enabled && b.enabledInScene) DisableBehaviour(b);
    }

    public void RunPendingStarts()
    {
        if (PendingStart.Count == 0) return;
        // Starts may create objects that need their own Start: those wait for the next call. The batch is a kept
        // list (a copy only if a Start runs the starts itself), so a spawn does not allocate one.
        var batch = startBatch.Count == 0 ? startBatch : new List<EngineBehaviour>();
        batch.AddRange(PendingStart);
        PendingStart.Clear();
        // Cleared even on an exception: an empty startBatch is the sign that no run is in
        // progress.
        try { RunStarts(batch); }
        finally { batch.Clear(); }
    }

    private void RunStarts(List<EngineBehaviour> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (b.started || b.IsDestroyed) continue;
            if (!b.enabledInScene) continue; // re-queued when it is enabled again
            b.started = true;
            if (b.Callbacks.Start) host.Safely(b, static x => x.Start());
        }
    }

    // ---- removal ----

    public void Remove(GameObject go)
    {
        if (go.IsDestroyed) return;
        // OnDisable runs across the whole tree while it is still linked, before the first
        // OnDestroy.
        if (go.activeInHierarchy) SetActive(go, false);
        MarkRemoved(go);
        var parent = go.Transform.Parent;
        if (parent != null) parent.children.Remove(go.Transform);
        else go.scene?.RemoveRoot(go);
    }

    private void MarkRemoved(GameObject go)
    {
        // Snapshots in kept lists (OnDestroy may change the hierarchy): removing a character allocates nothing.
        var children = childLists.Count > 0 ? childLists.Pop() : new List<Transform>();
        children.AddRange(go.Transform.children);
        // Children go first, so a parent's OnDestroy runs after those of its descendants.
        foreach (var child in children) MarkRemoved(child.GameObject);
        children.Clear();
        childLists.Push(children);
        var comps = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        comps.AddRange(go.Components);
        foreach (var c in comps) RemoveComponentState(c);
        comps.Clear();
        componentLists.Push(comps);
        go.IsDestroyed = true;
        go.IsBeingDestroyed = false;
    }

    /// <summary>
    /// A stack, because each level of the recursion holds its own list: a chain of three nested
    /// objects uses three.
    /// </summary>
    private readonly Stack<List<Transform>> childLists = new();
    private readonly Stack<List<Component>> componentLists = new();

    public void RemoveComponent(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        // A behaviour is disabled only if it was enabled in the scene, an engine component only if
        // its object is active.
        if (c is EngineBehaviour b && b.enabledInScene) DisableBehaviour(b);
        else if (c is not EngineBehaviour && c.GameObject.activeInHierarchy) c.EngineDisable();
        RemoveComponentState(c);
        c.GameObject.RemoveComponent(c);
    }

    private void RemoveComponentState(Component c)
    {
        if (c is EngineBehaviour b)
        {
            host.Coroutines.StopAll(b);
            host.Invokes.Cancel(b, null);
            // A behaviour that never woke, such as one on a hidden prewarmed copy, gets no
            // OnDestroy. The done flag is set before the call, so a removal from inside OnDestroy
            // does not repeat it.
            if (b.awoken && !b.destroyedCallbackDone)
            {
                b.destroyedCallbackDone = true;
                if (b.Callbacks.OnDestroy) host.Safely(b, static x => x.OnDestroy());
            }
        }
        c.IsDestroyed = true;
        c.IsBeingDestroyed = false;
    }

    /// <summary>The pools made in a scene end with it (their copies were removed with its objects).</summary>
    public void DropPools(Scene scene)
    {
        if (Pools.Count == 0) return;
        List<GameObject>? gone = null;
        foreach (var (template, pool) in Pools)
            if (pool.Scene == scene) (gone ??= new()).Add(template);
        // Removed after the walk, so the dictionary does not change while it is being enumerated.
        if (gone != null) foreach (var t in gone) Pools.Remove(t);
    }

    /// <summary>
    /// Sets the scene of the whole subtree but leaves the scenes' root lists alone; callers update
    /// those themselves.
    /// </summary>
    public void MoveToScene(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.Transform.children) MoveToScene(c.GameObject, scene);
    }

    public void CompactLists()
    {
        // A new callback kind needs its list here, in EnableBehaviour, in DisableBehaviour and in
        // the reserve counts.
        Update.Compact(); LateUpdate.Compact(); FixedUpdate.Compact(); OnGUI.Compact(); WillRender.Compact();
    }
}
