/*
 * Drives NaN, infinite and overflowing values into 3D bodies, a static collider, 2D shapes and a
 * 2D query, and checks that the last good state survives. Where an object is to be misplaced, the
 * host runs first so that there is a finite place to return to; then the bad value is written, the
 * host steps again and the result is read back. The host's log is searched for a single
 * "non-finite" line that names the troubled object.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.PhysicsTests;

public class BadValueTests
{
    [Fact]
    public void Non_finite_input_never_spreads_the_body_keeps_its_state_and_one_line_names_it()
    {
        using var host = World.Empty();
        World.Ground();
        var bad = World.Ball("Troubled", new Vector3(0, 0.5f, 0));
        var good = World.Ball("Neighbour", new Vector3(1.2f, 0.5f, 0));
        var body = bad.GetComponent<Rigidbody>()!;
        host.RunFor(1f);
        Vector3 rest = bad.Transform.Position;

        body.AddForce(new Vector3(float.NaN, 0, 0));
        body.AddForce(new Vector3(float.PositiveInfinity, 0, 0), ForceMode.Impulse);
        body.Velocity = new Vector3(0, float.NegativeInfinity, 0);
        body.Mass = float.NaN;
        host.Frame();
        bad.Transform.Position = new Vector3(float.NaN, 1, 1);
        host.RunFrames(3);
        // Each of these two values is finite on its own; only their sum overflows to infinity, so
        // looking at the arguments one by one would not catch it.
        body.AddForce(new Vector3(float.MaxValue, 0, 0), ForceMode.VelocityChange);
        body.AddForce(new Vector3(float.MaxValue, 0, 0), ForceMode.VelocityChange);
        host.RunFrames(3);

        Assert.True(Mathf.IsFinite(bad.Transform.Position));
        Assert.True(Vector3.Distance(rest, bad.Transform.Position) < 0.01f, $"{bad.Transform.Position}");
        Assert.True(Mathf.IsFinite(body.Velocity));
        Assert.Equal(1f, body.Mass);
        Assert.True(Mathf.IsFinite(good.Transform.Position));
        Assert.Equal(0.5f, good.Transform.Position.Y, 2);
        // Six kinds of bad input over several frames must still leave one line, so the body is
        // reported once and not once per occurrence.
        var lines = host.Log.Texts.Where(t => t.Contains("non-finite")).ToList();
        Assert.Single(lines);
        Assert.Contains("'Troubled'", lines[0]);
    }

    [Fact]
    public void A_static_collider_moved_to_a_bad_place_keeps_its_last_shape()
    {
        using var host = World.Empty();
        var wall = World.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        host.Frame();
        wall.Transform.Position = new Vector3(0, float.NaN, 5);
        host.Frame();
        Assert.True(Physics.Raycast(Vector3.Zero, Vec3.Forward, out var hit));
        // The unit wall centred on z = 5 has its near face at 4.5, so the ray still meets the old
        // shape.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Single(host.Log.Texts, t => t.Contains("non-finite") && t.Contains("'Wall'"));
        var c2 = new GameObject("Circle").AddComponent<CircleCollider2D>();
        c2.Radius = float.NaN;
        Assert.Equal(0.5f, c2.Radius);
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(float.NaN, 0), 1f));
    }

    [Fact]
    public void A_2D_body_put_at_a_bad_place_goes_back_to_its_last_place_depth_included()
    {
        using var host = World.Empty();
        var puck = new GameObject("Puck");
        puck.Transform.Position = new Vector3(1, 2, 3);
        puck.AddComponent<CircleCollider2D>();
        puck.AddComponent<Rigidbody2D>().GravityScale = 0f;
        host.Frame();
        puck.Transform.Position = new Vector3(float.NaN, 2, float.NaN);
        host.Frame();
        // Gravity is off, so exactly the starting place is expected back, including z = 3, which
        // was overwritten with NaN as well.
        Assert.Equal(new Vector3(1, 2, 3), puck.Transform.Position);
        Assert.Single(host.Log.Texts, t => t.Contains("non-finite") && t.Contains("'Puck'"));
    }
}
