using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;

namespace Bench.Physics;

/// <summary>One physics step of a city: static buildings, moving balls that bounce off them and each other, trigger
/// volumes with a counting script. Scale 4 is 10,000 static colliders, 1,000 bodies and 2,000 triggers.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private GameHost host = null!;

    [Params(1, 2, 4)]
    public int Scale;

    [GlobalSetup]
    public void Setup() => host = PhysicsScenes.City(2_500 * Scale, 250 * Scale, 500 * Scale);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.Physics.Step(0.02f);
}

/// <summary>The full-size city, one step per measurement so the worst single step shows (Max column); two unmeasured
/// steps before each keep the caches as warm as in back-to-back steps.</summary>
[MemoryDiagnoser]
[MaxColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 20, iterationCount: 500, invocationCount: 1)]
public class PhysicsStepSpikeBench
{
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup() => host = PhysicsScenes.City(10_000, 1_000, 2_000);

    [IterationSetup]
    public void Before()
    {
        host.Physics.Step(0.02f);
        host.Physics.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.Physics.Step(0.02f);
}
