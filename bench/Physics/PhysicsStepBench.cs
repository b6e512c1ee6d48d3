using BenchmarkDotNet.Attributes;
using System.Diagnostics;
using Platform;

namespace Bench.Physics;

/// <summary>One physics step of a city: static buildings, moving balls that bounce off them and each other, trigger
/// volumes with a counting script. Scale 4 is 10,000 static colliders, 1,000 bodies and 2,000 triggers; scale 8 twice that.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private GameHost host = null!;

    [Params(1, 2, 4, 8)]
    public int Scale;

    [GlobalSetup]
    public void Setup() => host = PhysicsScenes.City(2_500 * Scale, 250 * Scale, 500 * Scale);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.Physics.Step(0.02f);
}

/// <summary>The full-size city stepped back to back like <see cref="PhysicsStepBench"/>, with every single step timed as
/// well (thread CPU time on Linux, wall time elsewhere): at the end the worst step and the 99th percentile (after the first 200 steps) are written to the run's log as
/// "Physics worst step: ..."; steps over 3 ms are counted too.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 30)]
public class PhysicsStepSpikeBench
{
    private GameHost host = null!;
    private readonly double[] times = new double[4_000_000];
    private int count;

    [GlobalSetup]
    public void Setup() => host = PhysicsScenes.City(10_000, 1_000, 2_000);

    [GlobalCleanup]
    public void Cleanup()
    {
        int skip = Math.Min(200, count);
        var measured = times.AsSpan(skip, count - skip);
        measured.Sort();
        if (measured.Length > 0)
        {
            int over = 0;
            foreach (var t in measured) if (t > 3.0) over++;
            Console.WriteLine($"// Physics steps over 3 ms: {over}");
            int n = measured.Length;
            Console.WriteLine($"// Physics worst step: {measured[^1]:F3} ms (next {measured[Math.Max(0, n - 2)]:F3}, {measured[Math.Max(0, n - 3)]:F3}), " +
                $"99.9th percentile {measured[(int)(n * 0.999)]:F3} ms, 99th {measured[(int)(n * 0.99)]:F3} ms, median {measured[n / 2]:F3} ms over {n} steps");
        }
        host.Dispose();
    }

    [Benchmark]
    public void Step()
    {
        long c0 = ThreadCpu.Nanoseconds();
        host.Physics.Step(0.02f);
        long c1 = ThreadCpu.Nanoseconds();
        if (count < times.Length) times[count++] = (c1 - c0) / 1e6;
    }
}

/// <summary>CPU time of the calling thread, so a step that the machine preempted is not taken for a slow step.</summary>
internal static class ThreadCpu
{
    private const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanos;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec ts);

    private static readonly bool Available = OperatingSystem.IsLinux();

    public static long Nanoseconds()
    {
        if (!Available || ClockGetTime(ClockThreadCpuTime, out var ts) != 0) return Stopwatch.GetTimestamp() * (1_000_000_000L / Stopwatch.Frequency);
        return ts.Seconds * 1_000_000_000L + ts.Nanos;
    }
}
