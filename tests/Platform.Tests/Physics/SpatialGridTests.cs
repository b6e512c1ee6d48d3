/*
 * Checks SpatialGrid against a brute-force scan: each box given to the grid is mirrored in a plain
 * collection, and the grid's answers are compared with testing all the mirrored boxes. The random
 * test inserts, moves and removes items and checks between these steps, so grid and mirror must
 * change together. The second test leaves its items in place and aims queries at their faces.
 */
using System.Numerics;
using Platform.Dynamics;
using Random = System.Random;

namespace Platform.Tests.PhysicsTests;

public class SpatialGridTests
{
    /// <summary>
    /// Both visits let the search run on, by returning true or the unchanged maxT, because the
    /// checks need the full set of offered items. Seen must be set first, since a default Collect
    /// holds a null list.
    /// </summary>
    private struct Collect : IGridVisitor, IGridRayVisitor
    {
        public List<int> Seen;
        public bool Visit(int item) { Seen.Add(item); return true; }
        public float Visit(int item, float maxT) { Seen.Add(item); return maxT; }
    }

    /// <summary>
    /// The centre lies within half of spread from around on each axis, and each side is 0.02 to
    /// maxSize + 0.02 long. With maxSize 0 the box is a tiny cube whose Min serves as a random
    /// point.
    /// </summary>
    private static Aabb RandomBox(Random rng, Vector3 around, float spread, float maxSize)
    {
        var c = around + new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * spread;
        var h = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()) * maxSize * 0.5f + new Vector3(0.01f);
        return new Aabb(c - h, c + h);
    }

    // Places where items live: the scene's area, beyond its edge, far out (where the coarse boxes give up), and a
    // few boxes wide enough for the large list.
    private static Aabb Anywhere(Random rng)
    {
        return rng.Next(10) switch
        {
            0 => RandomBox(rng, new Vector3(30_000f, 0f, -2_000f), 200f, 12f),
            1 => RandomBox(rng, new Vector3(2e6f, 5f, 2e6f), 100f, 8f),
            2 => RandomBox(rng, new Vector3(150f, -1f, 150f), 10f, 3_000f),
            3 => RandomBox(rng, new Vector3(150f, 2_500f, 150f), 40f, 6f),
            _ => RandomBox(rng, new Vector3(150f, 5f, 150f), 300f, 16f),
        };
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Box_and_ray_queries_offer_each_overlapping_item_once_while_items_come_move_and_go(int seed)
    {
        var rng = new Random(seed);
        var grid = new SpatialGrid(8f);
        var boxes = new Dictionary<int, Aabb>();
        var moving = new HashSet<int>();
        // Ids only count up, so a removed id never comes back for another box.
        int next = 0;

        void Check()
        {
            for (int q = 0; q < 40; q++)
            {
                var box = q % 4 == 0 ? Anywhere(rng) : RandomBox(rng, new Vector3(150f, 5f, 150f), 320f, 30f);
                var v = new Collect { Seen = new List<int>() };
                grid.Query(box, ref v);
                var expected = boxes.Where(kv => kv.Value.Overlaps(box)).Select(kv => kv.Key).Order().ToList();
                Assert.Equal(v.Seen.Count, v.Seen.Distinct().Count());
                Assert.Equal(expected, v.Seen.Order().ToList());
            }
            for (int q = 0; q < 20; q++)
            {
                var from = RandomBox(rng, new Vector3(150f, 5f, 150f), 400f, 0f).Min;
                var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, ((float)rng.NextDouble() - 0.5f) * 0.2f, (float)rng.NextDouble() - 0.5f));
                float maxT = 5f + (float)rng.NextDouble() * 200f;
                var v = new Collect { Seen = new List<int>() };
                grid.RayCast(from, dir, maxT, ref v);
                var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
                Assert.Equal(v.Seen.Count, v.Seen.Distinct().Count());
                // Checked in one direction only: a ray may offer items it misses, but must not
                // leave out one whose box it overlaps within maxT.
                foreach (var (id, b) in boxes)
                    if (b.RayOverlaps(from, inv, maxT)) Assert.Contains(id, v.Seen);
            }
        }

        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 150; i++)
            {
                bool isMover = rng.Next(3) == 0;
                var box = isMover ? RandomBox(rng, new Vector3(150f, 2f, 150f), 300f, 1.5f) : Anywhere(rng);
                grid.Insert(next, box, isMover);
                boxes[next] = box;
                if (isMover) moving.Add(next);
                next++;
            }
            Check();
            // Movers step a little or jump; some statics are moved by scripts; some items leave.
            foreach (int id in boxes.Keys.ToList())
            {
                var b = boxes[id];
                // Roll 0 removes any item and roll 1 makes any item jump up to about 300 on each
                // axis. Rolls 2 to 9 leave statics alone and shift movers by at most 1.5 on X and
                // Z.
                int roll = rng.Next(10);
                if (roll == 0) { grid.Remove(id); boxes.Remove(id); moving.Remove(id); continue; }
                if (!moving.Contains(id) && roll > 1) continue;
                var d = roll == 1 ? RandomBox(rng, Vector3.Zero, 600f, 0f).Min : new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f) * 3f;
                var moved = new Aabb(b.Min + d, b.Max + d);
                grid.Update(id, moved);
                boxes[id] = moved;
            }
            Check();
        }
        Assert.Equal(boxes.Count, grid.Count);
    }

    // Coarse boxes are rounded to a few centimetres, so a query whose face sits just inside, on or just outside an
    // item's face (on any axis, anywhere in a cell, near and far from the origin) must still get the exact answer.
    [Fact]
    public void Queries_grazing_an_item_get_the_exact_answer()
    {
        var rng = new Random(11);
        var grid = new SpatialGrid(8f);
        var boxes = new List<Aabb>();
        foreach (float at in new[] { 3f, 1_000f, 60_000f })
            for (int i = 0; i < 60; i++)
            {
                var box = RandomBox(rng, new Vector3(at, 4f, at), 40f, 6f);
                // The id equals the index the box is about to get in the list, so the expected ids
                // can come from an index range.
                grid.Insert(boxes.Count, box, moving: i % 5 == 0);
                boxes.Add(box);
            }
        // Near 60,000 floats are 1/256 apart, so on X and Z the gaps of 1e-3 and 1e-5 round away
        // and the faces coincide. The expected answer is worked out from the same rounded box, so
        // it still holds.
        float[] gaps = [-0.2f, -1f / 32, -1f / 64, -1e-3f, -1e-5f, 0f, 1e-5f, 1e-3f, 1f / 64, 1f / 32, 0.2f];
        int hits = 0, misses = 0;
        for (int q = 0; q < 4_000; q++)
        {
            var item = boxes[rng.Next(boxes.Count)];
            int axis = rng.Next(3);
            bool fromAbove = rng.Next(2) == 0;
            float gap = gaps[rng.Next(gaps.Length)];
            // A small box beside the item along one axis, its near face gap metres from the item's face (negative:
            // inside), overlapping the item across the other two axes.
            var min = Vector3.Lerp(item.Min, item.Max, 0.3f) - new Vector3((float)rng.NextDouble() * 2f);
            var max = Vector3.Lerp(item.Min, item.Max, 0.7f) + new Vector3((float)rng.NextDouble() * 2f);
            // With item.Max at 10, a gap of -0.2 from above gives a query from 9.8 to 10.8, which
            // overlaps; 0.2 gives 10.2 to 11.2, which misses this item.
            float face = fromAbove ? item.Max[axis] + gap : item.Min[axis] - gap;
            if (fromAbove) { min[axis] = face; max[axis] = face + 1f; }
            else { max[axis] = face; min[axis] = face - 1f; }
            var query = new Aabb(min, max);
            var v = new Collect { Seen = new List<int>() };
            grid.Query(query, ref v);
            var expected = Enumerable.Range(0, boxes.Count).Where(k => boxes[k].Overlaps(query)).ToList();
            Assert.Equal(expected, v.Seen.Order().ToList());
            if (expected.Count > 0) hits++; else misses++;
        }
        // Keeps the test from passing on queries that nearly all hit or nearly all miss.
        Assert.True(hits > 500 && misses > 500, $"{hits} hits, {misses} misses");
    }
}
