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
    private readonly List<Entry> entries = new(64);
    private readonly List<Entry> due = new(64);
    // Spent entries, reused: a delayed call in play allocates nothing. Taken back only outside a run, where no due
    // list can still hold them.
    private readonly Stack<Entry> spare = new();
    private bool running;

    public InvokeScheduler(GameHost host)
    {
        this.host = host;
        // A scene's first delayed calls take these: made with the host, not in the frame that first schedules one.
        for (int i = 0; i < 16; i++) spare.Push(new Entry());
    }

    public void Add(EngineBehaviour owner, string method, float delay, float rate)
    {
        if (Messages.Find(owner.GetType(), method, false) == null)
        {
            host.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Owner = owner; e.Method = method; e.Due = host.Clock.TimeD + Math.Max(0f, delay); e.Rate = rate; e.Cancelled = false;
        entries.Add(e);
    }

    public void Cancel(EngineBehaviour owner, string? method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
        // A call that cancels while the run is on leaves the sweep to the run's end.
        if (!running) RemoveCancelled();
    }

    private void RemoveCancelled()
    {
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled) { entries[kept++] = e; continue; }
            e.Owner = null!;
            spare.Push(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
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
        running = true;
        try
        {
            foreach (var e in due)
            {
                if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
                if (e.Rate > 0f) e.Due += e.Rate;
                else e.Cancelled = true;
                // Like the engine we copy, a delayed call still runs while its object is hidden.
                Messages.Call(e.Owner, e.Method);
            }
        }
        finally { running = false; }
        due.Clear();
        RemoveCancelled();
    }
}
