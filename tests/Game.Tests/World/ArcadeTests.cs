using System.Numerics;
using Game.Scenes;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.World;

public class ArcadeTests
{
    /// <summary>Mission 10 in play, past its briefing, with its cabinet and hero.</summary>
    internal static (GameHost, ArcadeCabinet, GameObject) AtCabinet()
    {
        var host = Game.Tests.Scenes.MissionSceneTests.Playing(10);
        return (host, EngineObject.FindObjectsOfType<ArcadeCabinet>().Single(), GameObject.FindWithTag(Tags.Player)!);
    }

    /// <summary>By the cabinet of mission 10 the offer comes up; the game's 2D missiles home in on the craft, which the
    /// movement keys steer, until one reaches it; closing gives the hero his legs back.</summary>
    [Fact]
    public void The_cabinet_offers_missile_run_whose_2d_missiles_chase_the_craft_until_one_hits()
    {
        var (host, cabinet, hero) = AtCabinet();
        using var _ = host;
        Fixture.Enter(cabinet, hero.GetComponent<Collider>()!);
        Assert.True(cabinet.Offer!.ActiveInHierarchy);

        host.ClickButton("ArcadePlayButton");
        host.RunFrames(2);
        Assert.True(cabinet.Open);
        Assert.False(hero.GetComponent<Platform.Kit.CharacterMotor>()!.Enabled);
        var game = cabinet.Panel!.GetComponentInChildren<ArcadeGame>()!;
        Assert.True(game.Running);

        var start = game.Craft!.Transform.Position;
        host.Input.Hold(KeyCode.D);
        host.RunFor(0.5f);
        host.Input.Release(KeyCode.D);
        Assert.True(game.Craft!.Transform.Position.X > start.X + 2f, "the keys did not steer the craft");
        Assert.Equal(start.Z, game.Craft.Transform.Position.Z);

        host.RunFor(3f);
        Assert.NotEmpty(game.Missiles);
        Assert.Contains(game.Missiles, m => m.GetComponent<SmartMissile2D>()!.Target == game.Craft.Transform);
        Assert.True(host.RunUntil(() => !game.Running, 60f), "no missile ever reached a craft that stood still");
        Assert.True(game.Score > 1f);
        game.Fire();
        Assert.True(game.Running);
        Assert.Equal(2, game.Rounds);

        host.ClickButton("ArcadeCloseButton");
        host.RunFrames(1);
        Assert.False(cabinet.Open);
        Assert.True(hero.GetComponent<Platform.Kit.CharacterMotor>()!.Enabled);
        Assert.Null(GameObject.FindWithTag(ArcadeGame.CraftTag));
    }
}

public class ArcadeHoldTests
{
    /// <summary>While the cabinet is played the mission waits as when paused: a raider at the hero's side does no
    /// harm and the mission's clock stands, yet the arcade's own missiles still fly; closing lets the mission go on.</summary>
    [Fact]
    public void Playing_the_cabinet_holds_the_mission_and_closing_resumes_it()
    {
        var (host, cabinet, hero) = ArcadeTests.AtCabinet();
        using var _ = host;
        var hp = hero.GetComponent<Health_System>()!;
        var raider = GameObject.FindGameObjectsWithTag(Tags.Enemy).First();
        raider.Transform.Position = hero.Transform.Position + new Vector3(1.2f, 0f, 0f);
        Fixture.Enter(cabinet, hero.GetComponent<Collider>()!);
        host.ClickButton("ArcadePlayButton");
        host.RunFrames(1);
        var game = cabinet.Panel!.GetComponentInChildren<ArcadeGame>()!;
        float health = hp.Currenthealth, clock = Time.time;
        var raiderAt = raider.Transform.Position;

        var craftAt = game.Craft!.Transform.Position;
        host.Input.Hold(KeyCode.D);
        host.RunFor(0.5f);
        host.Input.Release(KeyCode.D);
        Assert.True(game.Craft!.Transform.Position.X > craftAt.X + 2f, "the craft stood still while the mission was held");
        host.RunFor(6f);
        Assert.Equal(health, hp.Currenthealth);
        Assert.True(Time.time - clock < 0.01f, $"the mission's clock moved {Time.time - clock} s");
        Assert.True(Vector3.Distance(raiderAt, raider.Transform.Position) < 0.05f, "the raider moved while held");
        Assert.True(game.Rounds == 1 && (game.Score > 6f || !game.Running), $"score {game.Score}");
        Assert.True(host.RunUntil(() => !game.Running, 60f), "the arcade's missiles stood still while the mission was held");
        Assert.True(Time.time - clock < 0.01f);

        // A pause taken over the cabinet and resumed keeps the mission held; only closing lets it go.
        host.ClickButton("PauseButton");
        host.RunFrames(1);
        host.ClickButton("ResumeButton");
        host.RunFor(1f);
        Assert.True(Time.time - clock < 0.01f);

        host.ClickButton("ArcadeCloseButton");
        host.RunFor(3f);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Time.time - clock > 2.5f);
        Assert.True(Vector3.Distance(raiderAt, raider.Transform.Position) > 0.05f || hp.Currenthealth < health, "the mission did not go on after closing");
    }
}
