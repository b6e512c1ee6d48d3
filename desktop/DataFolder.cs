namespace Desktop;

/// <summary>The per-user folder that holds the progress store and the log.</summary>
public static class DataFolder
{
    public const string AppFolderName = "skyline-sentinel";
    public const string EnvironmentVariable = "SKYLINE_DATA_DIR";
    public const string PrefsFileName = "prefs.db";
    public const string LogFileName = "game.log";

    public static string PrefsPath(string folder) => Path.Combine(folder, PrefsFileName);
    public static string LogPath(string folder) => Path.Combine(folder, LogFileName);

    /// <summary>The --data-dir option, else SKYLINE_DATA_DIR, else the platform's per-user data folder; created when missing.</summary>
    /// <exception cref="App.OptionsException">No absolute per-user folder is known (HOME unset) and none was chosen.</exception>
    /// <remarks>If the folder cannot be created the path is still returned: the store then reports why and keeps progress in memory.</remarks>
    public static string Resolve(string? dataDirOption)
        => Resolve(dataDirOption, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), create: true);

    internal static string Resolve(string? dataDirOption, Func<string, string?> env, bool isLinux, string home, string localAppData, bool create)
    {
        string folder = Choose(dataDirOption, env, isLinux, home, localAppData);
        if (create)
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return folder;
    }

    private static string Choose(string? option, Func<string, string?> env, bool isLinux, string home, string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        if (isLinux)
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            if (string.IsNullOrEmpty(home)) home = env("HOME") ?? "";
            return Path.Combine(Rooted(home, "HOME"), ".local", "share", AppFolderName);
        }
        if (string.IsNullOrEmpty(localAppData)) localAppData = Path.Combine(Rooted(home, "the user profile folder"), ".local", "share");
        return Path.Combine(Rooted(localAppData, "the local application-data folder"), AppFolderName);
    }

    // A relative folder would follow the current directory: progress would be kept wherever the game was started from.
    private static string Rooted(string folder, string what)
    {
        if (!string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder)) return folder;
        throw new App.OptionsException(
            $"there is no folder to keep progress in: {what} is {(string.IsNullOrEmpty(folder) ? "not set" : $"not an absolute path ('{folder}')")}. " +
            $"Choose one with --data-dir DIR or the {EnvironmentVariable} environment variable.");
    }
}
