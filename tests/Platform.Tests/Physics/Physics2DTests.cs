/*
 * Checks the 2D side of the physics: circle queries, bodies moved by velocity and gravity, trigger
 * events and landing on a floor. Circle places its objects at z = 3 while the boxes stay at z = 0,
 * so the tests also show that depth plays no part in overlap or contact. Log2D keeps the enter and
 * exit callbacks in the order they arrive and has to sit on the object whose events are wanted.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.PhysicsTests;

internal sealed class Log2D : Behaviour
{
    public readonly List<string> Calls = new();
    protected internal override void OnTriggerEnter2D(Collider2D other) => Calls.Add("Enter:" + other.GameObject.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Calls.Add("Exit:" + other.GameObject.Name);
}

public class Physics2DTests
{
    private static GameObject Circle(string name, Vector2 at, float r = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 3f);
        go.AddComponent<CircleCollider2D>().Radius = r;
        return go;
    }

    [Fact]
    public void OverlapCircle_finds_circles_and_boxes_in_world_order()
    {
        using var host = World.Empty();
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(3, 0, 0);
        box.Transform.Rotation = Quat.Euler(0, 0, 45);
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        Circle("Near", new Vector2(0.5f, 0));
        Circle("Far", new Vector2(10, 0));
        host.Frame();
        // Near lies closer to the query's centre, yet Box comes first: the results follow the
        // order in which the objects were made here, and the single query below returns the first
        // of them.
        Assert.Equal(["Box", "Near"], Physics2D.OverlapCircleAll(Vector2.Zero, 1.7f).Select(c => c.GameObject.Name));
        Assert.Equal("Box", Physics2D.OverlapCircle(Vector2.Zero, 1.7f)!.GameObject.Name);
        Assert.Equal(["Near"], Physics2D.OverlapCircleAll(Vector2.Zero, 1.5f).Select(c => c.GameObject.Name)); // the box corner reaches 3 - 1.41
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0, 20), 1f));
    }

    [Fact]
    public void A_2D_body_moves_by_its_velocity_and_gravity_and_reports_triggers()
    {
        using var host = World.Empty();
        var missile = Circle("Missile", new Vector2(-3, 0), 0.2f);
        var body = missile.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Velocity = new Vector2(5, 0);
        var log = missile.AddComponent<Log2D>();
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        var zoneLog = zone.AddComponent<Log2D>();
        host.RunFor(1f);
        // One second at 5 m/s takes the missile from -3 to 2, past the zone at the origin. The
        // zone has no body of its own, yet both sides must get their events.
        Assert.Equal(2f, missile.Transform.Position.X, 3);
        Assert.Equal(3f, missile.Transform.Position.Z); // z untouched
        Assert.Equal(["Enter:Zone", "Exit:Zone"], log.Calls);
        Assert.Equal(["Enter:Missile", "Exit:Missile"], zoneLog.Calls);

        body.GravityScale = 1f;
        host.RunFor(1f);
        Assert.Equal(-9.81f, body.Velocity.Y, 2);
    }

    [Fact]
    public void A_2D_body_lands_on_a_box()
    {
        using var host = World.Empty();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
        var ball = Circle("Ball", new Vector2(0, 3));
        var body = ball.AddComponent<Rigidbody2D>();
        host.RunFor(3f);
        // The floor's top is at 0, so the centre rests one radius above it. One decimal and a
        // speed of up to 0.5 m/s leave room for some remaining movement after landing.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.5f);
    }
}
