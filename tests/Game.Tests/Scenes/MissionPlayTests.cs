using System.Numerics;
using Platform;

namespace Game.Tests.Scenes;

/// <summary>Missions played by hand through the HUD, without the bot.</summary>
public class MissionPlayTests
{
    /// <summary>A hero who takes the controls and then stands still is found by the enemies and falls: the defeat panel
    /// comes up, nothing is paid and nothing is recorded.</summary>
    [Fact]
    public void A_hero_who_stands_still_in_mission_ten_is_beaten()
    {
        using var host = Missions.Load(10);
        var world = MissionWorld.Current!;
        host.RunFor(15.5f);
        Assert.True(world.Hud!.Instruction.ActiveSelf);
        host.ClickButton("ContinueButton");
        host.RunFrames(2);
        int coins = host.Prefs.TryGetInt(PrefKeys.TotalCoins, out var c) ? c : 0;

        Assert.True(host.RunUntil(() => world.Hud.DefeatPanel.ActiveSelf, 240f), "the enemies never brought the hero down");
        Assert.False(world.Hud.VictoryPanel.ActiveSelf);
        Assert.False(world.Hud.HeroControls.ActiveInHierarchy);
        Assert.Equal(coins, host.Prefs.TryGetInt(PrefKeys.TotalCoins, out var after) ? after : 0);
        Assert.Equal(0, host.Prefs.TryGetInt(PrefKeys.MissionCompleted(10), out var done) ? done : 0);
    }

    /// <summary>When the controls come up the hero looks down a street with the nearest enemy ahead, not behind him
    /// where its first shots would come from out of sight.</summary>
    [Fact]
    public void Every_mission_starts_with_the_hero_looking_down_a_street_at_the_nearest_enemy()
    {
        for (int m = 1; m <= MissionPlans.Count; m++)
        {
            using var host = Missions.Load(m);
            host.RunFor(1f);
            var hero = GameObject.FindWithTag(Tags.Player)!.Transform;
            var ahead = hero.Forward with { Y = 0 };
            Assert.True(MathF.Abs(ahead.X) > 0.99f || MathF.Abs(ahead.Z) > 0.99f, $"mission {m} starts facing {ahead}");
            var nearest = GameObject.FindGameObjectsWithTag(Tags.Enemy)
                .Select(e => (e.Transform.Position - hero.Position) with { Y = 0 })
                .MinBy(d => d.LengthSquared());
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(ahead), Vector3.Normalize(nearest))) * 180f / MathF.PI;
            Assert.True(angle < 40f, $"mission {m}: the nearest enemy is {angle:0} degrees off the hero's view");
        }
    }

    /// <summary>The last kill raises the kill notification in the same frame as the mission-complete banner; the two
    /// must both be readable.</summary>
    [Fact]
    public void The_kill_notification_and_the_mission_complete_banner_do_not_cover_each_other()
    {
        using var host = Missions.Load(1);
        var hud = MissionWorld.Current!.Hud!;
        host.RunFor(15.2f);
        host.ClickButton("ContinueButton");
        host.RunFrames(2);
        foreach (var e in GameObject.FindGameObjectsWithTag(Tags.Enemy)) e.GetComponent<StatusC>()!.Death();
        host.RunFrames(3);
        Assert.True(hud.McP.ActiveInHierarchy);
        Assert.True(hud.KillIcon.ActiveInHierarchy);
        var a = hud.McP.GetComponent<RectTransform>()!.ScreenRect;
        var b = hud.KillIcon.GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, $"banner {a} and notification {b} overlap");
        Assert.True(b.Y >= 0 && b.YMax <= 720, $"notification at {b} is off screen");
    }
}
