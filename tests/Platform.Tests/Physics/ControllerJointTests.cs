/*
 * Covers the character controller and the hinge joint. The controller tests make many small Move
 * calls in a row and read back the position, IsGrounded and the collision flags straight away,
 * without a host frame between the calls, except where trigger events are wanted. The hinge tests
 * instead set a motor or limits and let the host run, since the joint acts on its body during the
 * physics step. Expected positions come from the geometry: the face of an obstacle minus the
 * capsule's radius, or a surface plus half its height.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.PhysicsTests;

public class ControllerJointTests
{
    private static CharacterController Walker(Vector3 feet)
    {
        var go = new GameObject("Hero");
        go.Transform.Position = feet + new Vector3(0, 1f, 0); // a 2 m capsule centred on the object
        return go.AddComponent<CharacterController>();
    }

    [Fact]
    public void A_controller_stands_on_the_ground_stops_at_a_wall_and_slides_along_it()
    {
        using var host = World.Empty();
        World.Ground();
        World.Box("Wall", new Vector3(3, 2, 0), new Vector3(1, 4, 20));
        var cc = Walker(new Vector3(0, 0.2f, 0));
        host.Frame();

        var flags = cc.Move(new Vector3(0, -0.5f, 0));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
        Assert.Equal(1f, cc.Transform.Position.Y, 2);

        for (int i = 0; i < 40; i++) flags = cc.Move(new Vector3(0.2f, -0.05f, 0.1f)); // into the wall, and along it
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.X, 2.0f, 2.01f); // wall face at 2.5, radius 0.5
        // Forty moves ask for 8 m into the wall and 4 m along it. The whole 4 m must survive, so
        // being blocked may not slow the slide.
        Assert.Equal(4f, cc.Transform.Position.Z, 2);
        Assert.Equal(1f, cc.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void A_controller_climbs_a_ledge_up_to_its_step_offset(float ledge, bool climbs)
    {
        using var host = World.Empty();
        World.Ground();
        World.Box("Step", new Vector3(3, ledge / 2, 0), new Vector3(2, ledge, 4));
        var cc = Walker(Vector3.Zero);
        cc.StepOffset = 0.3f;
        host.Frame();
        // Thirty moves ask for 3 m. The step spans x = 2 to 4, so a climbing capsule ends on top
        // of it near x = 3, while a blocked one stops at 2 - 0.5 = 1.5.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0.1f, -0.05f, 0));
        if (climbs)
        {
            Assert.True(cc.Transform.Position.X > 2.9f);
            Assert.Equal(1f + ledge, cc.Transform.Position.Y, 2);
        }
        else
        {
            Assert.InRange(cc.Transform.Position.X, 1.45f, 1.51f);
            Assert.Equal(1f, cc.Transform.Position.Y, 2);
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)] // steeper than the 45° slope limit: its low contact must not pass for a step
    public void A_controller_walks_up_slopes_within_its_limit_only(float angle, bool climbs)
    {
        using var host = World.Empty();
        World.Ground();
        var ramp = World.Box("Ramp", Vector3.Zero, new Vector3(10, 1, 6));
        float a = angle * Mathf.Deg2Rad;
        ramp.Transform.Rotation = Quat.Euler(0, 0, angle);
        // This puts the lower edge of the ramp's upper face just under the ground near x = 2, at
        // about (1.75, -0.07) for 30°, so there is no lip at the foot that would act as a ledge.
        ramp.Transform.Position = new Vector3(2 + 5 * MathF.Cos(a), 5 * MathF.Sin(a) - 0.5f, 0);
        var cc = Walker(Vector3.Zero);
        host.Frame();
        // Sixty moves ask for 4.8 m. The 0.2 m downward part is more than the 0.046 m a 30° slope
        // rises in one move, so the controller is kept pressed to the surface.
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0.08f, -0.2f, 0));
        if (climbs)
        {
            Assert.InRange(cc.Transform.Position.X, 4.7f, 4.9f);
            Assert.True(cc.Transform.Position.Y > 2.5f, $"climbed to {cc.Transform.Position.Y}");
        }
        else
        {
            Assert.True(cc.Transform.Position.X < 2f, $"stopped at {cc.Transform.Position.X}");
            Assert.True(cc.Transform.Position.Y < 1.3f);
            Assert.True((cc.Flags & CollisionFlags.Sides) != 0);
        }
    }

    [Fact]
    public void A_controller_walks_into_trigger_volumes()
    {
        using var host = World.Empty();
        var volume = World.Box("Zone", new Vector3(3, 1, 0), new Vector3(1, 2, 2), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        var cc = Walker(Vector3.Zero);
        // The 6 m walk starts outside the zone, which spans x = 2.5 to 3.5, and ends beyond it.
        // The frame after each move lets the step see the new place and send the events.
        for (int i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0.1f, 0, 0));
            host.Frame();
        }
        Assert.Equal(["Enter:Hero", "Stay*:Hero", "Exit:Hero"], log.Folded());
    }

    [Fact]
    public void A_hinge_motor_turns_its_body_about_the_axis_and_only_while_on()
    {
        using var host = World.Empty();
        var fan = World.Box("Fan", new Vector3(0, 2, 0), new Vector3(3, 0.2f, 0.5f));
        var body = fan.AddComponent<Rigidbody>();
        body.UseGravity = true;
        var hinge = fan.AddComponent<HingeJoint>();
        hinge.Axis = Vec3.Up;
        // Setting the motor does not start it; UseMotor is a separate switch, and the first half
        // second checks that the fan stays still without it, under gravity.
        hinge.Motor = new JointMotor(90f, 100f);
        host.RunFor(0.5f);
        Assert.Equal(0f, hinge.Velocity, 1); // motor off: it hangs still
        hinge.UseMotor = true;
        host.RunFor(2f);
        Assert.Equal(90f, hinge.Velocity, 0);
        // The hinge gives its velocity in degrees and the body in radians: 90° a second is about
        // 1.571.
        Assert.Equal(90f * Mathf.Deg2Rad, body.AngularVelocity.Y, 2);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), fan.Transform.Position) < 0.01f, $"stays on its pivot: {fan.Transform.Position}");
        Assert.True(Vector3.Transform(Vec3.Up, fan.Transform.Rotation).Y > 0.999f, "turns about the axis only");
        float before = hinge.Angle;
        host.Frame();
        Assert.True(hinge.Angle != before);

        hinge.Motor = new JointMotor(-45f, 100f);
        host.RunFor(1f);
        Assert.Equal(-45f, hinge.Velocity, 0);
        hinge.UseMotor = false;
        // Switching the motor off only ends the drive; the angular drag is there to bring the fan
        // to a halt.
        body.AngularDrag = 5f;
        host.RunFor(3f);
        Assert.Equal(0f, hinge.Velocity, 0);
    }

    [Fact]
    public void A_hinge_motor_stops_at_the_limits()
    {
        using var host = World.Empty();
        var door = World.Box("Door", new Vector3(0, 2, 0), new Vector3(1, 2, 0.1f));
        door.AddComponent<Rigidbody>().UseGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.Axis = Vec3.Up;
        // The anchor is in the door's local space. For a door 1 m wide at (0, 2, 0) it is the
        // world point (-0.5, 2, 0), which the last check expects to stay in place.
        hinge.Anchor = new Vector3(-0.5f, 0, 0); // hung on its left edge
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-10f, 45f);
        hinge.Motor = new JointMotor(90f, 100f);
        hinge.UseMotor = true;
        // At 90° a second the 45° limit is reached in about half a second, so the rest of the run
        // shows that it holds against a motor that is still on.
        host.RunFor(2f);
        Assert.Equal(45f, hinge.Angle, 0);
        Assert.Equal(0f, hinge.Velocity, 0);
        hinge.Motor = new JointMotor(-90f, 100f);
        host.RunFor(2f);
        Assert.Equal(-10f, hinge.Angle, 0);
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 2, 0), door.Transform.TransformPoint(hinge.Anchor)) < 0.01f, "stays on its pivot");
    }
}
