/*
 * Checks which trigger callbacks are sent, to whom and in what order, as bodies enter, stay in and
 * leave volumes. The tests attach ContactLog to one or both sides, run frames of one 0.02 s step
 * each, and compare the recorded calls. Besides plain movement they cover colliders that are
 * disabled, hidden, destroyed or ignored, and the list that Physics.CollidersInside returns.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.PhysicsTests;

public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_volume_twice_gets_enter_stay_exit_twice_on_both_sides()
    {
        using var host = World.Empty();
        var volume = World.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var volumeLog = volume.AddComponent<ContactLog>();
        var ball = World.Ball("Ball", new Vector3(-4, 0, 0), radius: 0.25f, gravity: false);
        var ballLog = ball.AddComponent<ContactLog>();
        var body = ball.GetComponent<Rigidbody>()!;
        // At 5 m/s a step covers 0.1 m. Contact lasts from x = -1.25 to 1.25, the volume's half
        // size plus the radius, so a pass takes about 25 steps, the first of which reports Enter
        // rather than Stay.
        body.Velocity = new Vector3(5, 0, 0);
        host.RunFor(1.6f);  // through to x = 4
        body.Velocity = new Vector3(-5, 0, 0);
        host.RunFor(1.6f);  // and back
        Assert.Equal(["Enter:Ball", "Stay*:Ball", "Exit:Ball", "Enter:Ball", "Stay*:Ball", "Exit:Ball"], volumeLog.Folded());
        Assert.Equal(["Enter:Volume", "Stay*:Volume", "Exit:Volume", "Enter:Volume", "Stay*:Volume", "Exit:Volume"], ballLog.Folded());
        // Inside for 2.5 m of 0.1 m steps.
        Assert.InRange(volumeLog.Calls.Count(c => c.StartsWith("Stay")), 40, 56);
    }

    [Fact]
    public void Callbacks_come_in_the_step_after_FixedUpdate_and_reach_disabled_scripts_and_the_body_object()
    {
        using var host = World.Empty();
        var volume = World.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        // Set before any contact, so the Enter expected below can only have reached a disabled
        // script.
        log.Enabled = false;
        var root = new GameObject("Enemy");
        root.Transform.Position = new Vector3(0, 5, 0);
        root.AddComponent<Rigidbody>().UseGravity = false;
        var rootLog = root.AddComponent<ContactLog>();
        var child = new GameObject("Hitbox");
        child.Transform.SetParent(root.Transform, false);
        // The collider sits on the child while the Rigidbody and the log are on the parent; this
        // split is what the two expected names tell apart.
        child.AddComponent<CapsuleCollider>();
        host.Frame();
        // The first frame ran with the body 5 m above, outside the volume, so the Enter comes from
        // this move.
        root.Transform.Position = Vector3.Zero;
        host.Frame();
        // The volume is told the object that holds the collider, "Hitbox", not the "Enemy" that
        // owns the body; the callback on the other side goes to the body's object.
        Assert.Equal(["Enter:Hitbox"], log.Calls);
        Assert.Equal(["Enter:Volume"], rootLog.Calls);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("hide object")]
    [InlineData("destroy object")]
    public void A_collider_leaving_the_world_inside_a_volume_sends_one_exit_to_the_other_side(string how)
    {
        using var host = World.Empty();
        var volume = World.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var volumeLog = volume.AddComponent<ContactLog>();
        var ball = World.Ball("Ball", Vector3.Zero, gravity: false);
        var ballLog = ball.AddComponent<ContactLog>();
        host.RunFrames(2);
        // The first step gives Enter and the second Stay, so the ball is known to be inside before
        // it is taken away.
        Assert.Equal(["Enter:Ball", "Stay:Ball"], volumeLog.Calls);
        switch (how)
        {
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "hide object": ball.SetActive(false); break;
            default: EngineObject.Destroy(ball); break;
        }
        // More frames than the exit needs, so a repeated Exit or a late Stay would show up in the
        // logs.
        host.RunFrames(3);
        // Destroy takes effect at the end of the frame, so the ball is still inside for that frame's step.
        string[] stays = how == "destroy object" ? ["Stay:Ball", "Stay:Ball"] : ["Stay:Ball"];
        Assert.Equal(["Enter:Ball", .. stays, "Exit:Ball"], volumeLog.Calls);
        // The ball's own scripts hear the exit only while its object is still active.
        string[] own = how switch
        {
            "disable collider" => ["Enter:Volume", "Stay:Volume", "Exit:Volume"],
            "hide object" => ["Enter:Volume", "Stay:Volume"],
            _ => ["Enter:Volume", "Stay:Volume", "Stay:Volume"],
        };
        Assert.Equal(own, ballLog.Calls);
        List<Collider> inside = new();
        // The volume's list of contents must drop the ball too, not just its callbacks.
        Assert.Equal(0, Physics.CollidersInside(volume.GetComponent<Collider>()!, inside));
    }

    [Fact]
    public void Switching_a_collider_off_and_on_between_steps_sends_the_exit_before_the_new_enter()
    {
        using var host = World.Empty();
        var volume = World.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        var ball = World.Ball("Ball", Vector3.Zero, gravity: false);
        host.Frame();
        var col = ball.GetComponent<Collider>()!;
        // At the next step the ball is inside just as before, so comparing positions alone would
        // give a Stay. The log must show that the collider left and joined again.
        col.Enabled = false;
        col.Enabled = true;
        host.Frame();
        Assert.Equal(["Enter:Ball", "Exit:Ball", "Enter:Ball"], log.Calls);
    }

    [Fact]
    public void Destroying_and_hiding_objects_inside_callbacks_is_safe()
    {
        using var host = World.Empty();
        var shots = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            // The shots are 0.1 apart and move 0.2 per step, so more than one can reach the enemy
            // in the same step, and callbacks may still be due when an earlier one destroys or
            // hides something.
            var s = World.Ball("Shot", new Vector3(-1 - i * 0.1f, 0, 0), radius: 0.2f, trigger: true, gravity: false);
            s.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);
            shots.Add(s);
        }
        var enemy = World.Box("Enemy", Vector3.Zero, Vector3.One, trigger: true);
        int hits = 0;
        var log = enemy.AddComponent<ContactLog>();
        log.OnEnter = (self, other) =>
        {
            hits++;
            EngineObject.Destroy(other.GameObject);
            // Hides the receiver from inside its own callback; the count of 3 below shows that the
            // last two shots send it no further Enter.
            if (hits == 3) self.GameObject.SetActive(false);
        };
        host.RunFor(1f);
        Assert.Equal(3, hits);
        Assert.False(enemy.ActiveInHierarchy);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Ignored_pairs_neither_collide_nor_trigger()
    {
        using var host = World.Empty();
        var ground = World.Ground();
        var ball = World.Ball("Ball", new Vector3(0, 2, 0));
        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        // Spans y = -4 to -2, right in the ball's path, so an empty log means the pair was ignored
        // and not that the ball missed.
        var volume = World.Box("Volume", new Vector3(0, -3, 0), new Vector3(2, 2, 2), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, volume.GetComponent<Collider>()!);
        // Asked with the two colliders in the opposite order from the call above: the ignored pair
        // has no direction.
        Assert.True(Physics.GetIgnoreCollision(volume.GetComponent<Collider>()!, ball.GetComponent<Collider>()!));
        host.RunFor(1.5f);
        // A ball of radius 0.5 held by the ground would rest near y = 0.5; below -5 it has also
        // passed the whole volume.
        Assert.True(ball.Transform.Position.Y < -5f, "fell through the ground");
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void Colliders_inside_a_volume_are_listed_in_world_order()
    {
        using var host = World.Empty();
        var volume = World.Box("Volume", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
        // The names refer to the switching below, not to creation: this ball is made first and
        // must stay first in the list.
        var late = World.Ball("Late", new Vector3(-2, 0, 0), gravity: false);
        var early = World.Ball("Early", new Vector3(2, 0, 0), gravity: false);
        // Re-enabling "Late" does not move it back: the order is that of first joining.
        late.SetActive(false);
        late.SetActive(true);
        host.Frame();
        var inside = new List<Collider>();
        Physics.CollidersInside(volume.GetComponent<Collider>()!, inside);
        Assert.Equal(["Late", "Early"], inside.Select(c => c.GameObject.Name));
    }
}
