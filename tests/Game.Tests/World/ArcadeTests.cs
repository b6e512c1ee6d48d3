using System.Numerics;
using Game.Scenes;
using Game.Tests.Combat;
using Platform;

namespace Game.Tests.World;

public class ArcadeTests
{
    /// <summary>By the cabinet of mission 10 the offer comes up; the game's 2D missiles home in on the craft, which the
    /// movement keys steer, until one reaches it; closing gives the hero his legs back.</summary>
    [Fact]
    public void The_cabinet_offers_missile_run_whose_2d_missiles_chase_the_craft_until_one_hits()
    {
        using var host = Missions.Load(10);
        host.RunFor(15.5f);
        host.ClickButton("ContinueButton");
        host.RunFrames(2);
        var cabinet = EngineObject.FindObjectsOfType<ArcadeCabinet>().Single();
        var hero = GameObject.FindWithTag(Tags.Player)!;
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
