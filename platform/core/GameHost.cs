using System.Collections.Concurrent;
using Platform.Objects;

namespace Platform.Core;

/// <summary>All engine state of one run of the app: clock, scenes, objects, store, log, random, and the engine parts
/// above the core (input, physics, drawing, sound, UI, ads), which the layers that own them add.</summary>
/// <remarks>Static facades (Time, Input, PlayerPrefs, ...) forward to the host of the current thread.</remarks>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? current;

    /// <summary>The host of this thread; throws on a thread that has none (an SDK worker thread).</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException("No game host on this thread; queue the work onto the main thread");
    public static GameHost? CurrentOrNull => current;

    // Room for every game class's values: they are made at first use, some in play (a kill notice's).
    private readonly Dictionary<Type, object> globals = new(256);
    private readonly Dictionary<Type, object> services = new();
    private readonly List<HostModule> made = new();
    private readonly HostModule[] modules;
    // Sized for a fight's removals: growing them was an allocation at its first shots.
    private readonly List<(EngineObject obj, double due)> timedDestroys = new(128);
    private readonly List<EngineObject> destroyQueue = new(128);
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();

    public HostOptions Options { get; }
    public Clock Clock { get; } = new();
    public Log Log { get; } = new();
    public Rng Random { get; }
    public IPrefsStore Prefs { get; set; }
    public AppState App { get; }
    public SceneRuntime SceneManager { get; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>While true (a full-screen ad is up) no game frame runs; only the overlay is drawn.</summary>
    public Func<bool>? IsSuspended { get; set; }

    /// <summary>Called on the main thread at the start of every frame, before anything else; the ad stand-ins pump here.</summary>
    public event Action? FrameStarted;

    /// <summary>Real seconds of the frame now running, known from FrameStarted on, also in suspended frames.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>When set (the window sets it), a frame that finds a scene load asked for only builds the scene, and the
    /// renderer shows the last picture once more; the next call runs the rest of that frame. A switch is then two frames
    /// on screen instead of one long one, and the game's own frames stay as they were.</summary>
    public bool BuildScenesInOwnFrame { get; set; }

    /// <summary>The last call to Frame only built a scene (see <see cref="BuildScenesInOwnFrame"/>): call it again, with
    /// the same time step, for the frame itself.</summary>
    public bool FrameOnlyBuiltScene { get; private set; }

    internal ObjectRegistry Objects { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal InvokeScheduler Invokes { get; }

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        current = this;
        Random = new Rng(Options.Seed);
        Prefs = Options.Prefs ?? new MemoryPrefsStore();
        App = new AppState(this, Options);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Objects = new ObjectRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        SceneManager = new SceneRuntime(this);
        if (Options.LogToStderr) Log.AddSink(Platform.Core.Log.StderrSink);
        HostModules.MakeAll(this, made);
        modules = made.ToArray();
    }

    /// <summary>The engine part of this type (physics, drawing, ...), made with the host.</summary>
    public T Module<T>() where T : HostModule
    {
        int slot = HostModules.SlotOf<T>();
        if (slot < 0 || slot >= made.Count) throw new InvalidOperationException($"{typeof(T).Name} is not a registered engine part");
        return (T)made[slot];
    }

    /// <summary>A part of this run made on first use (the ad networks), one per host.</summary>
    public T Service<T>(Func<GameHost, T> make) where T : class
    {
        if (!services.TryGetValue(typeof(T), out var o)) services[typeof(T)] = o = make(this);
        return (T)o;
    }

    /// <summary>Makes this host the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Sets the calling thread's host (null: none) and returns the one it had; SDK worker threads run with none.</summary>
    internal static GameHost? SwapCurrent(GameHost? host)
    {
        var before = current;
        current = host;
        return before;
    }

    public void Dispose()
    {
        if (current == this) current = null;
    }

    /// <summary>Per-run state of a game class (its "static" values): created on first use, new for every host.</summary>
    public T Globals<T>() where T : class, new()
    {
        if (!globals.TryGetValue(typeof(T), out var o)) globals[typeof(T)] = o = new T();
        return (T)o;
    }

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void RunOnMainThread(Action work) => mainThreadQueue.Enqueue(work);

    // ---- running ----

    public void LoadScene(string name) => SceneManager.Load(name);

    /// <summary>Loads a scene now, outside the frame: for tests and start-up.</summary>
    public void LoadSceneNow(string name)
    {
        MakeCurrent();
        if (!SceneManager.IsRegistered(name)) { Log.Error($"Scene '{name}' is not registered"); return; }
        SceneManager.LoadNow(name);
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void RunFor(float seconds)
    {
        int n = (int)Math.Ceiling(seconds / Options.FixedFrameTime - 1e-4);
        RunFrames(n);
    }

    /// <summary>Runs frames until the condition holds or the limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int n = (int)Math.Ceiling(maxSeconds / Options.FixedFrameTime);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs one frame in the engine's order; returns false when the app is suspended behind an overlay.</summary>
    public bool Frame(float? unscaledDeltaTime = null)
    {
        MakeCurrent();
        float dt = unscaledDeltaTime ?? Options.FixedFrameTime;
        FrameDeltaTime = float.IsFinite(dt) && dt > 0f ? dt : 0f;
        // The rest of a frame whose first call built the scene: its start (the ad pump, the overlay check) has run.
        bool resuming = FrameOnlyBuiltScene;
        FrameOnlyBuiltScene = false;
        if (!resuming)
        {
            FrameStarted?.Invoke();
            if (IsSuspended?.Invoke() == true)
            {
                for (int i = 0; i < modules.Length; i++) modules[i].RouteSuspendedInput();
                for (int i = 0; i < modules.Length; i++) modules[i].DrawSuspended();
                return false;
            }
            if (BuildScenesInOwnFrame && SceneManager.PendingLoad != null)
            {
                SceneManager.ApplyPendingLoad();
                FrameOnlyBuiltScene = true;
                for (int i = 0; i < modules.Length; i++) modules[i].DrawSceneBuilt();
                return true;
            }
        }

        // 1. input, scene load, main-thread work
        for (int i = 0; i < modules.Length; i++) modules[i].SampleInput();
        // A load the scene just built asked for waits for the next frame, as it would have without the frame of its own.
        if (!resuming) SceneManager.ApplyPendingLoad();
        // Only what was queued before this frame: work that queues more must not hold the frame for ever.
        for (int n = mainThreadQueue.Count; n > 0 && mainThreadQueue.TryDequeue(out var work); n--) Safely(work, "main-thread work");

        // 2. clock
        Clock.Advance(dt);

        // Input is routed once the scripts of a scene that came in this frame have started: their buttons are bound.
        Objects.RunPendingStarts();
        for (int i = 0; i < modules.Length; i++) modules[i].RouteInput();

        // 3. physics steps
        while (Clock.BeginFixedStep())
        {
            try
            {
                Dispatch<FixedUpdateCall>(Objects.FixedUpdate);
                for (int i = 0; i < modules.Length; i++) modules[i].FixedStep(Clock.FixedDeltaTime);
                Coroutines.RunFixed();
            }
            finally { Clock.EndFixedStep(); }
        }
        int dropped = Clock.TakeDropReport();
        if (dropped > 0) Log.Warning($"Running slowly: {dropped} physics steps dropped to keep up ({Clock.DroppedSteps} since the start)");

        // 4. start, update
        Objects.RunPendingStarts();
        Dispatch<UpdateCall>(Objects.Update);

        // 5. sequences, delayed calls, delayed removals
        Coroutines.RunFrame();
        Invokes.Run();
        RunTimedDestroys();

        // 6. animation
        for (int i = 0; i < modules.Length; i++) modules[i].Animate(Clock.DeltaTime);

        // 7. after all updates
        Dispatch<LateUpdateCall>(Objects.LateUpdate);

        // 8. render
        Render();

        // 9. end of frame
        Coroutines.RunEndOfFrame();
        FlushDestroys();
        Objects.CompactLists();
        return true;
    }

    // One generic loop per callback: the call is a static of a struct type, so the JIT emits a loop per
    // callback with no switch, and the try sits outside the inner loop where it costs nothing per call.
    private interface ICallback
    {
        static abstract void Call(EngineBehaviour b);
        static abstract string Name { get; }
    }

    private struct UpdateCall : ICallback { public static void Call(EngineBehaviour b) => b.Update(); public static string Name => "Update"; }
    private struct LateUpdateCall : ICallback { public static void Call(EngineBehaviour b) => b.LateUpdate(); public static string Name => "LateUpdate"; }
    private struct FixedUpdateCall : ICallback { public static void Call(EngineBehaviour b) => b.FixedUpdate(); public static string Name => "FixedUpdate"; }
    private struct OnGuiCall : ICallback { public static void Call(EngineBehaviour b) => b.OnGUI(); public static string Name => "OnGUI"; }

    private void Dispatch<T>(CallbackList list) where T : struct, ICallback
    {
        int n = list.Count; // scripts added during the pass wait for the next frame
        int cursor = 0, from = 0;
        while (from < n)
        {
            try
            {
                Pass<T>(list, from, n, ref cursor);
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{list.Items[cursor]?.GetType().Name}.{T.Name}");
                from = cursor + 1;
            }
        }
    }

    // The loop lives outside the try so its counter stays in a register; the handler learns the failing
    // script from the cursor, a plain store per call.
    private static void Pass<T>(CallbackList list, int from, int n, ref int cursor) where T : struct, ICallback
    {
        for (int i = from; i < n; i++)
        {
            cursor = i;
            // Re-read Items: a script may grow the list (a new array) during the pass.
            var b = list.Items[i];
            // Made or shown during this frame: no frame callback before its Start, which comes at the next start point.
            if (b != null && b.started) T.Call(b);
        }
    }

    /// <summary>Makes room in the engine's lists for every object of the loaded scenes, shown or hidden (pooled copies
    /// made ahead included): showing them later in play grows no lookup, call list, physics or draw list. For the end of
    /// a scene's warm-up; it allocates while it counts.</summary>
    public void ReserveForLoadedScenes()
    {
        Objects.BeginReserve();
        var work = new Stack<Transform>();
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.Persistent })
            foreach (var root in scene.roots) work.Push(root.Transform);
        while (work.Count > 0)
        {
            var go = work.Pop().GameObject;
            Objects.ReserveFor(go);
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                for (int m = 0; m < modules.Length; m++) modules[m].ReserveFor(comps[i]);
            foreach (var child in go.Transform.children) work.Push(child);
        }
        Objects.EndReserve();
        for (int m = 0; m < modules.Length; m++) modules[m].EndReserve();
    }

    private void Render()
    {
        for (int i = 0; i < modules.Length; i++) modules[i].BeginDraw();
        Dispatch<OnGuiCall>(Objects.OnGUI);
        for (int i = 0; i < modules.Length; i++) modules[i].EndDraw();
        for (int i = 0; i < modules.Length; i++) modules[i].FrameShown();
    }

    internal void SceneStarting()
    {
        for (int i = 0; i < modules.Length; i++) modules[i].SceneStarting();
    }

    // ---- object life ----

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f) { timedDestroys.Add((obj, Clock.TimeD + delay)); return; }
        if (obj.IsBeingDestroyed) return;
        obj.IsBeingDestroyed = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj is GameObject go)
        {
            if (go.PoolFree) return;
            if (Objects.Pools.Count > 0) ReturnPooledChildren(go);
            if (go.Pool != null) go.Pool.Return(go);
            else Objects.Remove(go);
        }
        else if (obj is Component c) Objects.RemoveComponent(c);
        else obj.IsDestroyed = true;
    }

    // Pooled copies under an object that goes (an effect on an enemy) go back to their pools instead of ending with it.
    private static void ReturnPooledChildren(GameObject go)
    {
        var children = go.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (child.Pool != null) child.Pool.Return(child);
            else ReturnPooledChildren(child);
        }
    }

    /// <summary>Drops the delayed removals of an object, its children and their components (a pooled copy went back
    /// early: its old timer must not end its next life).</summary>
    internal void ForgetRemovals(GameObject root)
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            var obj = timedDestroys[i].obj;
            var go = obj as GameObject ?? (obj as Component)?.GameObject;
            if (go != null && go.Transform.IsChildOf(root.Transform)) timedDestroys.RemoveAt(i);
        }
    }

    private void RunTimedDestroys()
    {
        if (timedDestroys.Count == 0) return;
        double now = Clock.TimeD + 1e-6;
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = timedDestroys[i];
            if (obj.IsDestroyed) { timedDestroys.RemoveAt(i); continue; }
            if (due > now) continue;
            timedDestroys.RemoveAt(i);
            Destroy(obj, 0f);
        }
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void KeepAcrossLoads(EngineObject? obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go == null || go.IsDestroyed || go.IsTemplate) return;
        var root = go.Transform.Root.GameObject;
        root.scene?.RemoveRoot(root);
        Objects.MoveToScene(root, SceneManager.Persistent);
        SceneManager.Persistent.AddRoot(root);
    }

    internal GameObject Copy(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent)
        => Objects.Pools.Count > 0 && Objects.Pools.TryGetValue(original, out var pool)
            ? pool.Take(position, rotation, parent)
            : ObjectCopier.Copy(this, original, position, rotation, parent);

    internal void OnSceneUnloaded(Scene old)
    {
        timedDestroys.RemoveAll(t => t.obj.IsDestroyed);
        Objects.DropPools(old);
        destroyQueue.RemoveAll(o => o.IsDestroyed);
    }

    internal void Safely(EngineBehaviour b, Action<EngineBehaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Log.Exception(e, b.GetType().Name); }
    }

    private void Safely(Action work, string where)
    {
        try { work(); }
        catch (Exception e) { Log.Exception(e, where); }
    }
}
