/*
 * Times ray casts and sphere overlaps against a city with no balls or triggers; setup draws the
 * queries from a fixed seed, so every invocation repeats the same ones.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Physics;

/// <summary>1,000 ray casts (up to 50 m) and 1,000 overlap-sphere queries (2 m) among the city's 10,000 colliders.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    private GameHost host = null!;
    private readonly Vector3[] origins = new Vector3[1000];
    private readonly Vector3[] dirs = new Vector3[1000];
    private readonly Vector3[] centers = new Vector3[1000];
    private readonly Collider[] results = new Collider[64];

    [GlobalSetup]
    public void Setup()
    {
        host = PhysicsScenes.City(10_000, 0, 0, warmSteps: 2);
        // The static query calls take no host, so this one must be current before they run.
        host.MakeCurrent();
        var rng = new System.Random(3);
        float side = PhysicsScenes.Side(10_000);
        for (int i = 0; i < 1000; i++)
        {
            origins[i] = PhysicsScenes.StreetPoint(rng, side, 1.5f);
            float a = (float)rng.NextDouble() * MathF.Tau;
            // Y is in [-0.2, 0.2) before normalising, so rays tilt about 11 degrees at most.
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), (float)rng.NextDouble() * 0.4f - 0.2f, MathF.Sin(a)));
            centers[i] = PhysicsScenes.StreetPoint(rng, side, 1f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int RaysAndSpheres()
    {
        int n = 0;
        for (int i = 0; i < 1000; i++)
            if (Platform.Dynamics.Physics.Raycast(origins[i], dirs[i], out _, 50f)) n++;
        for (int i = 0; i < 1000; i++)
            n += Platform.Dynamics.Physics.OverlapSphereNonAlloc(centers[i], 2f, results);
        // Returning the total keeps the calls from being dropped as dead code.
        return n;
    }
}
