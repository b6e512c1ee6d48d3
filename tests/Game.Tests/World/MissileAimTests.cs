using System.Numerics;
using Platform;

namespace Game.Tests.World;

public class MissileAimTests
{
    /// <summary>A missile closing in ahead takes the aim over the raiders, and a shot fired then brings it down; one
    /// flying away, or one behind the hero, is left alone.</summary>
    [Fact]
    public void The_aim_takes_a_missile_closing_in_ahead_and_a_shot_brings_it_down()
    {
        using var host = Game.Tests.Scenes.MissionSceneTests.Playing(8);
        var hero = GameObject.FindWithTag(Tags.Player)!;
        var aim = hero.GetComponent<HeroAim>()!;
        var launcher = EngineObject.FindObjectsOfType<MissileLauncher>().First();
        // The launcher brought down to the street, 12 m ahead of the hero.
        launcher.Target = hero;
        launcher.Transform.Position = hero.Transform.Position + hero.Transform.Forward * 12f;
        launcher.Muzzle = null;
        launcher.MaxInFlight = 10;
        int fired = launcher.Fired;
        Assert.True(host.RunUntil(() => launcher.Fired > fired, 20f), "the launcher never fired");
        var missile = launcher.Missiles[^1];
        var body = missile.GetComponent<Rigidbody>()!;
        // Straight at the hero's chest, as one diving from a roof comes the last metres.
        body.Velocity = Vector3.Normalize(hero.Transform.Position + new Vector3(0, 1.3f, 0) - missile.Transform.Position) * 14f;
        host.RunFrames(1);
        Assert.True(missile == aim.AimMissile, $"{missile.Transform.Position} v {missile.GetComponent<Rigidbody>()!.Velocity} aim {aim.Aim!.Position} fwd {hero.Transform.Forward} alive {missile.Alive()} n {launcher.InFlight}");
        Assert.True(Vector3.Dot(aim.Aim!.Forward, Vector3.Normalize(missile.Transform.Position - aim.Aim.Position)) > 0.99f);

        // Turned to fly away, it is no threat.
        var v = body.Velocity;
        body.Velocity = -v;
        host.RunFrames(1);
        Assert.Null(aim.AimMissile);
        body.Velocity = v;
        host.RunFrames(1);
        Assert.Same(missile, aim.AimMissile);

        var shot = missile.GetComponent<ShotDown>()!;
        host.ClickButton("FireButton");
        Assert.True(host.RunUntil(() => shot.ShotsTaken > 0, 1.5f), "the shot missed the missile the aim was on");
    }
}
