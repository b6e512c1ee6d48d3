using Desktop.Rendering;

namespace Desktop.Tests;

public class ChunkPagesTests
{
    [Fact]
    public void Freed_ranges_merge_so_the_whole_capacity_fits_again_and_a_double_free_is_refused()
    {
        var a = new SpanAllocator(100);
        int x = a.Allocate(30), y = a.Allocate(30), z = a.Allocate(40);
        Assert.Equal((0, 30, 60), (x, y, z));
        Assert.Equal(-1, a.Allocate(1));
        // Freed out of order: the middle last, so it must join both neighbours.
        a.Free(x, 30);
        a.Free(z, 40);
        Assert.Equal(40, a.Largest);
        a.Free(y, 30);
        Assert.Equal((100, 0), (a.Largest, a.Used));
        Assert.Equal(0, a.Allocate(100));
        a.Free(0, 100);
        Assert.Throws<InvalidOperationException>(() => a.Free(10, 5));
        Assert.Equal(0, a.Used);
    }

    [Fact]
    public void Parts_fill_a_page_then_spill_into_a_new_one_and_freed_room_is_used_first()
    {
        var space = new PageSpace(pageVertices: 100, pageIndices: 300);
        var a = space.Place(60, 250);
        var b = space.Place(60, 100); // vertices do not fit beside a
        var c = space.Place(30, 150); // its vertices would fit in page 0, its indices not
        Assert.Equal((0, 1, 1), (a.Page, b.Page, c.Page));
        Assert.Equal((0, 0, 60, 100), (a.IndexStart, b.IndexStart, c.VertexStart, c.IndexStart));
        var big = space.Place(500, 10); // larger than a page: a page of its own size
        Assert.Equal((2, (500, 300)), (big.Page, space.Size(2)));
        space.Free(a);
        var d = space.Place(100, 300);
        Assert.Equal((0, 0, 0), (d.Page, d.VertexStart, d.IndexStart));
        Assert.Equal(3, space.Pages);
    }

    [Fact]
    public void Draw_lists_group_by_look_in_first_seen_order_and_join_ranges_that_touch()
    {
        var list = new ChunkDrawList();
        ChunkLook faceted = new(0, true, 0, false), lit = new(0, false, 0, false), otherPage = new(1, true, 0, false);
        for (int round = 0; round < 2; round++)
        {
            list.Clear();
            list.Add(faceted, null, 0, 30);
            list.Add(lit, null, 100, 6);
            list.Add(faceted, null, 30, 12); // follows on: the same range grows
            list.Add(faceted, null, 90, 3);
            list.Add(otherPage, null, 30, 12);
            list.Add(lit, null, 500, 0); // nothing to draw
            // More ranges than the lists start with.
            for (int i = 0; i < 40; i++) list.Add(lit, null, 1000 + 10 * i, 3);

            Assert.Equal(3, list.Groups);
            var f = list[0];
            Assert.Equal(faceted, f.Look);
            Assert.Equal(new[] { 42, 3 }, f.Counts[..f.Count]);
            Assert.Equal(new[] { 0, 90 }, Enumerable.Range(0, f.Count).Select(f.IndexStart));
            var l = list[1];
            Assert.Equal((lit, 41, 6, 1000), (l.Look, l.Count, l.Counts[0], l.IndexStart(1)));
            Assert.Equal(4 * 1390, l.Offsets[40]);
            Assert.Equal(otherPage, list[2].Look);
        }
    }

    [Fact]
    public void A_look_taken_without_parts_keeps_its_place_so_the_looks_after_it_draw_in_the_same_order()
    {
        // What is left out of a view (behind the buildings) must not move the looks after it: their order decides which
        // of two surfaces at one depth shows.
        var walls = new ChunkLook(0, true, 0, false);
        var windows = new ChunkLook(0, false, 7, false);
        var list = new ChunkDrawList();
        list.Touch(walls, null);
        list.Add(windows, null, 0, 6);
        list.Add(walls, null, 60, 12);
        list.Touch(windows, null);
        Assert.Equal(2, list.Groups);
        Assert.Equal(walls, list[0].Look);
        Assert.Equal(1, list[0].Count);
        Assert.Equal(windows, list[1].Look);
        Assert.Equal(1, list[1].Count);
    }

    [Fact]
    public void Parts_drawn_afterwards_under_a_strict_depth_test_go_backwards_so_ties_fall_as_in_one_forward_pass()
    {
        // The city's looks came walls, then windows, then roofs; the ground's parts came in the order road, kerb, lawn.
        ChunkLook walls = new(0, true, 0, false), windows = new(0, false, 7, false), roofs = new(1, true, 0, false);
        var city = new ChunkDrawList();
        city.Touch(walls, null);
        city.Add(windows, null, 0, 6);
        city.Add(roofs, null, 0, 6);
        var ground = new List<(ChunkLook, Platform.Rendering.Texture?, int, int)> { (walls, null, 100, 12), (windows, null, 50, 6), (walls, null, 300, 6) };

        var last = new ChunkDrawList();
        for (int round = 0; round < 2; round++)
        {
            last.Backwards(city, ground);
            // Forward, the walls' parts (road, lawn) would go first, then the kerb with the windows.
            Assert.Equal(new[] { roofs, windows, walls }, Enumerable.Range(0, last.Groups).Select(i => last[i].Look));
            Assert.Equal(0, last[0].Count);
            Assert.Equal(new[] { 50 }, Enumerable.Range(0, last[1].Count).Select(last[1].IndexStart));
            Assert.Equal(new[] { 300, 100 }, Enumerable.Range(0, last[2].Count).Select(last[2].IndexStart));
        }
    }
}
