using System.Collections.Concurrent;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Ads;

/// <summary>The simulated ad network behind both SDK stand-ins: fill, latency, reachability, the full-screen ad on
/// screen, and the worker thread on which the primary SDK raises its events.</summary>
/// <remarks>Network state changes on the main thread only; the worker thread only raises events.
/// In manual mode (<see cref="AdSettings.Manual"/>) tests drive it by hand.</remarks>
public sealed class AdNetwork
{
    private readonly GameHost host;
    private readonly Rng rng;
    private readonly List<PendingAdRequest> pending = new();
    private readonly Dictionary<string, Queue<bool>> forced = new(StringComparer.Ordinal);
    private readonly EventWorker worker;
    private double now;

    public AdSettings Settings { get; }

    /// <summary>The full-screen ad on screen, if any; while one is up the host runs no game frames.</summary>
    public AdSession? Showing { get; private set; }

    /// <summary>Draws <see cref="Showing"/>; it sits in the host's overlays for the whole run.</summary>
    public FullScreenAdOverlay FullScreenOverlay { get; }

    internal AdNetwork(GameHost host, AdSettings settings)
    {
        this.host = host;
        Settings = settings;
        rng = new Rng(settings.Seed);
        worker = new EventWorker(host.Log);
        FullScreenOverlay = new FullScreenAdOverlay(this);
        host.Rendering.Overlays.Add(FullScreenOverlay);
        var before = host.IsSuspended;
        host.IsSuspended = () => Showing != null || before?.Invoke() == true;
        host.FrameStarted += OnFrameStarted;
    }

    /// <summary>The app's reachability setting, read at each request and each answer.</summary>
    public bool IsReachable => host.App.Reachability != NetworkReachability.NotReachable;

    /// <summary>Seconds of network time since the run began.</summary>
    public double Now => now;

    public IReadOnlyList<PendingAdRequest> Pending => pending.Where(p => !p.Cancelled).ToArray();

    // ---- by hand (tests, manual mode) ----

    /// <summary>Moves the network clock: answers due requests and runs the ad on screen; then waits for the events raised.</summary>
    public void Advance(float seconds)
    {
        Tick(seconds);
        WaitForEvents();
    }

    /// <summary>Answers every pending initialisation now.</summary>
    public void CompleteInitialisation() => CompleteWhere(p => p.Kind == PendingAdKind.Initialisation);

    /// <summary>Answers every pending load now (fill and forced results decide).</summary>
    public void CompleteLoads() => CompleteWhere(p => p.Kind == PendingAdKind.Load);

    /// <summary>Answers every pending request now.</summary>
    public void CompletePending() => CompleteWhere(_ => true);

    /// <summary>The next load of this unit fails (no fill), whatever the fill setting.</summary>
    public void FailNextLoad(string adUnitId) => Force(adUnitId, false);

    /// <summary>The next load of this unit succeeds, whatever the fill setting (still not while offline).</summary>
    public void FillNextLoad(string adUnitId) => Force(adUnitId, true);

    /// <summary>Runs the ad on screen to its end (a video watched through, an interstitial's delay over).</summary>
    public void FinishShowing()
    {
        if (Showing is { } s) s.Advance(s.Remaining + 1f);
        WaitForEvents();
    }

    /// <summary>Closes the ad on screen as its close button would, early or not.</summary>
    public void CloseShowing()
    {
        Close();
        WaitForEvents();
    }

    /// <summary>Blocks until the worker thread has raised every event posted so far (bounded, for tests).</summary>
    public bool WaitForEvents(int timeoutMs = 5000) => worker.WaitIdle(timeoutMs);

    // ---- for the SDK stand-ins ----

    internal bool ConsumeFill(string adUnitId)
    {
        if (forced.TryGetValue(adUnitId, out var q) && q.Count > 0) return q.Dequeue();
        return Settings.Fill >= 1f || rng.Value < Settings.Fill;
    }

    internal PendingAdRequest Schedule(PendingAdKind kind, string network, string adUnitId, float delay, Action complete)
    {
        var p = new PendingAdRequest
        {
            Kind = kind, Network = network, AdUnitId = adUnitId,
            Due = now + (float.IsFinite(delay) && delay > 0f ? delay : 0f),
            Complete = complete,
        };
        pending.Add(p);
        return p;
    }

    internal void Reschedule(PendingAdRequest p, double due)
    {
        p.Due = due;
        if (!pending.Contains(p)) pending.Add(p);
    }

    internal double DueOf(PendingAdRequest p) => p.Due;

    /// <summary>Raises an event on the worker thread, after every event posted before it.</summary>
    internal void RaiseOnWorker(Action raise) => worker.Post(raise);

    /// <summary>Raises an ad's event on the SDK thread, unless the ad is destroyed by then.</summary>
    internal void RaiseOnWorker<T>(PrimaryAdBase owner, EventHandler<T> handler, T args) where T : EventArgs => worker.Post(owner, handler, args);

    /// <summary>Starts a full-screen ad; false when one is already up.</summary>
    internal bool Begin(AdSession session)
    {
        if (Showing != null) return false;
        Showing = session;
        return true;
    }

    /// <summary>Closes the ad on screen; the closed callback learns whether it ran to its end.</summary>
    /// <summary>Keys that close the ad on screen: Escape, Backspace, Return, keypad Enter, and the gamepad's B and A.</summary>
    public static readonly Inputs.KeyCode[] CloseKeys =
    {
        Inputs.KeyCode.Escape, Inputs.KeyCode.Backspace, Inputs.KeyCode.Return, Inputs.KeyCode.KeypadEnter,
        Inputs.KeyCode.JoystickButton1, Inputs.KeyCode.JoystickButton0,
    };

    /// <summary>A close key was pressed: closes the ad once its close is allowed, and a rewarded video only once
    /// watched out, so a key meant for the game never forfeits the reward (the X still closes it early). True when it closed.</summary>
    public bool CloseWithKey()
    {
        if (Showing is not { } s || !(s.Rewarded ? s.Finished : s.CanClose)) return false;
        Close();
        return true;
    }

    internal void Close()
    {
        var s = Showing;
        if (s == null) return;
        Showing = null;
        s.OnClosed?.Invoke(s.Finished);
    }

    private void Force(string adUnitId, bool fill)
    {
        if (!forced.TryGetValue(adUnitId, out var q)) forced[adUnitId] = q = new Queue<bool>();
        q.Enqueue(fill);
    }

    private void CompleteWhere(Func<PendingAdRequest, bool> which)
    {
        foreach (var p in pending.ToArray())
            if (!p.Cancelled && which(p)) p.Due = Math.Min(p.Due, now);
        RunDue();
        WaitForEvents();
    }

    private void OnFrameStarted()
    {
        if (!Settings.Manual) Tick(host.FrameDeltaTime);
    }

    private void Tick(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f) now += seconds;
        RunDue();
        if (Showing is not { } s) return;
        s.Advance(seconds);
        if (Settings.AutoClose && s.Finished) Close();
    }

    private void RunDue()
    {
        // An answer may schedule more requests (a reload); those wait for their own time.
        for (int guard = 0; guard < 10000; guard++)
        {
            PendingAdRequest? next = null;
            foreach (var p in pending)
                if (!p.Cancelled && p.Due <= now + 1e-9 && (next == null || p.Due < next.Due)) next = p;
            if (next == null) break;
            pending.Remove(next);
            try { next.Complete(); }
            catch (Exception e) { host.Log.Exception(e, $"ad network answer for '{next.AdUnitId}'"); }
        }
        pending.RemoveAll(static p => p.Cancelled);
    }

    /// <summary>One worker thread at a time raises events, in the order they were posted.</summary>
    private sealed class EventWorker : IThreadPoolWorkItem
    {
        // An action, or an ad's event with its handler and arguments as they were when raised: held in the item itself,
        // so raising an event allocates no closure.
        private readonly record struct Item(Action? Action, Action<Delegate, object, EventArgs>? Call, Delegate? Handler, PrimaryAdBase? Owner, EventArgs? Args);

        private static class Caller<T> where T : EventArgs
        {
            public static readonly Action<Delegate, object, EventArgs> Call = static (h, sender, args) => ((EventHandler<T>)h)(sender, (T)args);
        }

        private readonly ConcurrentQueue<Item> queue = new();
        private readonly Log log;
        private readonly object gate = new();
        private int outstanding;
        private bool running;

        public EventWorker(Log log) => this.log = log;

        public void Post(Action raise) => Post(new Item(raise, null, null, null, null));

        public void Post<T>(PrimaryAdBase owner, EventHandler<T> handler, T args) where T : EventArgs =>
            Post(new Item(null, Caller<T>.Call, handler, owner, args));

        private void Post(Item item)
        {
            lock (gate)
            {
                outstanding++;
                queue.Enqueue(item);
                if (running) return;
                running = true;
            }
            // The worker is its own work item: queueing it makes nothing.
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        void IThreadPoolWorkItem.Execute() => Drain();

        private void Drain()
        {
            // A pool thread may have been some host's main thread before: here it must have none.
            var before = GameHost.SwapCurrent(null);
            try { DrainQueue(); }
            finally { GameHost.SwapCurrent(before); }
        }

        private void DrainQueue()
        {
            while (true)
            {
                if (!queue.TryDequeue(out var item))
                {
                    lock (gate)
                    {
                        if (queue.IsEmpty) { running = false; Monitor.PulseAll(gate); return; }
                    }
                    continue;
                }
                try
                {
                    if (item.Action != null) item.Action();
                    else if (!item.Owner!.IsDestroyed) item.Call!(item.Handler!, item.Owner, item.Args!);
                }
                catch (Exception e) { log.Exception(e, "ad event handler on the SDK thread"); }
                lock (gate)
                {
                    outstanding--;
                    if (outstanding == 0) Monitor.PulseAll(gate);
                }
            }
        }

        public bool WaitIdle(int timeoutMs)
        {
            lock (gate)
            {
                while (outstanding > 0)
                    if (!Monitor.Wait(gate, timeoutMs)) return false;
                return true;
            }
        }
    }
}
