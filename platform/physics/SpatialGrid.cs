using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Dynamics;

/// <summary>Visitor of grid items for box queries; return false to stop.</summary>
internal interface IGridVisitor
{
    bool Visit(int item);
}

/// <summary>Visitor of grid items along a ray; returns the new maximum distance (smaller once something was hit).</summary>
internal interface IGridRayVisitor
{
    float Visit(int item, float maxT);
}

/// <summary>Uniform grid over the ground plane (x, z): each item sits in the cells its box covers, so adding, moving and
/// removing an item touch only its own cells and nothing is ever rebuilt. Static items keep a coarse copy of their box
/// in each cell (16 bytes an item, so a cell's items share a cache line or two), which turns most misses away before
/// the exact box is read; moving items keep their box in their entry only, so a move within their cells costs one
/// write. Cells inside the area the static items span sit in one array by position; the few outside it (movers that
/// left the scene's area) are found through a hash table. Items wider than a few hundred cells (a ground plane) are
/// kept in one short list that every query looks at.</summary>
internal sealed class SpatialGrid
{
    private const int LargeCells = 256;
    private const int MaxWindowCells = 1 << 20;
    private const float Quant = 32f;  // steps per metre of the coarse boxes, x and z from the cell's corner
    private const float QuantY = 16f; // y from zero
    private const float FarOut = 65536f;
    // Steps of overlap past which a coarse hit needs no exact test: the float rounding of a coarse box and of a query
    // box, within FarOut, is at most a quarter step each, on top of the step each is rounded outwards.
    private const int Sure = 4;
    private const int IdMask = (1 << 29) - 1;
    private const int MultiFlag = 1 << 29;  // in more than one cell: seen once per query through the marks
    private const int MovingFlag = 1 << 30; // no copy of the box in the cell
    private const int ExactFlag = 1 << 31;  // too far out for the coarse box: always tested exactly

    private struct Item
    {
        public int Id; // with the flags above
        public short MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
    }

    private struct Cell
    {
        public int Start, Count, SizeClass; // a block of 4 << SizeClass items in the pool; Start -1 before first use
    }

    private struct Entry
    {
        public Aabb Box;
        public int X0, Z0, X1, Z1;
        public int LargeAt; // place in the large list, or -1
        public bool Present;
        public bool Moving;
    }

    private readonly float size, inv;
    // All cells' items live in one pool of blocks, recycled by size, so a warm grid never allocates.
    private Item[] pool = new Item[4096];
    private int poolTop;
    // Free blocks of each size, chained through the first item of each: giving a block back never allocates.
    private readonly int[] freeBlocks = CreateFreeHeads();
    // A cell index below windowCells is the window's cell at (x - windowX) * windowH + (z - windowZ); above, a cell
    // outside the window, kept in its own array so the window never moves during play.
    private Cell[] cells = [];
    private int windowX, windowZ, windowW, windowH, windowCells;
    private Cell[] outside = new Cell[256];
    private int outsideCount;
    private int[] freeCells = new int[256]; // emptied cells outside the window, reused
    private int freeCellCount;
    private int liveCells;
    // Open-addressing table from the coordinates of a cell outside the window to its index.
    private long[] keys = new long[1024];
    private int[] values = new int[1024];
    private int mask = 1023;
    private int hashed;
    private Entry[] entries = new Entry[256];
    private int[] large = new int[8];
    private int largeCount;
    private int[] marks = new int[256];
    private int mark;
    private int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    public SpatialGrid(float cellSize)
    {
        size = cellSize;
        inv = 1f / cellSize;
        Array.Fill(values, -1);
    }

    public int Count { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * inv, -1e9f, 1e9f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InWindow(int x, int z) => (uint)(x - windowX) < (uint)windowW && (uint)(z - windowZ) < (uint)windowH;

    /// <summary>Index of the cell at (x, z), or -1 when none was made there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Find(int x, int z)
    {
        uint wx = (uint)(x - windowX), wz = (uint)(z - windowZ);
        if (wx < (uint)windowW && wz < (uint)windowH) return (int)(wx * (uint)windowH + wz);
        return hashed == 0 ? -1 : FindHashed(x, z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref Cell At(int ci) => ref ci < windowCells ? ref cells[ci] : ref outside[ci - windowCells];

    private int FindHashed(int x, int z)
    {
        long key = Key(x, z);
        int i = Hash(x, z) & mask;
        while (true)
        {
            int v = values[i];
            if (v < 0) return -1;
            if (keys[i] == key) return windowCells + v;
            i = (i + 1) & mask;
        }
    }

    public ref readonly Aabb Box(int item) => ref entries[item].Box;

    /// <summary>Reads the first item of an item's first and last cell, so that a query for it soon after finds them in
    /// the cache: a caller with many items to query touches a group of them before it queries the group.</summary>
    public int Touch(int item)
    {
        ref readonly var e = ref entries[item];
        int first = TouchCell(e.X0, e.Z0);
        return e.X1 == e.X0 && e.Z1 == e.Z0 ? first : first + TouchCell(e.X1, e.Z1);
    }

    private int TouchCell(int x, int z)
    {
        int ci = Find(x, z);
        if (ci < 0) return 0;
        ref readonly var c = ref At(ci);
        return c.Start < 0 ? c.Count : pool[c.Start].Id;
    }

    /// <summary>Room for items numbered below this many before play. The pool is not grown here: loading already keeps
    /// it at least twice what is in use, and doubling it again for every scene put a large array on the large-object
    /// heap each mission, which brought a full collection into a run of twenty.</summary>
    public void Reserve(int items)
    {
        if (entries.Length < items)
        {
            Array.Resize(ref entries, items);
            Array.Resize(ref marks, items);
        }
    }

    /// <summary>Adds an item; a moving one (a collider on a body or controller) is updated most steps.</summary>
    /// <remarks>A still item widens the window of cells to cover it unless told not to; outside it, it is found as a
    /// mover's cells are.</remarks>
    public void Insert(int item, in Aabb box, bool moving = false, bool widen = true)
    {
        if (item >= entries.Length)
        {
            int n = Math.Max(item + 1, entries.Length * 2);
            Array.Resize(ref entries, n);
            Array.Resize(ref marks, n);
        }
        ref var e = ref entries[item];
        e.Box = box;
        e.Present = true;
        e.Moving = moving;
        if (!moving && widen) CoverWindow(box);
        Place(item, ref e);
        Count++;
        // Grow the item pool while the scene loads rather than when movers first reach a crowded cell.
        if (poolTop > pool.Length / 2) Array.Resize(ref pool, pool.Length * 2);
    }

    public void Remove(int item)
    {
        ref var e = ref entries[item];
        if (!e.Present) return;
        Unplace(item, ref e);
        e.Present = false;
        Count--;
    }

    /// <summary>New box for an item; its cells change only when the box crosses a cell border.</summary>
    public void Update(int item, in Aabb box)
    {
        ref var e = ref entries[item];
        if (!e.Present) return;
        int x0 = CellOf(box.Min.X), z0 = CellOf(box.Min.Z), x1 = CellOf(box.Max.X), z1 = CellOf(box.Max.Z);
        if (x0 != e.X0 || z0 != e.Z0 || x1 != e.X1 || z1 != e.Z1)
        {
            Unplace(item, ref e);
            e.Box = box;
            Place(item, ref e);
            return;
        }
        e.Box = box;
        if (e.LargeAt >= 0 || e.Moving) return;
        for (int x = e.X0; x <= e.X1; x++)
            for (int z = e.Z0; z <= e.Z1; z++)
            {
                int ci = Find(x, z);
                if (ci < 0) continue;
                ref var c = ref At(ci);
                for (int i = c.Start, end = c.Start + c.Count; i < end; i++)
                    if ((pool[i].Id & IdMask) == item) { pool[i] = MakeItem(item, in e, x, z, (pool[i].Id & MultiFlag) != 0); break; }
            }
    }

    private Item MakeItem(int item, in Entry e, int x, int z, bool multi)
    {
        int id = item | (multi ? MultiFlag : 0);
        if (e.Moving) return new Item { Id = id | MovingFlag };
        float ox = x * size, oz = z * size;
        // Rounded outwards a step, so the coarse box always holds the exact one.
        long x0 = (long)MathF.Floor((e.Box.Min.X - ox) * Quant) - 1, x1 = (long)MathF.Ceiling((e.Box.Max.X - ox) * Quant) + 1;
        long y0 = (long)MathF.Floor(e.Box.Min.Y * QuantY) - 1, y1 = (long)MathF.Ceiling(e.Box.Max.Y * QuantY) + 1;
        long z0 = (long)MathF.Floor((e.Box.Min.Z - oz) * Quant) - 1, z1 = (long)MathF.Ceiling((e.Box.Max.Z - oz) * Quant) + 1;
        // Far from the origin float steps outgrow the coarse one, so the box is tested exactly there.
        if (x0 < short.MinValue || y0 < short.MinValue || z0 < short.MinValue || x1 > short.MaxValue || y1 > short.MaxValue || z1 > short.MaxValue
            || MathF.Abs(ox) > FarOut || MathF.Abs(oz) > FarOut || !e.Box.IsFinite)
            return new Item { Id = id | ExactFlag };
        return new Item { Id = id, MinX = (short)x0, MinY = (short)y0, MinZ = (short)z0, MaxX = (short)x1, MaxY = (short)y1, MaxZ = (short)z1 };
    }

    private void Place(int item, ref Entry e)
    {
        e.X0 = CellOf(e.Box.Min.X); e.Z0 = CellOf(e.Box.Min.Z); e.X1 = CellOf(e.Box.Max.X); e.Z1 = CellOf(e.Box.Max.Z);
        long covered = (long)(e.X1 - e.X0 + 1) * (e.Z1 - e.Z0 + 1);
        if (covered > LargeCells)
        {
            if (largeCount == large.Length) Array.Resize(ref large, large.Length * 2);
            e.LargeAt = largeCount;
            large[largeCount++] = item;
            return;
        }
        e.LargeAt = -1;
        bool multi = covered > 1;
        for (int x = e.X0; x <= e.X1; x++)
            for (int z = e.Z0; z <= e.Z1; z++)
            {
                ref var c = ref CellAt(x, z);
                if (c.Count == 4 << c.SizeClass)
                {
                    int bigger = AllocBlock(c.SizeClass + 1);
                    Array.Copy(pool, c.Start, pool, bigger, c.Count);
                    FreeBlock(c.Start, c.SizeClass);
                    c.Start = bigger;
                    c.SizeClass++;
                }
                pool[c.Start + c.Count++] = MakeItem(item, in e, x, z, multi);
            }
    }

    private void Unplace(int item, ref Entry e)
    {
        if (e.LargeAt >= 0)
        {
            int last = large[--largeCount];
            large[e.LargeAt] = last;
            if (last != item) entries[last].LargeAt = e.LargeAt;
            e.LargeAt = -1;
            return;
        }
        for (int x = e.X0; x <= e.X1; x++)
            for (int z = e.Z0; z <= e.Z1; z++)
            {
                int ci = Find(x, z);
                if (ci < 0) continue;
                ref var c = ref At(ci);
                for (int i = c.Start, end = c.Start + c.Count; i < end; i++)
                {
                    if ((pool[i].Id & IdMask) != item) continue;
                    pool[i] = pool[c.Start + --c.Count];
                    break;
                }
                if (c.Count == 0 && c.Start >= 0) Release(x, z, ci);
            }
    }

    /// <summary>An emptied cell gives back its block; one outside the window leaves the table and waits for reuse, so
    /// moving items never allocate once warm.</summary>
    private void Release(int x, int z, int ci)
    {
        ref var c = ref At(ci);
        FreeBlock(c.Start, c.SizeClass);
        c = new Cell { Start = -1 };
        liveCells--;
        if (ci < windowCells) return;
        Unhash(x, z, ci - windowCells);
        if (freeCellCount == freeCells.Length) Array.Resize(ref freeCells, freeCells.Length * 2);
        freeCells[freeCellCount++] = ci - windowCells;
    }

    private void Unhash(int x, int z, int ci)
    {
        hashed--;
        long key = Key(x, z);
        int i = Hash(x, z) & mask;
        while (keys[i] != key || values[i] != ci) i = (i + 1) & mask;
        values[i] = -1;
        // Shift later entries of the probe run back into the hole.
        int j = i;
        while (true)
        {
            j = (j + 1) & mask;
            if (values[j] < 0) break;
            int home = Hash((int)(keys[j] >> 32), (int)keys[j]) & mask;
            bool stays = i <= j ? (home > i && home <= j) : (home > i || home <= j);
            if (stays) continue;
            keys[i] = keys[j];
            values[i] = values[j];
            values[j] = -1;
            i = j;
        }
    }

    private static int[] CreateFreeHeads()
    {
        var heads = new int[24];
        Array.Fill(heads, -1);
        return heads;
    }

    private int AllocBlock(int sizeClass)
    {
        int free = freeBlocks[sizeClass];
        if (free >= 0)
        {
            freeBlocks[sizeClass] = pool[free].Id;
            return free;
        }
        int n = 4 << sizeClass;
        if (poolTop + n > pool.Length) Array.Resize(ref pool, Math.Max(pool.Length * 2, poolTop + n));
        int start = poolTop;
        poolTop += n;
        return start;
    }

    private void FreeBlock(int start, int sizeClass)
    {
        pool[start].Id = freeBlocks[sizeClass];
        freeBlocks[sizeClass] = start;
    }

    /// <summary>The cell at (x, z), given a block on first use.</summary>
    private ref Cell CellAt(int x, int z)
    {
        int ci = Find(x, z);
        if (ci < 0)
        {
            int local;
            if (freeCellCount > 0) local = freeCells[--freeCellCount];
            else
            {
                if (outsideCount == outside.Length) Array.Resize(ref outside, outside.Length * 2);
                local = outsideCount++;
            }
            outside[local] = new Cell { Start = -1 };
            if ((hashed + 1) * 2 > mask) Rehash(keys.Length * 2);
            Put(x, z, local);
            hashed++;
            ci = windowCells + local;
        }
        ref var c = ref At(ci);
        if (c.Start < 0)
        {
            c = new Cell { Start = AllocBlock(0) };
            liveCells++;
            if (x < minX) minX = x;
            if (x > maxX) maxX = x;
            if (z < minZ) minZ = z;
            if (z > maxZ) maxZ = z;
        }
        return ref c;
    }

    private void Put(int x, int z, int ci)
    {
        int i = Hash(x, z) & mask;
        while (values[i] >= 0) i = (i + 1) & mask;
        keys[i] = Key(x, z);
        values[i] = ci;
    }

    private void Rehash(int length)
    {
        var oldKeys = keys;
        var oldValues = values;
        keys = new long[length];
        values = new int[length];
        Array.Fill(values, -1);
        mask = length - 1;
        for (int i = 0; i < oldKeys.Length; i++)
            if (oldValues[i] >= 0) Put((int)(oldKeys[i] >> 32), (int)oldKeys[i], oldValues[i]);
    }

    /// <summary>Widens the window to the cells of a static item, with room to spare so a loading scene widens it only
    /// a few times; past 16 cells an item (and a million in all) the rest stays in the table. Cells keep their blocks;
    /// only their places move.</summary>
    private void CoverWindow(in Aabb box)
    {
        int x0 = CellOf(box.Min.X), z0 = CellOf(box.Min.Z), x1 = CellOf(box.Max.X), z1 = CellOf(box.Max.Z);
        if (windowW > 0 && InWindow(x0, z0) && InWindow(x1, z1)) return;
        long nx0, nz0, nx1, nz1;
        if (windowW > 0)
        {
            long padX = Math.Max(8, windowW / 2), padZ = Math.Max(8, windowH / 2);
            long wx1 = (long)windowX + windowW - 1, wz1 = (long)windowZ + windowH - 1;
            nx0 = Math.Min(windowX, x0 < windowX ? x0 - padX : windowX);
            nx1 = Math.Max(wx1, x1 > wx1 ? x1 + padX : wx1);
            nz0 = Math.Min(windowZ, z0 < windowZ ? z0 - padZ : windowZ);
            nz1 = Math.Max(wz1, z1 > wz1 ? z1 + padZ : wz1);
        }
        else { nx0 = x0 - 4L; nz0 = z0 - 4L; nx1 = x1 + 4L; nz1 = z1 + 4L; }
        long w = nx1 - nx0 + 1, h = nz1 - nz0 + 1;
        // A lone static far from the rest (something parked out of the way) stays in the table rather than
        // stretching the window over empty ground.
        if (w * h > Math.Min(MaxWindowCells, Math.Max(1 << 16, 16L * (Count + 1)))) return;

        var old = cells;
        int ox = windowX, oz = windowZ, oh = windowH, oldWindowCells = windowCells;
        windowX = (int)nx0; windowZ = (int)nz0; windowW = (int)w; windowH = (int)h; windowCells = (int)(w * h);
        cells = new Cell[windowCells];
        for (int i = 0; i < windowCells; i++) cells[i].Start = -1;
        for (int i = 0; i < oldWindowCells; i++)
        {
            if (old[i].Start < 0) continue;
            int x = ox + i / oh, z = oz + i % oh;
            cells[(x - windowX) * windowH + (z - windowZ)] = old[i];
        }
        // Cells from the table: into the window where it now reaches them, else kept outside.
        var oldOutside = outside;
        var oldKeys = keys;
        var oldValues = values;
        outside = new Cell[oldOutside.Length];
        keys = new long[oldKeys.Length];
        values = new int[oldKeys.Length];
        Array.Fill(values, -1);
        outsideCount = 0;
        hashed = 0;
        freeCellCount = 0;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldValues[i] < 0) continue;
            int x = (int)(oldKeys[i] >> 32), z = (int)oldKeys[i];
            var c = oldOutside[oldValues[i]];
            if (InWindow(x, z)) cells[(x - windowX) * windowH + (z - windowZ)] = c;
            else
            {
                outside[outsideCount] = c;
                Put(x, z, outsideCount++);
                hashed++;
            }
        }
    }

    private int NextMark()
    {
        if (++mark == int.MaxValue) { Array.Clear(marks); mark = 1; }
        return mark;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Floor(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f));

    public void Query<T>(in Aabb box, ref T visitor) where T : struct, IGridVisitor
    {
        int m = NextMark();
        for (int i = 0; i < largeCount; i++)
        {
            int it = large[i];
            if (entries[it].Box.Overlaps(box) && !visitor.Visit(it)) return;
        }
        if (liveCells == 0) return;
        int x0 = Math.Max(CellOf(box.Min.X), minX), z0 = Math.Max(CellOf(box.Min.Z), minZ);
        int x1 = Math.Min(CellOf(box.Max.X), maxX), z1 = Math.Min(CellOf(box.Max.Z), maxZ);
        bool single = x0 == x1 && z0 == z1;
        bool finite = box.IsFinite;
        int qy0 = Floor(box.Min.Y * QuantY), qy1 = Floor(box.Max.Y * QuantY) + 1;
        var items = pool;
        for (int x = x0; x <= x1; x++)
        {
            float ox = x * size;
            int qx0 = Floor((box.Min.X - ox) * Quant), qx1 = Floor((box.Max.X - ox) * Quant) + 1;
            for (int z = z0; z <= z1; z++)
            {
                int ci = Find(x, z);
                if (ci < 0) continue;
                ref var c = ref At(ci);
                if (c.Count == 0) continue;
                float oz = z * size;
                int qz0 = Floor((box.Min.Z - oz) * Quant), qz1 = Floor((box.Max.Z - oz) * Quant) + 1;
                for (int i = c.Start, end = c.Start + c.Count; i < end; i++)
                {
                    ref readonly var it = ref items[i];
                    int flags = it.Id;
                    int id = flags & IdMask;
                    if ((flags & (MovingFlag | ExactFlag)) == 0)
                    {
                        if (it.MinX > qx1 || it.MaxX < qx0 || it.MinZ > qz1 || it.MaxZ < qz0 || it.MinY > qy1 || it.MaxY < qy0) continue;
                        // Overlapping by more than the rounding on every side: the exact box overlaps too, unread.
                        bool surely = finite && it.MinX + Sure <= qx1 && it.MaxX - Sure >= qx0 && it.MinZ + Sure <= qz1
                            && it.MaxZ - Sure >= qz0 && it.MinY + Sure <= qy1 && it.MaxY - Sure >= qy0;
                        if (!surely && !entries[id].Box.Overlaps(box)) continue;
                    }
                    else if (!entries[id].Box.Overlaps(box)) continue;
                    if ((flags & MultiFlag) != 0 && !single)
                    {
                        if (marks[id] == m) continue;
                        marks[id] = m;
                    }
                    if (!visitor.Visit(id)) return;
                }
            }
        }
    }

    /// <summary>Walks the cells along a ray (unit dir) up to maxT and offers each item whose box the ray crosses, nearest cells first.</summary>
    public float RayCast<T>(Vector3 origin, Vector3 dir, float maxT, ref T visitor) where T : struct, IGridRayVisitor
    {
        int m = NextMark();
        Vector3 invDir = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        for (int i = 0; i < largeCount; i++)
        {
            int it = large[i];
            if (entries[it].Box.RayOverlaps(origin, invDir, maxT)) maxT = visitor.Visit(it, maxT);
        }
        if (liveCells == 0) return maxT;
        // Clip the ray to the used cells.
        var bounds = new Aabb(new Vector3(minX * size, float.MinValue, minZ * size), new Vector3((maxX + 1) * size, float.MaxValue, (maxZ + 1) * size));
        float t0 = 0f, t1 = maxT;
        if (!ClipXZ(origin, dir, bounds, ref t0, ref t1)) return maxT;
        Vector3 p = origin + dir * t0;
        int x = Math.Clamp(CellOf(p.X), minX, maxX), z = Math.Clamp(CellOf(p.Z), minZ, maxZ);
        int stepX = dir.X > 0f ? 1 : -1, stepZ = dir.Z > 0f ? 1 : -1;
        bool flatX = MathF.Abs(dir.X) < 1e-12f, flatZ = MathF.Abs(dir.Z) < 1e-12f;
        float nextX = flatX ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * size - origin.X) * invDir.X;
        float nextZ = flatZ ? float.PositiveInfinity : ((z + (stepZ > 0 ? 1 : 0)) * size - origin.Z) * invDir.Z;
        float dX = flatX ? float.PositiveInfinity : size * MathF.Abs(invDir.X);
        float dZ = flatZ ? float.PositiveInfinity : size * MathF.Abs(invDir.Z);
        while (true)
        {
            int ci = Find(x, z);
            if (ci >= 0)
            {
                ref var c = ref At(ci);
                var items = pool;
                float ox = x * size, oz = z * size;
                for (int i = c.Start, end = c.Start + c.Count; i < end; i++)
                {
                    ref readonly var it = ref items[i];
                    int flags = it.Id;
                    if ((flags & (MovingFlag | ExactFlag)) == 0)
                    {
                        var coarse = new Aabb(new Vector3(ox + it.MinX / Quant, it.MinY / QuantY, oz + it.MinZ / Quant),
                            new Vector3(ox + it.MaxX / Quant, it.MaxY / QuantY, oz + it.MaxZ / Quant));
                        if (!coarse.RayOverlaps(origin, invDir, maxT)) continue;
                    }
                    int id = flags & IdMask;
                    if (!entries[id].Box.RayOverlaps(origin, invDir, maxT)) continue;
                    if ((flags & MultiFlag) != 0)
                    {
                        if (marks[id] == m) continue;
                        marks[id] = m;
                    }
                    maxT = visitor.Visit(id, maxT);
                }
            }
            float next = MathF.Min(nextX, nextZ);
            // Whatever lies beyond the next border is farther than the best hit so far.
            if (next > maxT || next > t1) break;
            if (nextX < nextZ) { x += stepX; nextX += dX; if (x < minX || x > maxX) break; }
            else { z += stepZ; nextZ += dZ; if (z < minZ || z > maxZ) break; }
        }
        return maxT;
    }

    private static bool ClipXZ(Vector3 o, Vector3 d, in Aabb b, ref float t0, ref float t1)
    {
        for (int axis = 0; axis < 3; axis += 2)
        {
            float oi = axis == 0 ? o.X : o.Z, di = axis == 0 ? d.X : d.Z;
            float lo = axis == 0 ? b.Min.X : b.Min.Z, hi = axis == 0 ? b.Max.X : b.Max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float a = (lo - oi) / di, c = (hi - oi) / di;
            if (a > c) (a, c) = (c, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, c);
            if (t0 > t1) return false;
        }
        return true;
    }
}
