/*
 * Times tag lookups in scenes of three sizes, for a tag shared by many objects and for one held by
 * a single object created last.
 */
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Core;

/// <summary>The first active object with a tag, as the scene grows; the first few tagged objects are hidden.</summary>
[MemoryDiagnoser]
public class TagLookupBench
{
    private static readonly string[] Tags = ["Enemy", "Bullet", "SpawnPoint", "Wall", "Mount", "Untagged", "RobotPower1", "car_pos"];
    private GameHost host = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup() => host = CoreScenes.Host(() =>
    {
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Object " + i) { Tag = Tags[i % Tags.Length] };
            // Hides the first 40 objects, five per tag, so the first active Enemy is object 40.
            if (i < 5 * Tags.Length) go.SetActive(false);
        }
        // No entry in Tags is "Player", so this is the only match.
        new GameObject("Hero") { Tag = "Player" };
    }, warmFrames: 1);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public GameObject? FirstEnemy() => GameObject.FindWithTag("Enemy");

    [Benchmark]
    public GameObject? ThePlayer() => GameObject.FindWithTag("Player");
}
