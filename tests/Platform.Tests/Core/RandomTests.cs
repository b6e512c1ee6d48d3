/*
 * Pins down the ranges and the repeatability of the seeded generator, Rng, and of the static
 * Random that a host seeds. Integer ranges leave out the upper bound and real ranges may reach
 * both ends. Fixed seeds make each run draw the same numbers, so the loops can't fail by chance.
 */
using Platform;

namespace Platform.Tests.Core;

public class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_the_rest(int min, int max)
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Each value must have turned up: for -2 and 2 those are -2, -1, 0 and 1, so 4. The widest
        // range here has only 4 values, and 2000 draws are ample.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 1)]
    public void An_empty_integer_range_gives_the_lower_bound(int min, int max)
        => Assert.Equal(min, new Rng(1).Range(min, max));

    [Fact]
    public void A_huge_integer_range_never_draws_the_upper_bound()
    {
        // The width of this range is 2^32 - 1, which doesn't fit an int, so a signed subtraction
        // of the bounds would overflow.
        var rng = new Rng(3);
        for (int i = 0; i < 10000; i++) Assert.NotEqual(int.MaxValue, rng.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(uint.MaxValue, 1f)]
    [InlineData(0x80000000u, 0.5f)]
    public void The_unit_real_reaches_both_ends(uint bits, float expected)
        => Assert.Equal(expected, Rng.ToUnit(bits), 1e-6f);

    [Fact]
    public void Real_ranges_stay_inside_both_ends_whatever_the_order()
    {
        var rng = new Rng(11);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(rng.Range(-1f, 2f), -1f, 2f);
            // Reversed bounds give the same interval, unlike integer ranges, where they count as
            // empty.
            Assert.InRange(rng.Range(2f, -1f), -1f, 2f);
        }
        Assert.Equal(4f, rng.Range(4f, 4f));
    }

    [Fact]
    public void The_same_seed_repeats_and_another_seed_differs()
    {
        static int[] Draw(int seed) { var r = new Rng(seed); return Enumerable.Range(0, 50).Select(_ => r.Range(0, 1000)).ToArray(); }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));

        using var host = new GameHost(new HostOptions { Seed = 42 });
        var first = Enumerable.Range(0, 50).Select(_ => Platform.Core.Random.Range(0, 1000)).ToArray();
        // The host's seed must give the static Random the same sequence as a separate Rng with
        // that seed.
        Assert.Equal(Draw(42), first);
        // Seeding again restarts the sequence from its first number.
        Platform.Core.Random.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => Platform.Core.Random.Range(0, 1000)).ToArray());
    }
}
