using Game.Scenes;
using Platform;

namespace Game.Tests.Menus;

/// <summary>A headless app run with every scene registered, opened on a chosen scene.</summary>
internal sealed class MenuHost : IDisposable
{
    public GameHost Host { get; }
    public RecordingAppServices Services { get; } = new();

    public MenuHost(string? scene = SceneNames.MainMenu, Action<IPrefsStore>? prefs = null)
    {
        var store = new MemoryPrefsStore();
        prefs?.Invoke(store);
        Host = new GameHost(new HostOptions { Prefs = store, Services = Services });
        GameScenes.RegisterAll(Host);
        if (scene != null) Host.LoadSceneNow(scene);
    }

    public string Scene => Host.SceneManager.ActiveScene.Name;

    /// <summary>Clicks a button by its object name and runs the frame that handles it.</summary>
    public void Click(string name)
    {
        int warnings = Host.Log.Lines.Count(l => l.Level != LogLevel.Info);
        Host.ClickButton(name);
        Host.Frame();
        var late = Host.Log.Lines.Where(l => l.Level != LogLevel.Info).Skip(warnings).Select(l => l.Text).ToList();
        Assert.True(late.Count == 0, string.Join("\n", late));
    }

    public T One<T>() where T : Behaviour
    {
        foreach (var root in Host.SceneManager.ActiveScene.GetRootGameObjects())
        {
            var c = root.GetComponentInChildren<T>(true);
            if (c != null) return c;
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");
    }

    public GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active object '{name}' in {Scene}");

    /// <summary>Runs frames until the named scene is the active one; false after the limit.</summary>
    public bool RunUntilScene(string name, float maxSeconds = 10f) => Host.RunUntil(() => Scene == name, maxSeconds);

    public int Coins => Host.Prefs.TryGetInt(PrefKeys.TotalCoins, out var v) ? v : 0;

    public void Dispose() => Host.Dispose();
}
