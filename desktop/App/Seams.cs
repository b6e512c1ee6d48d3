using Platform;

namespace Desktop.App;

/// <summary>Where the desktop meets parts built elsewhere: the stored-progress file, the system services and the game's scenes.</summary>
internal static class Seams
{
    /// <summary>The preferences store of this run.</summary>
    public static IPrefsStore OpenPrefs(DesktopOptions o, Log log)
    {
        // The SQLite store in the user's data folder replaces this once it is in the build.
        log.Warning("Progress is kept in memory for this run: the on-disk store is not in this build yet");
        return new MemoryPrefsStore();
    }

    public static IAppServices AppServices() => new RecordingAppServices();

    /// <summary>Registers the game's own scenes (main menu, selection, missions...).</summary>
    public static void RegisterGameScenes(GameHost host)
    {
        // The game's scene list hooks in here: Game.Scenes.GameScenes.RegisterAll(host).
    }
}
