/*
 * Checks 3D rigid bodies against figures worked out by hand: forces, gravity, drag, friction,
 * bouncing, stacking, sleeping and fast shots. The tests build a fresh empty world, place objects
 * through the World helpers, set up the bodies, advance the host by frames or seconds and then
 * compare transforms, velocities and contact logs. A frame here is one step of 0.02 s, and many
 * expected numbers follow from that. Forces and transform changes take effect in the next step, so
 * a frame must run before their result can be read.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.PhysicsTests;

public class BodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg × 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² × 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_as_computed_by_hand(ForceMode mode, float expected)
    {
        using var host = World.Empty();
        var body = World.Ball("B", Vector3.Zero, gravity: false).GetComponent<Rigidbody>()!;
        // Two kilograms tells the modes that divide by mass (5 for Impulse) from those that do not
        // (10 for VelocityChange).
        body.Mass = 2f;
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(Vector3.Zero, body.Velocity); // forces act in the step
        host.Frame();
        Assert.Equal(expected, body.Velocity.X, 4);
        // The step changes the velocity first and then moves the body by the new velocity, so an
        // Impulse already gives 5 × 0.02 = 0.1 m in the first frame.
        Assert.Equal(expected * 0.02f, body.Transform.Position.X, 4);
        host.Frame();
        Assert.Equal(expected, body.Velocity.X, 4); // one-off: nothing added in the next step
    }

    [Fact]
    public void Gravity_drag_kinematic_and_frozen_axes()
    {
        using var host = World.Empty();
        var falling = World.Ball("Falling", new Vector3(0, 100, 0)).GetComponent<Rigidbody>()!;
        var dragged = World.Ball("Dragged", new Vector3(10, 0, 0), gravity: false).GetComponent<Rigidbody>()!;
        dragged.Drag = 5f;
        dragged.Velocity = new Vector3(1, 0, 0);
        var kinematic = World.Ball("Kinematic", new Vector3(20, 100, 0)).GetComponent<Rigidbody>()!;
        kinematic.IsKinematic = true;
        kinematic.AddForce(Vec3.Up * 1000f, ForceMode.Impulse);
        var frozen = World.Ball("Frozen", new Vector3(30, 100, 0)).GetComponent<Rigidbody>()!;
        frozen.Constraints = RigidbodyConstraints.FreezePositionY;
        frozen.AddForce(new Vector3(1, 1, 0), ForceMode.VelocityChange);

        // Ten steps are 0.2 s, so the falling speed is 9.81 × 0.2 = 1.962. The frozen body drifts
        // 1 × 0.2 m to x = 30.2, while its upward push and gravity must both be dropped.
        host.RunFrames(10);
        Assert.Equal(-9.81f * 0.2f, falling.Velocity.Y, 3);
        // Drag 5 over 0.02 s divides the velocity by 1 + 5 × 0.02 = 1.1 in a step, which leaves
        // about 0.386 after ten.
        Assert.Equal(MathF.Pow(1f / 1.1f, 10), dragged.Velocity.X, 4);
        Assert.Equal(new Vector3(20, 100, 0), kinematic.Transform.Position);
        Assert.Equal(100f, frozen.Transform.Position.Y, 4);
        Assert.Equal(30.2f, frozen.Transform.Position.X, 3);
    }

    [Fact]
    public void Kinematic_body_follows_MovePosition_and_pushes_a_dynamic_body()
    {
        using var host = World.Empty();
        var pusher = World.Box("Pusher", new Vector3(0, 0, 0), Vector3.One);
        var body = pusher.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var ball = World.Ball("Ball", new Vector3(1.2f, 0, 0), gravity: false).GetComponent<Rigidbody>()!;
        // The target advances 0.04 m a step, which is 2 m/s. The 0.2 m gap to the ball closes
        // after five steps and the other twenty push it.
        for (int i = 0; i < 25; i++)
        {
            body.MovePosition(new Vector3(0.04f * (i + 1), 0, 0));
            host.Frame();
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 4);
        Assert.True(ball.Transform.Position.X >= 1.95f, $"ball at {ball.Transform.Position.X}");
        Assert.True(ball.Velocity.X > 0f);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_dropped_body_comes_to_rest_on_the_ground_without_jitter(string shape)
    {
        using var host = World.Empty();
        World.Ground();
        var go = new GameObject("Dropped");
        go.Transform.Position = new Vector3(0, 4, 0);
        // The resting height of the centre above the ground at y = 0 is half the shape's vertical
        // extent: 0.6 / 2 = 0.3 for the box, the radius for the sphere and the lying capsule.
        float rest;
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.5f; rest = 0.5f; break;
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(1, 0.6f, 2); rest = 0.3f; break;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.Direction = 2; c.Radius = 0.4f; c.Height = 2f; rest = 0.4f; // lying down
                break;
        }
        var body = go.AddComponent<Rigidbody>();
        host.RunFor(3f);
        var heights = new List<float>();
        // One more second is sampled after settling, because the spread between highest and lowest
        // shows jitter that a single final height would hide.
        for (int i = 0; i < 50; i++) { host.Frame(); heights.Add(go.Transform.Position.Y); }
        Assert.InRange(heights[^1], rest - 0.02f, rest + 0.01f);
        Assert.True(heights.Max() - heights.Min() < 1e-4f, $"jitter {heights.Max() - heights.Min()}");
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.True(body.IsSleeping());
        Assert.True(Vector3.Transform(Vec3.Up, go.Transform.Rotation).Y > 0.999f, "stays upright");
    }

    [Fact]
    public void A_stack_of_boxes_settles_and_sleeps_without_drifting()
    {
        using var host = World.Empty();
        World.Ground();
        var boxes = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            // The crates start just touching, one metre apart in height, and each is set 0.05 m
            // further along X than the one before, so the stack leans without toppling.
            var b = World.Box("Crate" + i, new Vector3(0.05f * i, 0.5f + i, 0), Vector3.One);
            b.AddComponent<Rigidbody>();
            boxes.Add(b);
        }
        host.RunFor(4f);
        var settled = boxes.Select(b => b.Transform.Position).ToList();
        host.RunFor(2f);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(boxes[i].GetComponent<Rigidbody>()!.IsSleeping(), $"crate {i} asleep");
            // Exact equality holds only if the sleeping crates are not moved at all during the
            // extra two seconds.
            Assert.Equal(settled[i], boxes[i].Transform.Position);
            Assert.InRange(settled[i].Y, 0.5f + i - 0.03f, 0.5f + i + 0.005f);
            Assert.InRange(settled[i].X, 0.05f * i - 0.02f, 0.05f * i + 0.02f);
        }
    }

    [Fact]
    public void A_bouncy_ball_bounces_and_a_plain_one_does_not_and_OnCollisionEnter_comes_once()
    {
        using var host = World.Empty();
        World.Ground();
        var bouncy = World.Ball("Bouncy", new Vector3(0, 3, 0));
        bouncy.GetComponent<SphereCollider>()!.Material = new PhysicMaterial { Bounciness = 0.8f };
        var plain = World.Ball("Plain", new Vector3(5, 3, 0));
        var log = plain.AddComponent<ContactLog>();
        float bouncyLowest = 10f, bouncyAfter = 0f, plainAfter = 0f;
        bool bouncyLanded = false, plainLanded = false;
        for (int i = 0; i < 150; i++)
        {
            host.Frame();
            float by = bouncy.Transform.Position.Y, py = plain.Transform.Position.Y;
            // Heights count only after the first landing; otherwise the drop from 3 m would pass
            // for a bounce.
            if (by < 0.6f) bouncyLanded = true;
            if (bouncyLanded) bouncyAfter = MathF.Max(bouncyAfter, by);
            bouncyLowest = MathF.Min(bouncyLowest, by);
            if (py < 0.6f) plainLanded = true;
            else if (plainLanded) plainAfter = MathF.Max(plainAfter, py);
        }
        Assert.True(bouncyLowest > 0.3f, "does not sink into the ground");
        // A rebound factor of 0.4 on a 2.5 m fall gives a rise of 0.16 × 2.5 = 0.4 m, so the
        // centre should reach about 0.9.
        Assert.True(bouncyAfter > 0.8f, $"bounced to {bouncyAfter}"); // 0.8 against the ground's 0 averages to 0.4
        Assert.True(plainAfter < 0.7f, $"plain ball rose to {plainAfter}");
        Assert.Equal(["Collision:Ground"], log.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_shot_does_not_pass_a_thin_target(bool solidShot)
    {
        using var host = World.Empty();
        // At 4 m a step the shot would stand at 8 and then at 12, never inside the target's 9.5 to
        // 10.5, so testing the end positions alone would miss it.
        var target = World.Box("Target", new Vector3(10, 0, 0), new Vector3(1f, 2f, 2f), trigger: !solidShot);
        var targetLog = target.AddComponent<ContactLog>();
        var shot = World.Ball("Shot", new Vector3(0, 0, 0), radius: 0.1f, trigger: !solidShot, gravity: false);
        var shotLog = shot.AddComponent<ContactLog>();
        shot.GetComponent<Rigidbody>()!.Velocity = new Vector3(200, 0, 0); // 4 m per step
        host.RunFrames(10);
        if (solidShot)
        {
            Assert.True(shot.Transform.Position.X < 9.5f, $"stopped at {shot.Transform.Position.X}");
            Assert.Equal(["Collision:Shot"], targetLog.Calls);
        }
        else
        {
            Assert.Equal(["Enter:Shot", "Exit:Shot"], targetLog.Calls);
            Assert.Equal(["Enter:Target", "Exit:Target"], shotLog.Calls);
            Assert.True(shot.Transform.Position.X > 30f);
        }
    }

    [Theory]
    [InlineData(0.6f, 0.76f)]   // v² / (2 μ g) = 9 / (2 × 0.6 × 9.81)
    [InlineData(0f, 12f)]       // no friction: it keeps going (4 s × 3 m/s)
    public void A_box_pushed_along_the_ground_slides_as_far_as_friction_allows(float friction, float expected)
    {
        using var host = World.Empty();
        // Ground and crate get the same value, and the expected 0.76 m fits only if combining the
        // two gives 0.6 again; a product of 0.36 would let the crate slide about 1.27 m.
        World.Ground(size: 60f).GetComponent<Collider>()!.Material = new PhysicMaterial { DynamicFriction = friction, StaticFriction = friction };
        var box = World.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        box.GetComponent<Collider>()!.Material = new PhysicMaterial { DynamicFriction = friction, StaticFriction = friction };
        var body = box.AddComponent<Rigidbody>();
        host.RunFor(0.5f);
        body.Velocity = new Vector3(3, 0, 0);
        host.RunFor(4f);
        Assert.InRange(box.Transform.Position.X, expected * 0.9f, expected * 1.1f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 2);
    }

    [Fact]
    public void Bodies_collide_with_each_other()
    {
        using var host = World.Empty();
        var a = World.Ball("A", new Vector3(-2, 0, 0), gravity: false).GetComponent<Rigidbody>()!;
        var b = World.Ball("B", new Vector3(2, 0, 0), gravity: false).GetComponent<Rigidbody>()!;
        a.Velocity = new Vector3(3, 0, 0);
        b.Velocity = new Vector3(-3, 0, 0);
        host.RunFor(2f);
        // The balls start 4 m apart and close at 6 m/s, so they touch after about 0.5 s and the
        // rest of the run shows whether one gets through. Contact is at 1 m between centres; 0.98
        // allows 2 cm of overlap.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 0.98f, "never pass through");
        Assert.Equal(0f, a.Velocity.X + b.Velocity.X, 3); // momentum kept
        Assert.True(a.Velocity.X <= 0.01f);
    }

    [Fact]
    public void A_script_moving_a_transform_is_honoured_at_the_next_step()
    {
        using var host = World.Empty();
        var ground = World.Ground();
        var ball = World.Ball("Ball", new Vector3(0, 0.5f, 0));
        host.RunFor(1.5f);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping());
        // The ground moves away: the sleeping ball wakes and falls.
        ground.Transform.Position += new Vector3(100, 0, 0);
        host.RunFor(0.5f);
        // Half a second of free fall is about 1.23 m, which takes the centre from 0.5 to about
        // -0.73.
        Assert.True(ball.Transform.Position.Y < -0.5f);
        // A body put somewhere by a script continues from there.
        ball.Transform.Position = new Vector3(100, 3, 0);
        host.Frame();
        Assert.InRange(ball.Transform.Position.Y, 2.8f, 3.01f);
        // The ray passes 0.2 m beside the centre, within the radius, and must meet the ball before
        // the ground that now lies below it, so the shape used by queries has followed the
        // transform.
        Assert.True(Physics.Raycast(new Vector3(100, 10, 0.2f), Vec3.Down, out var hit, 20f) && hit.Collider!.GameObject.Name == "Ball");
    }
}
