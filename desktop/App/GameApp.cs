using Platform;

namespace Desktop.App;

/// <summary>Builds the host of one app run: its store, services, scenes and first scene.</summary>
internal static class GameApp
{
    public const string Title = "Skyline Sentinel";
    public const string MainMenu = "MainMenu";

    public static RuntimePlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static GameHost CreateHost(DesktopOptions o, IFrameRenderer renderer, int width, int height, bool headless)
    {
        JitWarmup.Start();
        // Filled from the settings file below, before the first scene asks the networks for anything.
        var ads = new AdSettings();
        var host = new GameHost(new HostOptions
        {
            Ads = ads,
            Seed = o.Seed,
            Offline = o.Offline,
            Renderer = renderer,
            Prefs = new MemoryPrefsStore(),
            Platform = headless ? RuntimePlatform.Headless : CurrentPlatform,
            ScreenWidth = width,
            ScreenHeight = height,
            LogToStderr = true,
        });
        // The log file first, so that what opening the store reports is kept too.
        host.Log.AddSink(Seams.OpenLogFile(o).Write);
        SettingsFile.Apply(SettingsFile.PathIn(DataFolder.Resolve(o.DataDir)), host.Globals<Game.GameSettings>(), ads, host.Log);
        host.Prefs = Seams.OpenPrefs(o, host.Log);
        host.App.Services = Seams.AppServices(host.Log);
        RegisterScenes(host);
        return host;
    }

    /// <summary>Closes what the host holds open (the store).</summary>
    public static void Close(GameHost host)
    {
        (host.Prefs as IDisposable)?.Dispose();
        host.Dispose();
    }

    public static void RegisterScenes(GameHost host)
    {
        TestScenes.WindowTestScene.Register(host);
        TestScenes.MirrorTestScene.Register(host);
        Seams.RegisterGameScenes(host);
    }

    /// <summary>The scene to open first: the one asked for, else the main menu when the game has one, else the window test.</summary>
    public static string FirstScene(GameHost host, DesktopOptions o)
    {
        if (o.Scene != null)
        {
            if (!host.SceneManager.IsRegistered(o.Scene))
                throw new OptionsException($"Unknown scene '{o.Scene}'. Known scenes: {string.Join(", ", host.SceneManager.RegisteredNames)}");
            return o.Scene;
        }
        return host.SceneManager.IsRegistered(MainMenu) ? MainMenu : TestScenes.WindowTestScene.Name;
    }
}
