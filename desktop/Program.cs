using Desktop.App;

namespace Desktop;

public static class Program
{
    public const int BadOptionsExitCode = 2;

    /// <summary>Another copy of the game already runs with the same data folder.</summary>
    public const int AlreadyRunningExitCode = 4;

    public static int Main(string[] args)
    {
        DesktopOptions o;
        Script? script = null;
        string folder;
        try
        {
            o = DesktopOptions.Parse(args);
            if (o.Help) { Console.WriteLine(DesktopOptions.Usage); return 0; }
            if (o.ListScenes) return ListScenes(o);
            if (o.ListButtons != null) return ListButtons(o);
            if (o.ScriptFile != null) script = Script.Load(o.ScriptFile);
            if (o.Scene != null) CheckScene(o);
            folder = DataFolder.Resolve(o.DataDir);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"error: {OutsideText.Printable(e.Message)}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return BadOptionsExitCode;
        }

        // Two copies writing one store would undo each other's progress.
        using var instance = Storage.InstanceLock.TryAcquire(folder, out _);
        if (instance == null)
        {
            Console.Error.WriteLine($"{GameApp.Title} is already running with the data folder '{folder}'. Close that copy first, or start this one with --data-dir DIR to use another folder.");
            return AlreadyRunningExitCode;
        }

        try
        {
            return o.Headless ? HeadlessRunner.Run(o, script) : WindowRunner.Run(o, script);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Game code's own faults are caught and logged by the host; this is the engine or the system failing.
            Console.Error.WriteLine($"{GameApp.Title} stopped: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    private static Platform.Core.GameHost ProbeHost(DesktopOptions o)
    {
        var host = new Platform.Core.GameHost(new Platform.Core.HostOptions { Seed = o.Seed });
        GameApp.RegisterScenes(host);
        return host;
    }

    private static int ListScenes(DesktopOptions o)
    {
        using var host = ProbeHost(o);
        foreach (var name in host.SceneManager.RegisteredNames) Console.WriteLine(name);
        return 0;
    }

    /// <summary>How long a scene runs before its buttons are listed: past the loading panels a player waits out.</summary>
    private const float ListAfterSeconds = 5f;

    // On a store in memory: listing must not touch the player's progress.
    private static int ListButtons(DesktopOptions o)
    {
        using var host = ProbeHost(o);
        if (!host.SceneManager.IsRegistered(o.ListButtons!))
            throw new OptionsException($"Unknown scene '{o.ListButtons}'. Known scenes: {string.Join(", ", host.SceneManager.RegisteredNames)}");
        host.LoadSceneNow(o.ListButtons!);
        host.RunFor(ListAfterSeconds);
        Console.WriteLine($"Buttons of {o.ListButtons} after {ListAfterSeconds:0} s on a fresh profile (name, caption, shown now or not):");
        foreach (var canvas in host.Ui.CanvasesInOrder())
            foreach (var b in canvas.GameObject.GetComponentsInChildren<Button>(includeInactive: true))
            {
                var caption = b.GameObject.GetComponentInChildren<Text>(true)?.Value ?? "";
                Console.WriteLine($"  {b.GameObject.Name,-26} {("\"" + OutsideText.Printable(caption, 40) + "\""),-26} {(b.IsActiveAndEnabled ? "shown" : "hidden")}");
            }
        return 0;
    }

    private static void CheckScene(DesktopOptions o)
    {
        using var host = ProbeHost(o);
        GameApp.FirstScene(host, o);
    }
}
