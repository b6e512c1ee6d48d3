/*
 * Runs one EnemyController against a hero that has Health_System and a capsule collider, so that
 * walking, firing and hits are checked together. The enemy starts at the origin and the hero 14
 * units ahead of it. The test first counts shots and lost hit points, then sets freeze and expects
 * both to stand still.
 */
using System.Numerics;
using Platform;
using Platform.Kit;

namespace Game.Tests.Combat;

/// <summary>A kit enemy against the hero's hit points, through the real physics.</summary>
public class EnemyFightTests
{
    [Fact]
    public void An_enemy_closes_in_and_each_of_its_shots_costs_the_hero_one_hit_point_then_ends()
    {
        GameObject hero = null!, enemy = null!;
        Health_System hp = null!;
        using var host = Fixture.Host(() =>
        {
            hero = new GameObject("Hero") { Tag = Tags.Player };
            hero.Transform.Position = new Vector3(0, 0, 14);
            hp = hero.AddComponent<Health_System>();
            var body = hero.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0, 1, 0);
            body.Height = 2f;
            body.Radius = 0.5f;

            enemy = new GameObject("Enemy") { Tag = Tags.Enemy };
            enemy.AddComponent<StatusC>();
            var fighter = enemy.AddComponent<EnemyController>();
            fighter.Shot = GameObject.CreateTemplate("EnemyShot");
            fighter.FireInterval = 1f;
        });
        host.RunFor(3.5f);
        var ec = enemy.GetComponent<EnemyController>()!;
        // With a 1 s interval, 3.5 s leaves room for three shots, and each has to hit by now for
        // the hit points to read 97 and no copy to remain.
        Assert.Equal(3, ec.ShotsFired);
        Assert.Equal(100 - 3, hp.Currenthealth);
        Assert.Equal(0, Fixture.CopiesOf("EnemyShot"));

        // Stunned or webbed up, it neither walks nor fires.
        enemy.GetComponent<StatusC>()!.freeze = true;
        var at = enemy.Transform.Position;
        host.RunFor(3f);
        Assert.Equal(3, ec.ShotsFired);
        Assert.Equal(at, enemy.Transform.Position);
    }
}
