/*
 * Checks the answers of overlap, ray and sphere-cast queries against scenes whose distances can be
 * worked out by hand. Each test makes a host, places colliders, runs a frame and then queries the
 * static Physics class. QueryTests covers ordering, filters and odd input in small scenes, while
 * GridQueryTests uses City, a scene hundreds of metres wide, to exercise long rays and distant
 * moves.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.PhysicsTests;

public class QueryTests
{
    [Fact]
    public void OverlapSphere_lists_touching_colliders_in_the_order_they_joined_the_world()
    {
        using var host = World.Empty();
        // The near face is at x = 3.5, so the 3.6 sphere reaches this box by 0.1 although its
        // centre lies outside.
        World.Box("First", new Vector3(4, 0, 0), Vector3.One);
        World.Ball("Second", new Vector3(0.5f, 0, 0), gravity: false);
        World.Box("Trigger", new Vector3(0, 0, -2), Vector3.One, trigger: true);
        World.Box("Far", new Vector3(20, 0, 0), Vector3.One);
        var layered = World.Box("Layered", new Vector3(0, 2, 0), Vector3.One);
        layered.Layer = 9;
        var capsule = new GameObject("Capsule");
        capsule.Transform.Position = new Vector3(-3, 0, 0);
        capsule.AddComponent<CapsuleCollider>().Direction = 0;
        host.Frame();

        string[] Names(Collider[] cs) => cs.Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(["First", "Second", "Trigger", "Layered", "Capsule"], Names(Physics.OverlapSphere(Vector3.Zero, 3.6f)));
        // The mask clears bit 9, which drops "Layered", and Ignore drops "Trigger"; the order of
        // the rest is unchanged.
        Assert.Equal(["First", "Second", "Capsule"], Names(Physics.OverlapSphere(Vector3.Zero, 3.6f, ~(1 << 9), QueryTriggerInteraction.Ignore)));
        Assert.Empty(Physics.OverlapSphere(new Vector3(50, 50, 50), 1f));
        var buffer = new Collider[2];
        // Five colliders touch the sphere but the buffer holds two, so the result is the number
        // written, not the number touching.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 3.6f, buffer));
        Assert.Equal(["First", "Second"], Names(buffer));
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_into_an_array_or_the_callers_list()
    {
        using var host = World.Empty();
        // Created before "Near" so that creation order differs from distance order; the faces are
        // met at 3.5, 5.5 and 9.5, and "Beyond" at 29.5 is past the 20 m limit.
        World.Box("Far", new Vector3(0, 0, 10), Vector3.One);
        World.Box("Near", new Vector3(0, 0, 4), Vector3.One);
        World.Box("Trigger", new Vector3(0, 0, 6), Vector3.One, trigger: true);
        World.Box("Beyond", new Vector3(0, 0, 30), Vector3.One);
        host.Frame();

        string[] Names(IEnumerable<RaycastHit> hs) => hs.Select(h => h.Collider!.GameObject.Name).ToArray();
        Assert.Equal(["Near", "Trigger", "Far"], Names(Physics.RaycastAll(Vector3.Zero, Vec3.Forward, 20f)));
        // Starts with a default entry, which has no collider: if the query appended instead of
        // clearing, Names would fail on it.
        var list = new List<RaycastHit> { default };
        Physics.RaycastAll(Vector3.Zero, Vec3.Forward, list, 20f, triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(["Near", "Far"], Names(list)); // cleared first
        // A zero direction has no ray to follow; the list must still be emptied, not left with the
        // previous hits.
        Physics.RaycastAll(Vector3.Zero, Vector3.Zero, list);
        Assert.Empty(list);
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, Vec3.Back, 20f));
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        using var host = World.Empty();
        World.Box("Far", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        var nearGo = World.Box("Near", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        nearGo.Transform.Rotation = Quat.Euler(0, 0, 45); // about the ray: same face distance
        World.Ball("Behind", new Vector3(0, 0, -5), gravity: false);
        // The forward and backward rays start inside this ball, and the expected hits show that a
        // collider around the origin is not reported.
        var self = World.Ball("Self", Vector3.Zero, gravity: false);
        host.Frame();

        Assert.True(Physics.Raycast(Vector3.Zero, Vec3.Forward, out var hit, 100f));
        Assert.Equal("Near", hit.Collider!.GameObject.Name);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(4f, hit.Point.Z, 4);
        Assert.Equal(-1f, hit.Normal.Z, 4);
        Assert.Same(nearGo.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
        // The face is at 4, so a ray of 3.9 stops just short.
        Assert.False(Physics.Raycast(Vector3.Zero, Vec3.Forward, 3.9f));
        // Turned by 45 degrees, the 2 x 2 face reaches up to about 1.41, so y = 1.9 clears it yet
        // stays below the top of "Far" at 2.
        Assert.True(Physics.Raycast(new Vector3(0, 1.9f, 0), Vec3.Forward, out hit, 100f));
        Assert.Equal("Far", hit.Collider!.GameObject.Name); // passes over the turned box
        Assert.True(Physics.Raycast(new Vector3(0, 0, 20), Vec3.Back, out hit));
        Assert.Equal("Far", hit.Collider!.GameObject.Name);
        // Coming from z = 20, the ray meets the far side of the box at 10.5, hence 9.5.
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.True(Physics.Raycast(Vector3.Zero, Vec3.Back, out hit, 10f));
        Assert.Equal("Behind", hit.Collider!.GameObject.Name);
        Assert.NotNull(hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vec3.Forward, out _));
    }

    [Fact]
    public void Queries_see_a_static_collider_moved_by_a_script_after_the_step()
    {
        using var host = World.Empty();
        var wall = World.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        host.Frame();
        wall.Transform.Position = new Vector3(0, 0, 50);
        host.Frame();
        Assert.True(Physics.Raycast(Vector3.Zero, Vec3.Forward, out var hit));
        // The front face of the moved box is at 50 - 0.5; the empty overlap below shows that the
        // old place was given up.
        Assert.Equal(49.5f, hit.Distance, 4);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 5), 1f));
    }
}

public class GridQueryTests
{
    // A 600 m ground (kept in the list for very large colliders), a far post, a wide wall spanning many cells.
    private static GameHost City()
    {
        var host = World.Empty();
        World.Ground(size: 600f);
        World.Box("Post", new Vector3(-120, 5, -80), new Vector3(1, 10, 1));
        World.Box("Wall", new Vector3(0, 5, 60), new Vector3(100, 10, 1));
        host.Frame();
        return host;
    }

    [Theory]
    [InlineData(250f, 20f, 250f, 0f, -1f, 0f, "Ground", 20f)]
    [InlineData(0f, 1f, 0f, -120f, 0f, -80f, "Post", 143.62f)]
    [InlineData(-40f, 2f, 200f, 0f, 0f, -1f, "Wall", 139.5f)]
    [InlineData(-40f, 12f, 200f, 0f, 0f, -1f, "", 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0.01f, 0f, "", 0f)]
    public void Rays_cross_the_grid_to_the_nearest_hit(float ox, float oy, float oz, float dx, float dy, float dz, string name, float distance)
    {
        using var host = City();
        // The directions are not all unit length, yet distance is in metres: for the post, the
        // face at x = -119.5 is 119.5/120 of the 144.22 m to its centre, which gives 143.62.
        bool hit = Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var h, 1000f);
        // An empty name in the data stands for a miss, and the distance is then not compared. The
        // ray at y = 12 misses because the wall ends at y = 10.
        Assert.Equal(name != "", hit);
        if (!hit) return;
        Assert.Equal(name, h.Collider!.GameObject.Name);
        Assert.Equal(distance, h.Distance, 1);
    }

    [Fact]
    public void A_collider_moved_far_by_a_script_is_found_at_its_new_place_only()
    {
        using var host = City();
        var post = GameObject.Find("Post")!;
        post.Transform.Position = new Vector3(200, 5, 200);
        host.Frame();
        // The sphere's lowest point just touches the ground at y = 0, and touching counts as
        // overlap.
        Assert.Equal(["Ground", "Post"], Physics.OverlapSphere(new Vector3(200, 1, 200), 1f).Select(c => c.GameObject.Name));
        Assert.Equal(["Ground"], Physics.OverlapSphere(new Vector3(-120, 1, -80), 1f).Select(c => c.GameObject.Name));
        Assert.True(Physics.SphereCast(new Vector3(200, 5, 190), 0.5f, Vec3.Forward, out var h, 20f));
        Assert.Equal("Post", h.Collider!.GameObject.Name);
        // Distance is how far the sphere's centre travels: the face at 199.5 less the radius 0.5
        // less the start at 190 gives 9.
        Assert.Equal(9f, h.Distance, 2);
    }
}
