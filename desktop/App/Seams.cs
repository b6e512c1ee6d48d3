using Desktop.Services;
using Desktop.Storage;
using Platform;

namespace Desktop.App;

/// <summary>Where the desktop meets the parts built beside it: the stored-progress file, the log file, the system services and the game's scenes.</summary>
internal static class Seams
{
    /// <summary>The preferences store of this run: the SQLite file in the data folder, moved aside and reported when damaged.</summary>
    public static IPrefsStore OpenPrefs(DesktopOptions o, Log log)
    {
        var folder = DataFolder.Resolve(o.DataDir);
        return SqlitePrefsStore.OpenOrRecover(DataFolder.PrefsPath(folder), log);
    }

    /// <summary>Appends this run's log to the data folder's log file.</summary>
    public static LogFile OpenLogFile(DesktopOptions o) => LogFile.Open(DataFolder.LogPath(DataFolder.Resolve(o.DataDir)));

    public static IAppServices AppServices(Log log) => new SystemAppServices(log);

    /// <summary>Registers the game's own scenes (main menu, selection, missions...).</summary>
    public static void RegisterGameScenes(GameHost host) => Game.Scenes.GameScenes.RegisterAll(host);

    /// <summary>The bot of --autoplay, attached to the host's frames; null without the option. Done once it has played its missions.</summary>
    public static Autoplayer? StartAutoplay(GameHost host, DesktopOptions o, bool headless)
    {
        if (!o.Autoplay) return null;
        var bot = new Autoplayer(host, o.Seed)
        {
            MissionLimit = o.AutoplayMissions > 0 ? o.AutoplayMissions : headless ? Game.Scenes.MissionPlans.Count : 0,
            QuarterTrip = o.QuarterTrip,
            StopAfterQuarterTrip = o.QuarterTrip && headless && o.AutoplayMissions == 0,
        };
        bot.QuarterStep += step => host.Log.Info($"Autoplay: old quarter, {step}");
        bot.MissionEnded += r => host.Log.Info($"Autoplay: mission {r.Mission} {(r.Won ? "won" : "lost")}, {r.Kills}/{r.Needed}, coins {r.CoinsBefore} -> {r.CoinsAfter}, {r.SimSeconds:0.0} s");
        return bot;
    }
}
