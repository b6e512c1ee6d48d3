using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>Where things are in a generated city: streets, blocks, parks and solid footprints, with a walkable grid for bots.</summary>
public sealed class CityLayout
{
    public const float RoadWidth = 12f;
    public const float BlockSize = 44f;
    public const float Pitch = RoadWidth + BlockSize;
    public const float SidewalkHeight = 0.25f;
    public const float Cell = 2f;

    public int Blocks { get; }
    public int Seed { get; }

    /// <summary>Centre lines of the streets along both axes (the same list for x and z).</summary>
    public float[] StreetLines { get; }
    public Vector2[] BlockCentres { get; }
    public List<int> ParkBlocks { get; } = new();

    /// <summary>Footprints (x, z, width, depth) of everything solid: buildings, props, the outer wall.</summary>
    public List<Rect> Solids { get; } = new();

    /// <summary>Half of the playable square's side.</summary>
    public float HalfExtent => StreetLines[^1] + RoadWidth / 2;

    private bool[]? blocked;
    private int gridN;

    public CityLayout(int blocks, int seed)
    {
        Blocks = blocks;
        Seed = seed;
        StreetLines = new float[blocks + 1];
        for (int i = 0; i <= blocks; i++) StreetLines[i] = (i - blocks / 2f) * Pitch;
        BlockCentres = new Vector2[blocks * blocks];
        for (int i = 0; i < blocks; i++)
            for (int j = 0; j < blocks; j++)
                BlockCentres[i * blocks + j] = new Vector2((StreetLines[i] + StreetLines[i + 1]) / 2, (StreetLines[j] + StreetLines[j + 1]) / 2);
    }

    /// <summary>The crossing of street i (along x) and street j (along z), on the road surface.</summary>
    public Vector3 Crossing(int i, int j) => new(StreetLines[Math.Clamp(i, 0, Blocks)], 0f, StreetLines[Math.Clamp(j, 0, Blocks)]);

    /// <summary>A point on the road between two crossings, t in 0..1 along street j from crossing i to i + 1.</summary>
    public Vector3 AlongStreetX(int i, int j, float t) => Vector3.Lerp(Crossing(i, j), Crossing(i + 1, j), t);
    public Vector3 AlongStreetZ(int i, int j, float t) => Vector3.Lerp(Crossing(i, j), Crossing(i, j + 1), t);

    public bool IsOnRoad(Vector3 p)
    {
        foreach (var s in StreetLines)
            if (MathF.Abs(p.X - s) <= RoadWidth / 2 || MathF.Abs(p.Z - s) <= RoadWidth / 2) return InBounds(p);
        return false;
    }

    public bool InBounds(Vector3 p) => MathF.Abs(p.X) <= HalfExtent && MathF.Abs(p.Z) <= HalfExtent;

    /// <summary>Ground height at a point: the sidewalk and park tops stand a little above the road.</summary>
    public float GroundHeight(Vector3 p) => IsOnRoad(p) || !InBounds(p) ? 0f : SidewalkHeight;

    public bool IsBlocked(Vector3 p)
    {
        EnsureGrid();
        var (x, z) = CellOf(p);
        return x < 0 || z < 0 || x >= gridN || z >= gridN || blocked![x * gridN + z];
    }

    // The search's arrays are shared by every layout of a thread and kept between searches: each mission builds its
    // own layout, and one grid is 120 KB, which would land on the large-object heap each time. A search fills them
    // from scratch, so sharing changes no route.
    [ThreadStatic] private static int[]? searchPrev;
    [ThreadStatic] private static Queue<int>? searchQueue;
    [ThreadStatic] private static List<int>? searchPath;

    /// <summary>The next point to walk to on the way from one point to another around solid things (breadth-first on a 2 m grid).</summary>
    public Vector3 NextWaypoint(Vector3 from, Vector3 to, float lookahead = 8f)
    {
        EnsureGrid();
        if (ClearLine(from, to)) return to;
        var start = CellOf(from);
        var goal = CellOf(to);
        goal = NearestFree(goal);
        start = NearestFree(start);
        int n = gridN;
        PrepareSearch();
        var prev = searchPrev!;
        Array.Fill(prev, -1);
        var queue = searchQueue!;
        queue.Clear();
        int s = start.x * n + start.z, g = goal.x * n + goal.z;
        prev[s] = s;
        queue.Enqueue(s);
        bool found = false;
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            if (c == g) { found = true; break; }
            int cx = c / n, cz = c % n;
            for (int d = 0; d < 4; d++)
            {
                int nx = cx + (d == 0 ? 1 : d == 1 ? -1 : 0), nz = cz + (d == 2 ? 1 : d == 3 ? -1 : 0);
                if (nx < 0 || nz < 0 || nx >= n || nz >= n) continue;
                int k = nx * n + nz;
                if (prev[k] >= 0 || blocked![k]) continue;
                prev[k] = c;
                queue.Enqueue(k);
            }
        }
        if (!found) return to;
        // Walk back from the goal and keep the farthest cell that is still in plain sight, up to the lookahead.
        var path = searchPath!;
        path.Clear();
        for (int c = g; c != s; c = prev[c]) path.Add(c);
        path.Reverse();
        Vector3 best = path.Count > 0 ? CentreOf(path[0]) : to;
        foreach (var c in path)
        {
            var p = CentreOf(c);
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(from.X, from.Z)) > lookahead * 3) break;
            if (ClearLine(from, p)) best = p;
        }
        return best;
    }

    /// <summary>True when the straight line between two points crosses no solid cell.</summary>
    public bool ClearLine(Vector3 a, Vector3 b)
    {
        EnsureGrid();
        float len = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int steps = Math.Max(1, (int)(len / (Cell * 0.5f)));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            var (x, z) = CellOf(p);
            if (x < 0 || z < 0 || x >= gridN || z >= gridN || blocked![x * gridN + z]) return false;
        }
        return true;
    }

    private (int x, int z) NearestFree((int x, int z) c)
    {
        for (int r = 0; r < 12; r++)
            for (int dx = -r; dx <= r; dx++)
                for (int dz = -r; dz <= r; dz++)
                {
                    int x = Math.Clamp(c.x + dx, 0, gridN - 1), z = Math.Clamp(c.z + dz, 0, gridN - 1);
                    if (!blocked![x * gridN + z]) return (x, z);
                }
        return c;
    }

    private (int x, int z) CellOf(Vector3 p)
    {
        float h = HalfExtent;
        return ((int)MathF.Floor((p.X + h) / Cell), (int)MathF.Floor((p.Z + h) / Cell));
    }

    private Vector3 CentreOf(int k)
    {
        float h = HalfExtent;
        return new Vector3((k / gridN + 0.5f) * Cell - h, 0, (k % gridN + 0.5f) * Cell - h);
    }

    /// <summary>Builds the walkable grid and the search's arrays now (a scene build calls it), so the first route
    /// asked for in play allocates nothing. A search visits each cell at most once, so the queue never outgrows the grid.</summary>
    public void PrepareSearch()
    {
        EnsureGrid();
        int cells = gridN * gridN;
        if (searchPrev == null || searchPrev.Length < cells)
        {
            searchPrev = new int[cells];
            searchQueue = new Queue<int>(cells);
            searchPath = new List<int>(4 * gridN);
        }
    }

    /// <summary>Call after the solids change.</summary>
    public void InvalidateGrid() => blocked = null;

    private void EnsureGrid()
    {
        if (blocked != null) return;
        gridN = (int)MathF.Ceiling(2 * HalfExtent / Cell);
        blocked = new bool[gridN * gridN];
        float h = HalfExtent;
        const float margin = 0.8f; // a character's radius
        foreach (var r in Solids)
        {
            int x0 = (int)MathF.Floor((r.X - margin + h) / Cell), x1 = (int)MathF.Floor((r.XMax + margin + h) / Cell);
            int z0 = (int)MathF.Floor((r.Y - margin + h) / Cell), z1 = (int)MathF.Floor((r.YMax + margin + h) / Cell);
            for (int x = Math.Max(0, x0); x <= Math.Min(gridN - 1, x1); x++)
                for (int z = Math.Max(0, z0); z <= Math.Min(gridN - 1, z1); z++)
                    blocked[x * gridN + z] = true;
        }
    }
}
