/*
 * Checks how contacts turn into damage, deaths, refills and removals, for the hero in the first
 * class and for enemies and shots in the second. The helpers Hero and Enemy build one object with
 * its counter and run a first frame, so the starting health is in place before a test begins.
 * Tests then deliver contacts directly through Fixture.Enter and use Frame for what happens later,
 * such as the death report or the end of a destroyed object. Deaths and kills are reported through
 * static fields, which tests set back by hand where a second report would otherwise go unseen.
 */
using System.Numerics;
using Game.Tests.Combat;
using Platform;
using Platform.Vehicles;

namespace Game.Tests.Hero;

public class HeroHealthTests
{
    private static GameHost Hero(out Health_System hp, int initial = 3)
    {
        Health_System h = null!;
        var host = Fixture.Host(() =>
        {
            h = new GameObject("Hero") { Tag = "Player" }.AddComponent<Health_System>();
            h.healthInitial = initial;
        });
        host.Frame();
        hp = h;
        return host;
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void Enemy_shots_cost_one_each_and_0_or_less_reports_the_death_once(int shots, bool reported)
    {
        // Check starts out true so that the report's clearing of it can be seen.
        using var host = Hero(out var hp);
        Game_Controls.Check = true;
        // Several contacts before one physics step: each counts, the report comes at the step.
        for (int i = 0; i < shots; i++) Fixture.Enter(hp, Fixture.Touching("Enemy_Shoot"));
        // A shot of the hero's own kind costs him nothing, so the sum below counts only the
        // enemy's shots.
        Fixture.Enter(hp, Fixture.Touching("Bullet"));
        Assert.Equal(3 - shots, hp.Currenthealth);
        Assert.False(Game_Controls.PlayerDeath);
        host.Frame();
        Assert.Equal(reported, Game_Controls.PlayerDeath);
        Assert.Equal(!reported, Game_Controls.Check);
        Assert.Equal(reported, Health_System.Deathcheck);

        if (!reported) return;
        // Both flags are put back by hand while the health is still 0 or less. Any repeated report
        // in the next three frames would change them again.
        Game_Controls.PlayerDeath = false;
        Game_Controls.Check = true;
        host.RunFrames(3);
        Assert.False(Game_Controls.PlayerDeath);
        Assert.True(Game_Controls.Check);
    }

    [Fact]
    public void A_second_counter_reaching_0_after_the_report_reports_nothing_until_one_has_its_first_frame()
    {
        using var host = Hero(out var hp, initial: 1);
        Fixture.Enter(hp, Fixture.Touching("Enemy_Shoot"));
        host.Frame();
        // Cleared by hand, so a true value below can only come from a new report.
        Game_Controls.PlayerDeath = false;
        var drone = new GameObject("Drone").AddComponent<Health_System>();
        drone.healthInitial = 0;
        host.Frame();
        // The drone's first frame cleared the shared flag, so its own 0 reports.
        Assert.True(Game_Controls.PlayerDeath);
    }

    [Fact]
    public void A_pickup_refills_the_hero_frees_its_marker_and_goes()
    {
        Health_pick pick = null!;
        MinimapMarker marker = null!;
        using var host = Hero(out var hp, initial: 10);
        pick = new GameObject("Pickup").AddComponent<Health_pick>();
        var icon = new GameObject("Icon");
        marker = icon.AddComponent<MinimapMarker>();
        marker.Target = pick.Transform;
        pick.icon = icon;
        host.Frame();
        // Lowered after the first frame, since that frame sets the health to its starting value.
        hp.Currenthealth = 2;

        Fixture.Enter(pick, Fixture.Touching("Enemy"));
        Assert.False(pick.GameObject.IsBeingDestroyed);
        Fixture.Enter(pick, hp.GameObject.AddComponent<CapsuleCollider>());
        Assert.Equal(10, hp.Currenthealth);
        // The marker lets go of the pickup during the contact, before the pickup is destroyed at
        // the end of the frame.
        Assert.Null(marker.Target);
        host.Frame();
        Assert.True(pick.GameObject.IsDestroyed);
    }
}

public class ShotHitTests
{
    private static GameHost Enemy(out StatusC status, int health)
    {
        StatusC s = null!;
        var host = Fixture.Host(() =>
        {
            var go = new GameObject("Enemy") { Tag = "Enemy" };
            s = go.AddComponent<StatusC>();
            s.health = health;
            go.AddComponent<Bullet_Health>();
        });
        host.Frame();
        status = s;
        return host;
    }

    [Fact]
    public void An_enemy_with_12_health_dies_on_the_third_plain_shot_and_counts_once()
    {
        using var host = Enemy(out var s, 12);
        s.def = 100; // plain shots ignore defence
        var hits = s.GetComponent<Bullet_Health>()!;
        var seen = new List<int>();
        // Each shot takes 5: 12, 7, 2, -3, -8. All four land before a frame runs, so the dying
        // enemy is still there for the last one. That shot lowers the health further but must not
        // count a second kill.
        for (int i = 0; i < 4; i++)
        {
            Fixture.Enter(hits, Fixture.Touching("Bullet"));
            seen.Add(s.health);
        }
        Assert.Equal(new[] { 7, 2, -3, -8 }, seen);
        Assert.True(hits.Check);
        Assert.Equal(1, Game_Controls.Kills);
        // The enemies' own shots don't hurt them.
        Fixture.Enter(hits, Fixture.Touching("Enemy_Shoot"));
        Assert.Equal(-8, s.health);
        host.Frame();
        Assert.True(s.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_missile_kills_whatever_the_health_once_however_often_it_touches_and_a_touch_remover_goes_on_contact()
    {
        using var host = Enemy(out var s, 90);
        var missile = new GameObject("Missile").AddComponent<Missile_death>();
        var remover = new GameObject("Rock").AddComponent<destroy_WhenHit>();
        host.Frame();
        var enemyCollider = s.GameObject.AddComponent<SphereCollider>();
        // The missile doesn't go through the health at all: it stays at 90, while three touches of
        // one enemy make a single kill. Touching the player adds none.
        for (int i = 0; i < 3; i++) Fixture.Enter(missile, enemyCollider);
        Fixture.Enter(missile, Fixture.Touching("Player"));
        Assert.Equal(1, Game_Controls.Kills);
        Assert.Equal(90, s.health);

        Fixture.Enter(remover, Fixture.Touching("Bullet"));
        Assert.False(remover.GameObject.IsBeingDestroyed);
        Fixture.Enter(remover, enemyCollider);
        // Both have now touched the enemy, but only the remover destroys itself; the missile
        // stays.
        host.Frame();
        Assert.True(remover.GameObject.IsDestroyed);
        Assert.False(missile.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_hero_shot_takes_the_aim_each_step_and_is_pushed_80_along_it()
    {
        GameObject shot = null!;
        Rigidbody body = null!;
        using var host = Fixture.Host(() =>
        {
            shot = new GameObject("Shot");
            body = shot.AddComponent<Rigidbody>();
            // Without gravity the push is the only thing that changes the velocity. The mass of 2
            // shows that the push is a force, as the mass divides it.
            body.UseGravity = false;
            body.Mass = 2f;
            shot.AddComponent<Bullet_Force>();
        });
        host.Frame();
        Assert.Equal(Vector3.Zero, body.Velocity); // no aim yet: no push

        var aim = new GameObject("Aim") { Tag = Tags.Robot_Direction };
        aim.Transform.Rotation = Quat.Euler(0, 90, 0);
        host.Frame();
        // A force of 80 on a mass of 2 accelerates by 40, and one step adds 40 times its length.
        // With the aim turned by 90 degrees about y, forward is +x.
        float perStep = 80f / 2f * Fixture.Step;
        Assert.True(Quaternion.Dot(aim.Transform.Rotation, shot.Transform.Rotation) > 0.9999f);
        Assert.True(Vector3.Distance(new Vector3(perStep, 0, 0), body.Velocity) < 1e-4f, body.Velocity.ToString());

        // Turning the aim turns the push of a shot already in flight.
        aim.Transform.Rotation = Quaternion.Identity;
        // The earlier speed along x stays, and the new step adds the same amount along z.
        host.Frame();
        Assert.True(Vector3.Distance(new Vector3(perStep, 0, perStep), body.Velocity) < 1e-4f, body.Velocity.ToString());
    }
}
