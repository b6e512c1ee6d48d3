using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Core;

/// <summary>One frame of 10,000 scripts with Update, LateUpdate and FixedUpdate (one physics step per frame): cost per call.</summary>
[MemoryDiagnoser]
public class FrameDispatchBench
{
    private const int Scripts = 10_000;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup() => host = CoreScenes.Host(() =>
    {
        for (int i = 0; i < Scripts; i++) new GameObject("Script " + i).AddComponent<Ticker>();
    });

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Scripts * 3)]
    public bool DispatchPerCall() => host.Frame(0.02f);
}
