using Platform;

namespace Game.Flow;

/// <summary>Makes a mission's pooled copies ahead over its first frames, a few each frame: the scene switch stays
/// short, and by the time the fight starts its first shot allocates nothing. The copies stay hidden and asleep, so
/// when they are made changes nothing in play.</summary>
public sealed class PoolWarmer : Behaviour
{
    public const int PerFrame = 12;

    private readonly List<(ObjectPool Pool, int Count)> wanted = new();
    private int next;

    /// <summary>Pools the template now and asks for this many copies ahead.</summary>
    public void Add(GameObject template, int count)
    {
        var pool = ObjectPool.For(template);
        if (count > 0) wanted.Add((pool, count));
    }

    public bool Done => next >= wanted.Count;

    protected override void Update()
    {
        int budget = PerFrame;
        while (budget > 0 && next < wanted.Count)
        {
            var (pool, count) = wanted[next];
            // Copies the fight made meanwhile count too.
            if (pool.Made >= count) { next++; continue; }
            int make = Math.Min(budget, count - pool.Made);
            pool.Prewarm(pool.FreeCount + make);
            budget -= make;
        }
        if (!Done) return;
        // Every copy is made: the engine's lists get room for all of them now, not one growth at a time in the fight.
        ObjectPool.ReserveForLoadedScenes();
        Enabled = false;
    }
}
