using Game.Tests.Menus;
using Platform;

namespace Game.Tests.EndToEnd;

public class QuarterTripTests
{
    /// <summary>From the city through the gate to the old quarter, the warden's talk to its end, a monster killed, and back.</summary>
    [Fact]
    public void The_bot_goes_through_the_gate_finishes_the_talk_kills_a_monster_and_comes_back()
    {
        using var m = new MenuHost(scene: null, prefs: p => { p.SetInt(PrefKeys.CurrentMission, 1); p.SetInt(PrefKeys.TotalCoins, 500); });
        using var bot = new Autoplayer(m.Host) { DriveMenus = false, QuarterTrip = true, StopAfterQuarterTrip = true };
        m.Host.LoadSceneNow(SceneNames.GameScene);
        var seen = new List<string>();
        bool talkSeen = false;
        m.Host.FrameStarted += () =>
        {
            var name = m.Host.SceneManager.ActiveScene.Name;
            if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
            if (QuarterWorld.Current?.Talk?.Running == true) talkSeen = true;
        };
        Assert.True(m.Host.RunUntil(() => bot.QuarterTripDone, 300f), "trip stuck: " + bot.State + " " + string.Join(",", bot.QuarterLog));
        m.Host.RunFrames(5);
        Assert.Equal(new[] { SceneNames.GameScene, SceneNames.Level1, SceneNames.GameScene }, seen);
        Assert.Equal(new[] { "gate", "talked", "killed", "home" }, bot.QuarterLog);
        Assert.True(talkSeen);
        Assert.Equal(1, GlobalConditionC.eventVar[QuarterFlow.GateEvent]);
        Assert.False(GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer);
        // Stored progress stays sound: the mission still waits to be won, the coins are untouched.
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.MissionCompleted(1), 0));
        Assert.Equal(500, PlayerPrefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.CurrentMission, 0));
        Assert.DoesNotContain(m.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
