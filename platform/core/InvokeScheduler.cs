/*
 * Runs methods by name after a delay, once or repeatedly, on the host's scaled clock. Add checks
 * the name and queues an entry, and Run calls what has come due through Messages. Cancelling marks
 * an entry as well as removing it, because Run works from its own list of due entries and skips
 * the marked ones.
 */
using Platform.Objects;

namespace Platform.Core;

/// <summary>Delayed calls by method name, in scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public EngineBehaviour Owner = null!;
        public string Method = "";
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly GameHost host;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();

    public InvokeScheduler(GameHost host) => this.host = host;

    public void Add(EngineBehaviour owner, string method, float delay, float rate)
    {
        if (Messages.Find(owner.GetType(), method, false) == null)
        {
            host.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        // A negative delay counts as 0, so the call is due at the next Run.
        entries.Add(new Entry { Owner = owner, Method = method, Due = host.Clock.TimeD + Math.Max(0f, delay), Rate = rate });
    }

    public void Cancel(EngineBehaviour owner, string? method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
        entries.RemoveAll(static e => e.Cancelled);
    }

    public bool IsPending(EngineBehaviour owner, string method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && e.Method == method && !e.Cancelled) return true;
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        double now = host.Clock.TimeD + 1e-6;
        due.Clear();
        foreach (var e in entries) if (e.Due <= now) due.Add(e);
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in due)
        {
            if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            // Settled before the call, so a one-shot is no longer pending inside its own method. A
            // repeat moves on from its due time, once per Run: due at 1.0 with rate 0.5 and run at
            // 2.2, it becomes 1.5 and catches up in later Runs.
            if (e.Rate > 0f) e.Due += e.Rate;
            else e.Cancelled = true;
            // Like the engine we copy, a delayed call still runs while its object is hidden.
            Messages.Call(e.Owner, e.Method);
        }
        entries.RemoveAll(static e => e.Cancelled);
        due.Clear();
    }
}
