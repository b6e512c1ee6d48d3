using System.Diagnostics;
using System.Globalization;
using Platform;
using Platform.Dynamics;

namespace Bench.Physics;

/// <summary>Plain runs of the physics city outside BenchmarkDotNet: the time of each phase of a step per scale, and a
/// long run that times every step.</summary>
/// <remarks>
/// Usage:
///   physics-phases [--steps n] [--rounds r] [--scales 1,2,4,8] [--cold]
///   physics-long [--scale s] [--steps n]
/// The scenes are <see cref="PhysicsScenes.City"/> at 2,500 statics, 250 balls and 500 trigger volumes per unit of
/// scale. Phases are timed on the wall clock (the machine is shared, so each scale runs in several rounds, interleaved,
/// and the fastest round counts); the long run records each step in thread CPU time and in wall time. With --cold every
/// phase step starts after a walk through a buffer larger than the last-level cache: the steps of a busy machine, whose
/// neighbours take the caches between two steps, start like that.
/// </remarks>
public static class PhysicsProfile
{
    /// <summary>
    /// Names come in order of enum value, while Totals is indexed by the value itself, so the
    /// phases must be numbered from 0 without gaps for the two to line up.
    /// </summary>
    private static readonly string[] PhaseNames = Enum.GetNames<PhysicsWorld.StepPhase>();

    /// <summary>
    /// A mutable struct, so it is passed by ref: a copy would lose the updates to Last.
    /// </summary>
    private struct PhaseClock : PhysicsWorld.IStepClock
    {
        public double[] Totals;
        public long Last;

        /// <summary>
        /// Charges the time since the previous mark to the phase that just ended. With Last at 100,
        /// phases ending at 130 and 150 get 30 and 20 ticks. The caller must set Last right before
        /// each step.
        /// </summary>
        public void PhaseEnded(PhysicsWorld.StepPhase phase)
        {
            long now = Stopwatch.GetTimestamp();
            Totals[(int)phase] += now - Last;
            Last = now;
        }
    }

    public static int Phases(string[] args)
    {
        int steps = 2000, rounds = 3;
        int[] scales = [1, 2, 4, 8];
        bool cold = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--cold") { cold = true; continue; }
            if (args[i] == "--steps" && i + 1 < args.Length) steps = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--scales" && i + 1 < args.Length)
                scales = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            else { Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: physics-phases [--steps n] [--rounds r] [--scales 1,2,4,8] [--cold]"); return 2; }
        }
        var evict = cold ? new long[EvictBytes / sizeof(long)] : null;
        if (evict != null) Array.Fill(evict, 1L); // written, so its pages are real memory and not the shared zero page
        var hosts = scales.Select(s => PhysicsScenes.City(2_500 * s, 250 * s, 500 * s)).ToArray();
        int np = PhaseNames.Length;
        // best[scale][phase] in µs per step, from the round with the fastest whole step
        var best = new double[scales.Length][];
        var bestTotal = new double[scales.Length];
        Array.Fill(bestTotal, double.MaxValue);
        var medians = new double[scales.Length];
        var counted = new (long Tested, long Triggers, long Contacts)[scales.Length];
        long alloc = 0;
        var each = new double[steps];
        var totals = new double[np];
        for (int r = 0; r < rounds; r++)
        {
            for (int si = 0; si < scales.Length; si++)
            {
                var host = hosts[si];
                host.MakeCurrent();
                var world = host.Physics;
                Array.Clear(totals);
                var clock = new PhaseClock { Totals = totals };
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                for (int k = 0; k < steps; k++)
                {
                    if (evict != null) evictSink += Evict(evict);
                    long t0 = Stopwatch.GetTimestamp();
                    clock.Last = t0;
                    world.StepTimed(0.02f, ref clock);
                    each[k] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                    var pairs = world.LastPairs;
                    counted[si].Tested += pairs.Tested;
                    counted[si].Triggers += pairs.Triggers;
                    counted[si].Contacts += pairs.Contacts;
                }
                alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
                double total = totals.Sum() * 1e6 / Stopwatch.Frequency / steps;
                if (total < bestTotal[si])
                {
                    bestTotal[si] = total;
                    best[si] = totals.Select(t => t * 1e6 / Stopwatch.Frequency / steps).ToArray();
                    Array.Sort(each);
                    medians[si] = each[steps / 2];
                }
            }
        }
        foreach (var h in hosts) h.Dispose();

        Console.WriteLine($"Physics step by phase, µs per step (mean of {steps} steps, fastest of {rounds} rounds{(cold ? ", each step after the caches were flushed" : "")}), allocated {alloc} B in all timed steps");
        var header = new System.Text.StringBuilder("phase          ");
        foreach (int s in scales) header.Append(CultureInfo.InvariantCulture, $"{s + "x",10}");
        for (int si = 1; si < scales.Length; si++) header.Append(CultureInfo.InvariantCulture, $"{scales[si - 1] + "->" + scales[si],9}");
        Console.WriteLine(header);
        for (int p = 0; p <= np; p++)
        {
            var line = new System.Text.StringBuilder((p < np ? PhaseNames[p] : "step (mean)").PadRight(15));
            for (int si = 0; si < scales.Length; si++)
                line.Append(CultureInfo.InvariantCulture, $"{(p < np ? best[si][p] : bestTotal[si]),10:0.0}");
            for (int si = 1; si < scales.Length; si++)
            {
                double a = p < np ? best[si - 1][p] : bestTotal[si - 1], b = p < np ? best[si][p] : bestTotal[si];
                line.Append(CultureInfo.InvariantCulture, $"{(a > 0.05 ? (b / a).ToString("0.00", CultureInfo.InvariantCulture) : "-"),9}");
            }
            Console.WriteLine(line);
        }
        var med = new System.Text.StringBuilder("step (median)  ");
        for (int si = 0; si < scales.Length; si++) med.Append(CultureInfo.InvariantCulture, $"{medians[si],10:0.0}");
        for (int si = 1; si < scales.Length; si++) med.Append(CultureInfo.InvariantCulture, $"{medians[si] / medians[si - 1],9:0.00}");
        Console.WriteLine(med);
        // Work that does not depend on the machine's load: the same in any run of the same build.
        double per = (double)steps * rounds;
        Console.WriteLine("per step: grid hits tested / trigger pairs / contact pairs, " + string.Join(", ",
            scales.Select((s, si) => string.Format(CultureInfo.InvariantCulture, "{0}x {1:0} / {2:0} / {3:0}", s,
                counted[si].Tested / per, counted[si].Triggers / per, counted[si].Contacts / per))));
        return 0;
    }

    private const int EvictBytes = 96 << 20; // three times this machine's last-level cache
    private static long evictSink;

    /// <summary>Reads a line of every 64 bytes of the buffer, pushing whatever the step left in the caches out.</summary>
    private static long Evict(long[] buffer)
    {
        long sum = 0;
        for (int i = 0; i < buffer.Length; i += 8) sum += buffer[i];
        return sum;
    }

    public static int Long(string[] args)
    {
        int scale = 8, steps = 100_000;
        bool allocTypes = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scale" && i + 1 < args.Length) scale = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--steps" && i + 1 < args.Length) steps = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--alloc-types") allocTypes = true;
            else { Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: physics-long [--scale s] [--steps n] [--alloc-types]"); return 2; }
        }
        int statics = 2_500 * scale, bodies = 250 * scale, triggers = 500 * scale;
        Console.WriteLine($"Physics long run: the city at scale {scale} ({statics:N0} static colliders with the ground and four walls, " +
            $"{bodies:N0} bouncing balls, {triggers:N0} trigger volumes with a counting script), {steps:N0} steps of 0.02 s after 250 warm-up steps");
        using var host = PhysicsScenes.City(statics, bodies, triggers);
        host.MakeCurrent();
        var cpu = new double[steps];
        var wall = new double[steps];
        var allocSteps = new List<(int Step, long Bytes)>();
        int np = PhaseNames.Length;
        var phases = new float[steps * np];
        var clock = new PhaseClock { Totals = new double[np] };
        using var sampler = allocTypes ? new MissionRunner.AllocationSampler() : null;
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        ThreadCpu.Nanoseconds(); // its first call binds the native function, which allocates
        // The timed path is its own instantiation of the step: compile it before the count starts.
        for (int k = 0; k < 50; k++)
        {
            clock.Last = Stopwatch.GetTimestamp();
            host.Physics.StepTimed(0.02f, ref clock);
        }
        var run = Stopwatch.StartNew();
        for (int k = 0; k < steps; k++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long w0 = Stopwatch.GetTimestamp();
            long c0 = ThreadCpu.Nanoseconds();
            Array.Clear(clock.Totals);
            clock.Last = Stopwatch.GetTimestamp();
            host.Physics.StepTimed(0.02f, ref clock);
            long c1 = ThreadCpu.Nanoseconds();
            for (int p = 0; p < np; p++) phases[k * np + p] = (float)(clock.Totals[p] * 1000.0 / Stopwatch.Frequency);
            wall[k] = Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            if (b1 != b0 && allocSteps.Count < 1000) allocSteps.Add((k + 1, b1 - b0));
            cpu[k] = (c1 - c0) / 1e6;
            if (k % 20_000 == 19_999) Console.WriteLine($"  {k + 1:N0} steps, {run.Elapsed.TotalSeconds:0.0} s");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        Console.WriteLine($"allocated {allocated} B; collections gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}; " +
            $"{PhysicsScenes.BodiesInside(host, statics)} of {host.Physics.BodyCount} balls still inside the walls at the end");
        Console.WriteLine($"end state: {PhysicsScenes.Digest(host)}");
        if (allocSteps.Count > 0)
            Console.WriteLine($"steps that allocated: {allocSteps.Count}{(allocSteps.Count == 1000 ? " or more" : "")}; the first: " +
                string.Join(", ", allocSteps.Take(12).Select(a => $"step {a.Step} {a.Bytes} B")));
        if (sampler != null) Console.WriteLine(sampler.Summary());
        Report("thread CPU", cpu);
        Report("wall clock", wall);
        // Where the slowest steps spent their time, next to the median step's phases.
        var slowest = Enumerable.Range(0, steps).OrderByDescending(k => cpu[k]).Take(8).ToArray();
        Console.WriteLine("slowest steps by thread CPU, wall ms per phase: " + string.Join(" ", PhaseNames));
        var medianPhases = Enumerable.Range(0, np).Select(p => Enumerable.Range(0, steps).Select(k => phases[k * np + p]).Order().ElementAt(steps / 2)).ToArray();
        Console.WriteLine("  median phases:   " + string.Join(" ", medianPhases.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture))));
        foreach (int k in slowest)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  step {0,6} {1:0.000} ms: ", k + 1, cpu[k]) +
                string.Join(" ", Enumerable.Range(0, np).Select(p => phases[k * np + p].ToString("0.000", CultureInfo.InvariantCulture))));
        return 0;
    }

    private static void Report(string what, double[] ms)
    {
        // Found before sorting, since sorting loses the step number. Among equal times the first
        // one wins.
        var worstAt = 0;
        for (int i = 1; i < ms.Length; i++) if (ms[i] > ms[worstAt]) worstAt = i;
        double worst = ms[worstAt];
        // Sorts a copy: the caller still uses the array in step order to find the slowest steps.
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        // With 100,000 steps the median is entry 50,000. With 1,000 steps the 99.99th falls on
        // entry 999, the last, and so equals the worst.
        double P(double q) => sorted[Math.Min(n - 1, (int)(n * q))];
        int Over(double t) => sorted.Count(x => x > t);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: mean {1:0.000} ms, median {2:0.000}, 99th {3:0.000}, 99.9th {4:0.000}, 99.99th {5:0.000}, worst {6:0.000} ms (step {7}); over 1 ms {8}, over 2 ms {9}, over 3 ms {10}",
            what, ms.Average(), P(0.5), P(0.99), P(0.999), P(0.9999), worst, worstAt + 1, Over(1), Over(2), Over(3)));
    }
}
