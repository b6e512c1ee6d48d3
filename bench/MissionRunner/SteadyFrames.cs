/*
 * Collects allocation figures for a run in two independent ways. SteadyFrames stores one byte
 * count per frame that the caller hands it and sorts them only when the summary is asked for.
 * AllocationSampler listens to the runtime's own events from construction until disposal and
 * counts samples per type name, which shows what is allocated but not exactly how much.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Bench.MissionRunner;

/// <summary>Bytes allocated on the main thread by each steady mission frame (the bot in the middle of a fight).</summary>
public sealed class SteadyFrames
{
    /// <summary>
    /// Has room for 65,536 frames before the list must grow.
    /// </summary>
    private readonly List<long> bytes = new(1 << 16);

    public void Add(long b) => bytes.Add(b);

    public string Summary()
    {
        if (bytes.Count == 0) return "Steady mission frames: none";
        var sorted = bytes.ToArray();
        Array.Sort(sorted);
        long total = 0;
        int allocating = 0;
        foreach (var b in sorted) { total += b; if (b > 0) allocating++; }
        // Picks by index from the sorted copy: of 200 frames, 0.5 gives entry 100 and 0.99 gives
        // entry 198. The cap keeps the index inside the array.
        long At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return string.Format(CultureInfo.InvariantCulture,
            "Steady mission frames: {0}, {1} of them allocating; per frame median {2} B, mean {3:0} B, 99th {4} B, worst {5} B; {6:0.0} MB in all",
            sorted.Length, allocating, At(0.5), (double)total / sorted.Length, At(0.99), sorted[^1], total / 1e6);
    }
}

/// <summary>Which types the run allocates, from the runtime's allocation ticks (one event about every 100 KB).</summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> ticks = new();

    /// <summary>
    /// The base constructor can already call this for sources that exist. The ticks field is set by
    /// then, since C# runs field initializers before the base constructor.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime adds a version suffix to the event's name.
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        // Finds the type by field name, so its position in the payload doesn't matter.
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        // Events may arrive on other threads, even while Summary reads, so both take this lock.
        lock (ticks) ticks[type] = ticks.GetValueOrDefault(type) + 1;
    }

    public string Summary()
    {
        lock (ticks)
            return "Allocation ticks by type (about 100 KB each):\n" + string.Join("\n",
                ticks.OrderByDescending(kv => kv.Value).Take(40).Select(kv => $"  {kv.Value,6}  {kv.Key}"));
    }
}
