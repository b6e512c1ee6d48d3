/*
 * Runs moving shots, a damage zone and two small combat components in a headless scene, and checks
 * where they are, what they cost and when they go. Shot builds a projectile inside the scene
 * callback, Fixture.Host loads that scene, and the test then advances it in fixed steps. Contacts
 * are handed over by hand through Fixture.Enter, with colliders from Far as the other side. Each
 * run call continues from the time already spent, so the time limits in a test add up from its
 * first step.
 */
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Tests.Combat;

public class ProjectileTests
{
    // Away from the shots, so only the entries a test hands over happen.
    private static Collider Far(string tag)
    {
        // Touching leaves its object at the origin, where the shots also start, so the move has to
        // happen before the next physics step.
        var c = Fixture.Touching(tag);
        c.Transform.Position = new Vector3(500, 0, 500);
        return c;
    }

    /// <summary>
    /// Attaches the mover after the other components and runs set last, so a test can reach it with
    /// GetComponents&lt;Behaviour&gt;().Last(). With withKit false the shot has no ShotStatus and
    /// so carries no hit effect.
    /// </summary>
    private static GameObject Shot<T>(Action<T>? set = null, bool withKit = true) where T : Behaviour, new()
    {
        var go = new GameObject("Bolt");
        go.AddComponent<Rigidbody>().UseGravity = false;
        var c = go.AddComponent<SphereCollider>();
        c.IsTrigger = true; c.Radius = 0.2f;
        // Each shot gets its own template, but they share one name, so CopiesOf("Sparks") counts
        // the effects of the whole scene together.
        if (withKit) go.AddComponent<ShotStatus>().hitEffect = GameObject.CreateTemplate("Sparks");
        var mover = go.AddComponent<T>();
        set?.Invoke(mover);
        return go;
    }

    [Fact]
    public void A_straight_shot_flies_its_speed_times_its_life_along_its_facing_then_goes()
    {
        GameObject shot = null!;
        using var host = Fixture.Host(() =>
        {
            shot = Shot<BulletShotC>();
            // A quarter turn about Y points forward along X, so the flight shows up in Position.X.
            // At 20 units a second, 0.98 seconds gives about 19.6, inside the range checked below.
            shot.Transform.Rotation = Quat.Euler(0, 90, 0);
        });
        host.RunFor(0.98f);
        Assert.False(shot.IsDestroyed);
        Assert.InRange(shot.Transform.Position.X, 19f, 20.01f);
        // Shot leaves IsKinematic unset, so a true value here comes from the mover.
        Assert.True(shot.GetComponent<Rigidbody>()!.IsKinematic);
        host.RunFrames(3);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void Shots_end_at_walls_with_their_effect_and_blast_unless_they_penetrate()
    {
        GameObject straight = null!, pierce = null!, sweep = null!, enemy = null!;
        using var host = Fixture.Host(() =>
        {
            straight = Shot<BulletShotC>();
            straight.GetComponent<ShotStatus>()!.explosion.enable = true;
            pierce = Shot<BulletSetParentC>(b => { b.penetrate = true; b.duration = 2f; });
            sweep = Shot<BulletSetParentC>();
            enemy = new GameObject("Imp") { Tag = "Enemy" };
            enemy.AddComponent<StatusC>();
        });
        host.Frame();
        var wall = Far("Wall");
        var other = Far("Untagged");
        foreach (var s in new[] { straight, pierce, sweep })
        {
            Fixture.Enter(s.GetComponents<Behaviour>().Last(), other);
            Fixture.Enter(s.GetComponents<Behaviour>().Last(), wall);
        }
        host.Frame();
        Assert.True(straight.IsDestroyed);
        Assert.True(sweep.IsDestroyed);
        Assert.False(pierce.IsDestroyed);
        // One effect each from straight and sweep, although both received two entries; the
        // penetrating shot adds none.
        Assert.Equal(2, Fixture.CopiesOf("Sparks"));
        Assert.True(enemy.GetComponent<StatusC>()!.health < 100); // the straight shot's blast
        // The penetrating shot has used two frames so far, so 1.5 seconds more keeps it under its
        // duration of 2, and the 0.6 after that takes it past.
        host.RunFor(1.5f);
        Assert.False(pierce.IsDestroyed);
        host.RunFor(0.6f);
        Assert.True(pierce.IsDestroyed);
    }

    [Fact]
    public void A_delayed_shot_hangs_then_lives_its_duration_from_the_start_of_movement_and_a_wall_ends_it_while_waiting()
    {
        GameObject late = null!, early = null!;
        using var host = Fixture.Host(() =>
        {
            late = Shot<DelayBulletMove>(d => { d.delay = 0.5f; d.duration = 1f; });
            early = Shot<DelayBulletMove>();
        });
        host.RunFor(0.4f);
        Assert.Equal(Vector3.Zero, late.Transform.Position);
        Fixture.Enter(early.GetComponent<DelayBulletMove>()!, Far("Wall"));
        host.Frame();
        Assert.True(early.IsDestroyed);
        Assert.Equal(1, Fixture.CopiesOf("Sparks"));
        // About 1.3 seconds have passed after this run. A life counted from creation would have
        // ended at 1.0, but counted from the end of the delay it ends at 0.5 + 1 = 1.5, so the
        // shot is still flying here and gone after the next 0.4.
        host.RunFor(0.9f);
        Assert.False(late.IsDestroyed);
        Assert.True(late.Transform.Position.Z > 15f);
        host.RunFor(0.4f);
        Assert.True(late.IsDestroyed);
    }

    [Fact]
    public void A_wall_removes_a_shot_without_the_kit_component_too()
    {
        GameObject shot = null!;
        using var host = Fixture.Host(() => shot = Shot<BulletShotC>(withKit: false));
        host.Frame();
        Fixture.Enter(shot.GetComponent<BulletShotC>()!, Far("Wall"));
        host.Frame();
        Assert.True(shot.IsDestroyed);
    }

    /// <summary>
    /// Each entry costs 30 - 10 = 20, so two entries bring the hero from 100 to 60. The entry of a
    /// collider tagged Enemy must leave that figure alone.
    /// </summary>
    [Fact]
    public void The_damage_zone_hurts_the_hero_once_per_entry_through_its_defence()
    {
        DamageAreaC zone = null!;
        StatusC hero = null!;
        using var host = Fixture.Host(() =>
        {
            zone = new GameObject("Embers").AddComponent<DamageAreaC>();
            zone.damage = 30;
            var h = new GameObject("Hero") { Tag = "Player" };
            h.AddComponent<SphereCollider>();
            hero = h.AddComponent<StatusC>();
            hero.def = 10;
        });
        host.Frame();
        var heroCollider = hero.GetComponent<Collider>()!;
        Fixture.Enter(zone, heroCollider);
        host.RunFor(1f); // staying inside costs nothing more
        Fixture.Enter(zone, heroCollider);
        Fixture.Enter(zone, Far("Enemy"));
        Assert.Equal(100 - 20 - 20, hero.health);
    }

    [Fact]
    public void The_collision_filter_waits_for_the_main_player_and_sub_shots_inherit_their_master()
    {
        Collider early = null!, late = null!, player = null!;
        ShotStatus master = null!, child = null!;
        using var host = Fixture.Host(() =>
        {
            early = new GameObject("Crate").AddComponent<BoxCollider>();
            early.GameObject.AddComponent<IgnorePlayerCollisionC>();
            master = new GameObject("Bolt").AddComponent<ShotStatus>();
            master.totalDamage = 44; master.shooterTag = "Enemy";
            child = new GameObject("Shard").AddComponent<ShotStatus>();
            // The child's own damage and tag are not set here, so the values compared after 0.3
            // seconds must have come from the master.
            child.GameObject.AddComponent<BulletChildGetDamageC>().master = master.GameObject;
        });
        host.RunFor(0.3f);
        Assert.Equal((44, "Enemy"), (child.totalDamage, child.shooterTag));

        player = new GameObject("Hero").AddComponent<BoxCollider>();
        // The order matters: the crate's filter has already had its 0.3 seconds without a main
        // player and stays without effect, while the barrel's filter is added after this
        // assignment and picks the hero up.
        GlobalConditionC.mainPlayer = player.GameObject;
        late = new GameObject("Barrel").AddComponent<BoxCollider>();
        late.GameObject.AddComponent<IgnorePlayerCollisionC>();
        host.RunFor(0.3f);
        Assert.False(Physics.GetIgnoreCollision(player, early));
        Assert.True(Physics.GetIgnoreCollision(player, late));
    }
}
