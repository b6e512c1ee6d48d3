/*
 * Times a host frame that wakes 1,000 coroutines, which Setup starts while the scene is built; the
 * 1/60 s frame outlasts their 0.01 s wait.
 */
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Core;

/// <summary>One frame in which 1,000 timed sequences each resume once.</summary>
[MemoryDiagnoser]
public class SequenceResumeBench
{
    private const int Sequences = 1_000;
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup() => host = CoreScenes.Host(() =>
    {
        for (int i = 0; i < Sequences; i++)
        {
            var s = new GameObject("Seq " + i).AddComponent<SequenceOnly>();
            s.StartCoroutine(s.Run());
        }
    }, frameTime: 1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The result is per frame; divide by Sequences for one resume.
    /// </summary>
    [Benchmark]
    public bool FrameResuming1000() => host.Frame();
}
