/*
 * Times single integer writes to a preferences store on disk. Setup opens it in a new temp folder,
 * and Cleanup removes both.
 */
using BenchmarkDotNet.Attributes;
using Desktop.Storage;
using Platform;

namespace Bench.Core;

/// <summary>One durable preferences write (committed and synced) to a store file in the temp folder.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class StoreWriteBench
{
    private string folder = "";
    private SqlitePrefsStore store = null!;
    private int n;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("skyline-bench-").FullName;
        store = SqlitePrefsStore.OpenOrRecover(Path.Combine(folder, "prefs.db"), new Log());
        // Fills in 50 other keys, so the measured write doesn't go to an empty store.
        for (int i = 0; i < 50; i++) store.SetInt("Mission" + i, i);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store must let go of its file before the folder is deleted.
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The counter makes each write carry a new value.
    /// </summary>
    [Benchmark]
    public void DurableSetInt() => store.SetInt("TotalCoins", n++);
}
