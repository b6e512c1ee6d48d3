/*
 * Checks the order in which InstanceBatches hands back keys and instances: each matrix carries a
 * number as its X translation, and Dump turns all batches into one text to compare.
 */
using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests;

public class InstanceBatchesTests
{
    private static Matrix4x4 M(float tag) => Matrix4x4.CreateTranslation(tag, 0, 0);

    private static string Dump(InstanceBatches<string> b)
    {
        var parts = new List<string>();
        for (int k = 0; k < b.Count; k++)
        {
            // M41 is the X translation that M set, so the tag comes back; the invariant culture
            // keeps the text alike on every machine.
            var items = b.Instances(k).ToArray().Select(m => m.M41.ToString(System.Globalization.CultureInfo.InvariantCulture));
            parts.Add($"{b.Key(k)}:{string.Join(",", items)}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void Keys_come_out_in_first_seen_order_each_with_its_instances_in_order_past_the_first_capacity_and_after_a_clear()
    {
        // Capacities of two: the third key and the fifth instance make the arrays grow mid-pass.
        var b = new InstanceBatches<string>(keyCapacity: 2, instanceCapacity: 2);
        // The keys are interleaved, so car's 1, 3 and 6 must be gathered from apart.
        foreach (var (key, tag) in new[] { ("car", 1f), ("man", 2f), ("car", 3f), ("tree", 4f), ("man", 5f), ("car", 6f) })
            b.Add(key, M(tag));
        Assert.Equal("car:1,3,6 man:2,5 tree:4", Dump(b));

        // Added after a read: read again, it is there in its place.
        b.Add("man", M(7));
        Assert.Equal("car:1,3,6 man:2,5,7 tree:4", Dump(b));

        b.Clear();
        Assert.Equal(0, b.Count);
        // Tree now comes before car, so an order left from before the clear would show.
        b.Add("tree", M(8));
        b.Add("car", M(9));
        Assert.Equal("tree:8 car:9", Dump(b));
    }

    [Fact]
    public void A_key_taken_without_instances_keeps_its_place_and_has_none()
    {
        var b = new InstanceBatches<string>();
        b.Touch("car");
        b.Add("man", M(1));
        // Touching a key already there must neither move it nor add an instance.
        b.Touch("man");
        b.Add("car", M(2));
        Assert.Equal("car:2 man:1", Dump(b));
        b.Clear();
        b.Touch("tree");
        b.Add("man", M(3));
        Assert.Equal("tree: man:3", Dump(b));
    }
}
