/*
 * Follows Game_Controls through a whole mission: start-up, briefing, victory, defeat, pause and
 * the buttons that leave. Tests act by setting its static Kills, PlayerDeath and Check, or by
 * calling its handlers, then run frames and look at panels, coins and sounds. Two delays shape the
 * waiting times: the briefing is revealed about 15 s after start-up, and the victory panel comes 3
 * s after the win. The statics outlive a scene, so several tests check what is reset and when. The
 * coin tests at the end cover the upper limit of the balance.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Flow;

public sealed class MissionControllerTests
{
    /// <summary>
    /// The rig names each clip after its sound object, so that name is the key; a clip that has not
    /// been played counts as 0.
    /// </summary>
    private static int Played(MissionRig rig, string clip) => ((HeadlessRenderer)rig.Host.Renderer).SoundsPlayed.GetValueOrDefault(clip);

    [Fact]
    public void Start_up_shows_the_chosen_mission_then_the_hero_at_its_start_and_the_reveal_brings_the_briefing()
    {
        // Missions count from 1 and heroes from 0, so this picks the second of each: five enemies
        // and Hero1.
        using var rig = new MissionRig(withAds: false, mission: 2, hero: 1).Start();
        Assert.True(rig.Shown("Mission2"));
        Assert.False(rig.Shown("Mission1"));
        Assert.Equal(5, Mission_scenerio.enemies_num);
        // After one frame the hero is still hidden and the inputs are off; the hero comes in
        // within the next 0.25 s.
        Assert.False(rig.Shown("Inputs"));
        Assert.False(rig.Shown("Hero1"));

        rig.Host.RunFor(0.25f);
        var hero = rig.Obj("Hero1");
        Assert.True(hero.ActiveSelf);
        Assert.False(rig.Shown("Hero0"));
        // The second start point lies at 10 * 2 = 20 on x and is turned by 90 degrees, and the
        // hero must take over both.
        Assert.Equal(new Vector3(20, 0, 5), hero.Transform.Position);
        Assert.Equal(90f, hero.Transform.EulerAngles.Y, 2);

        // This brings the clock to about 14.85 s, just short of the reveal, and the next 0.3 s
        // goes past it.
        rig.Host.RunFor(14.6f);
        Assert.False(rig.Shown("Instruction"));
        rig.Host.RunFor(0.3f);
        Assert.True(rig.Shown("Instruction"));
        Assert.False(rig.Shown("Inputs"));
        rig.Controller.Continue();
        Assert.False(rig.Shown("Instruction"));
        Assert.True(rig.Shown("Inputs"));
    }

    [Fact]
    public void An_unknown_hero_or_mission_is_skipped_and_the_rest_runs()
    {
        // Neither number matches an entry in the rig's lists, so no mission sets the enemy count
        // and no hero is placed.
        using var rig = new MissionRig(withAds: false, mission: 0, hero: 7);
        Mission_scenerio.enemies_num = 4; // from a mission played before
        rig.Start();
        Assert.False(rig.Shown("Mission1") || rig.Shown("Mission2"));
        Assert.Equal(4, Mission_scenerio.enemies_num);
        Assert.False(rig.Shown("Inputs"));
        Assert.Null(rig.Controller.Player);
        rig.Host.RunFor(15.1f);
        Assert.True(rig.Shown("Instruction"));
        Assert.False(rig.Shown("Hero0") || rig.Shown("Hero1"));
        // The count of 4 left in the static is still the target, so four kills win and pay 4 * 130
        // = 520.
        Game_Controls.Kills = 4;
        rig.Host.RunFor(3.1f);
        Assert.Equal(520, rig.Coins);
        Assert.True(rig.Shown("Victory_Panel"));
    }

    [Theory]
    [InlineData(2, 3)]  // the last kill
    [InlineData(2, 4)]  // two kills in one frame on top of one short of the count
    public void A_victory_pays_per_kill_shows_the_score_for_one_frame_and_records_the_mission(int before, int after)
    {
        using var rig = new MissionRig(withAds: false).Start();
        rig.Host.Prefs.SetInt(PrefKeys.TotalCoins, 100);
        rig.Host.RunFor(0.5f);
        Game_Controls.Kills = before;
        // Two kills are below the target of three, so this frame must pay nothing.
        rig.Host.Frame();
        Assert.Equal(100, rig.Coins);

        // The second row jumps from 2 to 4, so the target must be tested as reached or passed, not
        // as equal. It pays 4 * 130 = 520 on top of the 100.
        Game_Controls.Kills = after;
        rig.Host.Frame();
        Assert.Equal(100 + after * 130, rig.Coins);
        // The label first holds 200 points per kill, 600 for three. One frame later it holds the
        // new balance instead, 100 + 390 = 490.
        Assert.Equal((after * 200).ToString(), rig.Obj("TotalScore").GetComponent<Text>()!.text);
        Assert.True(Game_Controls.Check);
        // The victory branch writes this line, so its count tells how many times the branch ran.
        Assert.Equal(1, rig.Host.Log.Count("123"));
        Assert.Equal(1, rig.Host.Prefs.TryGetInt(PrefKeys.MissionCompleted(1), out var done) ? done : 0);
        Assert.Equal(1, rig.Host.Prefs.TryGetInt(PrefKeys.MissionRecord(1), out var record) ? record : 0);
        Assert.Equal(1, Played(rig, "VictorySound"));
        Assert.Equal(Game_Controls.VictoryAnimatorState, rig.Obj("Hero0").GetComponent<Animator>()!.CurrentState());
        Assert.True(rig.Shown("Mc_P"));

        rig.Host.Frame();
        Assert.Equal((100 + after * 130).ToString(), rig.Obj("TotalScore").GetComponent<Text>()!.text);

        rig.Host.RunFor(3.05f);
        Assert.True(rig.Shown("Victory_Panel"));
        foreach (var hidden in new[] { "Mc_P", "Robot_Controle", "Car_Canves", "Health_Canves", "Drone_Canves", "Min_Map" })
            Assert.False(rig.Shown(hidden), hidden);
    }

    [Fact]
    public void A_kill_and_a_death_in_one_frame_give_a_victory_only()
    {
        using var rig = new MissionRig(withAds: false).Start();
        rig.Host.RunFor(0.5f);
        // Both outcomes are due in the same frame. The win takes precedence, so neither the defeat
        // panel nor its sound may appear.
        Game_Controls.Kills = 3;
        Game_Controls.PlayerDeath = true;
        rig.Host.Frame();
        Assert.Equal(390, rig.Coins);
        Assert.False(rig.Shown("Defeat_Panel"));
        Assert.Equal(0, Played(rig, "Defeat_Sound"));
    }

    [Fact]
    public void A_won_mission_pays_once_and_cannot_then_be_lost()
    {
        using var rig = new MissionRig(withAds: false).Start();
        rig.Host.RunFor(0.5f);
        Game_Controls.Kills = 3;
        rig.Host.Frame();
        Assert.Equal(390, rig.Coins);

        // The hero health component reports a death and clears the latch.
        Game_Controls.PlayerDeath = true;
        // With the latch open and three kills still standing, the win could be paid again or
        // turned into a defeat; a further second of play must do neither.
        Game_Controls.Check = false;
        rig.Host.RunFor(1f);
        Assert.Equal(390, rig.Coins);
        Assert.Equal(1, rig.Host.Log.Count("123"));
        Assert.False(rig.Shown("Defeat_Panel"));
        Assert.Equal(0, Played(rig, "Defeat_Sound"));
    }

    [Fact]
    public void A_defeat_pays_nothing_and_an_objective_on_top_can_still_win()
    {
        using var rig = new MissionRig(withAds: false).Start();
        rig.Host.RunFor(0.5f);
        // One kill short of the target, so the death decides this frame.
        Game_Controls.Kills = 2;
        Game_Controls.PlayerDeath = true;
        rig.Host.Frame();
        Assert.True(rig.Shown("Defeat_Panel"));
        Assert.Equal(0, rig.Coins);
        Assert.False(rig.MiniMapCanvasOn());

        // An objective terminal adds one and clears the latch.
        Game_Controls.Kills++;
        // The third kill reaches the target, and clearing the latch lets the outcome be tested
        // again, so the defeat turns into a win worth 390.
        Game_Controls.Check = false;
        rig.Host.Frame();
        Assert.Equal(390, rig.Coins);
    }

    [Fact]
    public void Kills_left_from_an_abandoned_mission_do_not_count_toward_the_next()
    {
        using var rig = new MissionRig(withAds: false);
        // Kills is static and survives from one mission to the next. It is set before Start
        // because start-up has to put it back to 0, or three old kills would win at once.
        Game_Controls.Kills = 3; // left by a mission of this run that was abandoned
        rig.Start();
        Assert.Equal(0, Game_Controls.Kills);
        Assert.False(Game_Controls.Check);
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void After_a_restart_the_outcome_stays_latched_until_the_reveal()
    {
        using var rig = new MissionRig(withAds: false).Start();
        rig.Host.RunFor(0.5f);
        Game_Controls.Kills = 3;
        rig.Host.Frame();
        Assert.Equal(390, rig.Coins);

        // Restart queues the load and the next frame carries it out.
        rig.Controller.Restart();
        rig.Host.Frame();
        rig.Host.RunFor(1f);
        // Set again after the reload, since start-up clears the kills. The clock then reaches
        // about 14.9 s with the target met, yet nothing is paid while the latch holds.
        Game_Controls.Kills = 3;
        rig.Host.RunFor(13.9f);
        Assert.Equal(390, rig.Coins);
        Assert.True(Game_Controls.Check);

        rig.Host.RunFor(0.3f); // the reveal re-arms the tests
        // The second win pays another 390 on top of the first.
        Assert.Equal(780, rig.Coins);
    }

    [Fact]
    public void Pause_stalls_the_victory_wait_and_the_reveal_until_resume()
    {
        using var rig = new MissionRig(withAds: false).Start();
        rig.Host.RunFor(0.5f);
        Game_Controls.Kills = 3;
        rig.Host.Frame();
        rig.Controller.Pause();
        Assert.Equal(1e-6f, Time.timeScale);
        Assert.True(rig.Shown("Pause_panel"));
        Assert.False(rig.MiniMapCanvasOn());

        // At a scale of 1e-6, 20 s adds about 0.00002 s of game time, so neither wait moves on
        // noticeably.
        rig.Host.RunFor(20f);
        Assert.False(rig.Shown("Victory_Panel"));
        Assert.False(rig.Shown("Instruction"));

        rig.Controller.Resume();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.Shown("Pause_panel"));
        Assert.True(rig.MiniMapCanvasOn());
        // Both waits carry on from where they stood: 3.1 s completes the victory wait, and the
        // further 11.5 s brings the total to about 15.1 s, past the reveal.
        rig.Host.RunFor(3.1f);
        Assert.True(rig.Shown("Victory_Panel"));
        Assert.False(rig.Shown("Instruction"));
        rig.Host.RunFor(11.5f);
        Assert.True(rig.Shown("Instruction"));
    }

    [Theory]
    [InlineData("Restart", SceneNames.GameScene)]
    [InlineData("Home", SceneNames.MainMenu)]
    [InlineData("Next", SceneNames.LevelsLoading)]
    public void Leaving_buttons_load_their_scene_and_restore_the_time_scale(string button, string scene)
    {
        using var rig = new MissionRig(withAds: false).Start();
        rig.Controller.Pause();
        typeof(Game_Controls).GetMethod(button)!.Invoke(rig.Controller, null);
        // No frame runs after the handler, so the load is still queued and can be read here.
        Assert.Equal(scene, rig.Host.SceneManager.PendingLoad);
        // Also next: a pause left through it would hold the loading screen's 4 s wait for ever.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_kill_notification_shows_for_a_moment_when_raised()
    {
        using var rig = new MissionRig(withAds: false).Start();
        // The flag is a request that the controller takes up in the next frame and clears, so one
        // kill gives one icon and one sound.
        Game_Controls.Kill_Icone = true;
        rig.Host.Frame();
        Assert.True(rig.Shown("Kill_Enemy_icon"));
        Assert.False(Game_Controls.Kill_Icone);
        Assert.Equal(1, Played(rig, "Kill_Sound"));
        rig.Host.RunFor(1.6f);
        Assert.False(rig.Shown("Kill_Enemy_icon"));
    }

    [Fact]
    public void Store_buttons_open_the_configured_addresses_and_the_bonus_pays_fifty()
    {
        using var rig = new MissionRig(withAds: false).Start();
        rig.Controller.Rate();
        rig.Controller.More_Games();
        rig.Controller.Other_Game();
        var s = GameSettings.Current;
        var expected = new[] { s.AppDetailsAddress(rig.Host.App.Identifier), s.DeveloperPageAddress, s.OtherGameAddress };
        // Both sides go through Uri, so the comparison is between normalised addresses and not raw
        // setting strings.
        Assert.Equal(expected.Select(u => new Uri(u).ToString()), ((RecordingAppServices)rig.Host.App.Services).Opened);
        Assert.Contains("id=com.skyline.sentinel", s.AppDetailsAddress(rig.Host.App.Identifier));
        rig.Controller.Bouns_Function();
        // No balance was stored before, so the bonus alone makes up the 50.
        Assert.Equal(50, rig.Coins);
    }

    /// <summary>
    /// A missing balance counts as 0. The third row would pass the limit by 656, so it stops at
    /// int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(null, 50, 50)]
    [InlineData(100, 666, 766)]
    [InlineData(int.MaxValue - 10, 666, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void Adding_coins_saturates_at_the_largest_value(int? balance, int add, int expected)
    {
        // Coins.Add takes no host, yet it must write to the store of the one created here.
        using var host = new GameHost();
        if (balance is { } b) host.Prefs.SetInt(PrefKeys.TotalCoins, b);
        Assert.Equal(expected, Coins.Add(add));
        Assert.True(host.Prefs.TryGetInt(PrefKeys.TotalCoins, out var stored));
        Assert.Equal(expected, stored);
    }

    [Fact]
    public void A_victory_on_a_huge_balance_does_not_wrap()
    {
        using var rig = new MissionRig(withAds: false).Start();
        // Only 100 coins fit below the limit while the win is worth 390, so the payment path has
        // to saturate as well.
        rig.Host.Prefs.SetInt(PrefKeys.TotalCoins, int.MaxValue - 100);
        rig.Host.RunFor(0.5f);
        Game_Controls.Kills = 3;
        rig.Host.Frame();
        Assert.Equal(int.MaxValue, rig.Coins);
    }
}

internal static class MissionRigExtensions
{
    /// <summary>
    /// Looks at whether the canvas component is enabled, unlike Shown, which looks at whether the
    /// object is active.
    /// </summary>
    public static bool MiniMapCanvasOn(this MissionRig rig) => rig.Obj("MiniMap").GetComponent<Canvas>()!.Enabled;
}
