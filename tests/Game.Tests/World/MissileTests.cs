/*
 * Checks how homing missiles search, steer, lose a target, expire and go back to a pool, by
 * stepping small scenes a few frames at a time. The tests build their scene in the callback given
 * to Fixture.Host, and the locals it fills are declared outside so that the assertions can reach
 * them. Target and Missile are the shared builders; the 2D test puts its own objects together, and
 * the pooling test gets its missile from a launcher with a template. After that a test steps the
 * host and reads the missile's Target, its body's velocity or its event counts.
 */
using System.Numerics;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.World;

public class MissileTests
{
    /// <summary>
    /// The default tag equals the m_targetTag that Missile sets, so a target is wanted unless a
    /// test passes another tag. The collider is there to be found by a physics overlap query.
    /// </summary>
    private static GameObject Target(Vector3 at, string tag = "Player")
    {
        var go = new GameObject("Target" + at) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return go;
    }

    /// <summary>
    /// The object stays inactive while it is put together, so the default fields, and then whatever
    /// set changes, are in place before SetActive(true) lets the missile run. Because set runs
    /// last, a test can override any of the defaults.
    /// </summary>
    private static SmartMissile3D Missile(Vector3 velocity, Action<SmartMissile3D>? set = null)
    {
        var go = new GameObject("Missile");
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var m = go.AddComponent<SmartMissile3D>();
        m.m_targetTag = "Player";
        m.m_searchRange = 30f;
        m.m_guidanceIntensity = 2f;
        set?.Invoke(m);
        // Points the nose, and with it the search cone, along the flight. A zero velocity gives no
        // direction to look in, so a missile at rest keeps its default rotation.
        if (velocity.LengthSquared() > 0) go.Transform.Rotation = Quat.LookRotation(velocity);
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// The target stands about 39 degrees to the right (12 across, 15 ahead) and 19 m off, inside
    /// the 30 m range. Velocity starts with X at 0, so an X above 3 can only come from steering.
    /// </summary>
    [Fact]
    public void A_missile_turns_toward_its_target_and_its_speed_never_grows()
    {
        SmartMissile3D m = null!;
        using var host = Fixture.Host(() => { Target(new Vector3(12, 0, 15)); m = Missile(new Vector3(0, 0, 10)); });
        var body = m.GetComponent<Rigidbody>()!;
        float last = 10f;
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            float speed = body.Velocity.Length();
            // Compared with the frame before and not with the starting 10, so a speed that dips
            // and climbs back fails too; the 1e-4 absorbs rounding.
            Assert.True(speed <= last + 1e-4f, $"step {i}: {last} -> {speed}");
            last = speed;
        }
        Assert.NotNull(m.Target);
        Assert.True(body.Velocity.X > 3f, "it never turned");
    }

    /// <summary>
    /// The half angle is an integer division: 90 gives 45, so 44 is inside and 45 itself is
    /// outside; 91 also gives 45, so 45.3 is outside; 92 gives 46, so 45.7 is inside.
    /// </summary>
    [Theory]
    [InlineData(90, 44f, true)]
    [InlineData(90, 45f, false)]
    [InlineData(91, 45.3f, false)]
    [InlineData(92, 45.7f, true)]
    public void The_cone_is_half_the_search_angle_in_whole_degrees_and_its_edge_is_outside(int searchAngle, float offAxis, bool found)
    {
        SmartMissile3D m = null!;
        float a = offAxis * MathF.PI / 180f;
        using var host = Fixture.Host(() => { Target(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 10f); m = Missile(new Vector3(0, 0, 5), x => x.m_searchAngle = searchAngle); });
        // One step: the search. Later steps move the missile on, which widens the angle.
        host.RunFrames(1);
        Assert.Equal(found, m.Target != null);
    }

    /// <summary>
    /// The target is first taken 8 m ahead, then moved 60 m behind, out of both the cone and the 30
    /// m range, so only m_canLooseTarget = false can keep it. Destroying it clears Target without
    /// raising the lost event.
    /// </summary>
    [Fact]
    public void A_target_that_cannot_be_lost_is_held_behind_the_missile_until_it_is_destroyed()
    {
        SmartMissile3D m = null!;
        GameObject t = null!;
        int lost = 0;
        using var host = Fixture.Host(() =>
        {
            t = Target(new Vector3(0, 0, 8));
            m = Missile(new Vector3(0, 0, 10), x => x.m_canLooseTarget = false);
            m.m_onTargetLost.AddListener(() => lost++);
        });
        host.RunFrames(2);
        Assert.Same(t.Transform, m.Target);
        t.Transform.Position = new Vector3(0, 0, -60);
        host.RunFrames(10);
        Assert.Same(t.Transform, m.Target);
        EngineObject.Destroy(t);
        host.RunFrames(2);
        Assert.Null(m.Target);
        Assert.Equal(0, lost);
    }

    [Fact]
    public void A_target_that_leaves_the_cone_is_lost_with_the_event_and_the_search_starts_again()
    {
        SmartMissile3D m = null!;
        GameObject t = null!;
        int found = 0, lost = 0;
        using var host = Fixture.Host(() =>
        {
            t = Target(new Vector3(0, 0, 8));
            m = Missile(new Vector3(0, 0, 10));
            m.m_onNewTargetFound.AddListener(() => found++);
            m.m_onTargetLost.AddListener(() => lost++);
        });
        host.RunFrames(2);
        Assert.Equal(1, found);
        // Still within the 30 m range but just over 90 degrees off the nose, since the missile has
        // moved a little past z = 0. It is the cone that loses it, not the distance.
        t.Transform.Position = new Vector3(20, 0, 0);
        host.RunFrames(2);
        Assert.Null(m.Target);
        Assert.Equal(1, lost);
    }

    /// <summary>
    /// The expected target is read from the same kind of query the name speaks of, so the test does
    /// not depend on which of the two is listed first. The Enemy at 3 m is nearest of the three and
    /// must be passed over for its tag.
    /// </summary>
    [Fact]
    public void Of_two_tagged_objects_in_range_the_first_one_the_query_lists_is_taken_even_if_farther()
    {
        SmartMissile3D m = null!;
        using var host = Fixture.Host(() =>
        {
            Target(new Vector3(1, 0, 20));
            Target(new Vector3(-1, 0, 6));
            Target(new Vector3(0, 0, 3), tag: "Enemy");
            // Nearly still, so the query made below from its position covers the same objects as
            // the missile's own search, yet with a direction to look in.
            m = Missile(new Vector3(0, 0, 0.001f));
        });
        host.RunFrames(1);
        var first = Physics.OverlapSphere(m.Transform.Position, 30f).First(c => c.GameObject.CompareTag("Player"));
        host.RunFrames(1);
        Assert.Same(first.Transform, m.Target);
    }

    /// <summary>
    /// After one second a lifetime of 0.5 has run out, while 0 and -1 switch the limit off.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(0.5f, false)]
    public void The_missile_lives_its_lifetime_and_a_lifetime_of_zero_or_less_means_for_ever(float life, bool alive)
    {
        SmartMissile3D m = null!;
        using var host = Fixture.Host(() => m = Missile(new Vector3(0, 0, 1), x => x.m_lifeTime = life));
        host.RunFor(1f);
        Assert.Equal(alive, !m.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Steering may turn a velocity but not create one, even with a target 5 m ahead. Exact
    /// equality also catches a NaN from normalising a zero vector.
    /// </summary>
    [Fact]
    public void A_missile_at_rest_stays_at_rest_whatever_it_holds()
    {
        SmartMissile3D m = null!;
        using var host = Fixture.Host(() => { Target(new Vector3(0, 0, 5)); m = Missile(Vector3.Zero); });
        host.RunFor(1f);
        Assert.Equal(Vector3.Zero, m.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void The_2d_missile_searches_and_steers_in_the_x_y_plane_and_keeps_its_z()
    {
        SmartMissile2D m = null!;
        using var host = Fixture.Host(() =>
        {
            var t = new GameObject("Craft") { Tag = "Player" };
            // Far off in z: the plane's distance counts, not the 3D one.
            t.Transform.Position = new Vector3(4, 8, 40);
            t.AddComponent<CircleCollider2D>().Radius = 0.5f;
            t.AddComponent<Rigidbody2D>().GravityScale = 0f;
            var go = new GameObject("Missile2D");
            go.SetActive(false);
            go.Transform.Position = new Vector3(0, 0, 2);
            var body = go.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            body.Velocity = new Vector2(0, 8);
            // Forward goes along +Y, the way it flies. An up vector of +Y would be parallel to
            // that and leave the roll open, so up is given as -Z.
            go.Transform.Rotation = Quat.LookRotation(new Vector3(0, 1, 0), new Vector3(0, 0, -1));
            m = go.AddComponent<SmartMissile2D>();
            m.m_targetTag = "Player";
            m.m_guidanceIntensity = 1f;
            go.SetActive(true);
        });
        host.RunFrames(2);
        Assert.NotNull(m.Target);
        var body = m.GetComponent<Rigidbody2D>()!;
        host.RunFrames(15);
        Assert.True(body.Velocity.X > 1f, $"it never turned: {body.Velocity}");
        Assert.True(body.Velocity.Length() <= 8f + 1e-3f);
        Assert.Equal(2f, m.Transform.Position.Z, 0.001f);
    }

    [Fact]
    public void A_pooled_missile_flies_its_next_life_fresh_and_its_old_launcher_lets_it_go()
    {
        GameObject template = null!;
        MissileLauncher launcher = null!;
        using var host = Fixture.Host(() =>
        {
            var target = Target(new Vector3(0, 0, 30));
            template = GameObject.CreateTemplate("HomingMissile");
            template.AddComponent<Rigidbody>().UseGravity = false;
            var c = template.AddComponent<SphereCollider>();
            c.Radius = 0.3f; c.IsTrigger = true;
            var sm = template.AddComponent<SmartMissile3D>();
            sm.m_targetTag = "Player"; sm.m_searchRange = 45f; sm.m_searchAngle = 120;
            template.AddComponent<HazardHit>().EndsOnWall = true;
            template.AddComponent<ShotDown>();
            var go = new GameObject("Launcher");
            launcher = go.AddComponent<MissileLauncher>();
            // With one missile allowed in flight, the launcher holds a single entry to follow
            // through both lives.
            launcher.Missile = template; launcher.Target = target; launcher.Interval = 0.1f; launcher.Reach = 100f; launcher.MaxInFlight = 1;
        });
        var pool = ObjectPool.For(template);
        Assert.True(host.RunUntil(() => launcher.Fired == 1, 2f));
        var missile = launcher.Missiles[0];
        launcher.Missile = null; // no more from it
        host.RunFrames(5);
        Assert.NotNull(missile.GetComponent<SmartMissile3D>()!.Target);

        // Shot down: it goes back to the pool.
        var bolt = Fixture.Touching(Tags.Bullet);
        // Put far from the scene, so the hit comes from the Enter call below and not from physics.
        bolt.Transform.Position = new Vector3(500, 0, 500);
        Fixture.Enter(missile.GetComponent<ShotDown>()!, bolt);
        host.RunFrames(1);
        Assert.Equal(1, pool.FreeCount);

        // Taken again (for another launcher) before this one looked: this one counts it gone all the same.
        var again = EngineObject.Instantiate(template, new Vector3(50, 0, 0), Quaternion.Identity);
        // The pool held one free copy, so taking it again revives the very object the launcher
        // still has in its list. Being alive therefore cannot tell the launcher that its own
        // missile is gone; InFlight must be 0 regardless.
        Assert.Same(missile, again);
        Assert.Equal(0, launcher.InFlight);
        Assert.Null(again.GetComponent<SmartMissile3D>()!.Target);
        Assert.Equal(0, again.GetComponent<ShotDown>()!.ShotsTaken);
        // Not spent from its last life: it bursts again.
        again.GetComponent<HazardHit>()!.Explode();
        host.RunFrames(1);
        // Back to one free copy: a HazardHit still marked as spent from the first life would have
        // left the missile out of the pool.
        Assert.Equal(1, pool.FreeCount);
    }
}
