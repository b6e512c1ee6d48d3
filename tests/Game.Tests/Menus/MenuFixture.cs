using Platform;

namespace Game.Tests.Menus;

/// <summary>A headless app run with every scene registered, opened on a chosen scene.</summary>
internal sealed class MenuHost : IDisposable
{
    public GameHost Host { get; }
    public RecordingAppServices Services { get; } = new();

    public MenuHost(string? scene = SceneNames.MainMenu, Action<IPrefsStore>? prefs = null)
    {
        Host = new GameHost(new HostOptions { Prefs = Stores.Memory(prefs), Services = Services, Ads = AdSetups.Manual });
        GameScenes.RegisterAll(Host);
        if (scene != null) Host.LoadSceneNow(scene);
    }

    public AdNetwork Net => Host.Ads.Network;
    public AdsManager Ads => AdsManager.Find() ?? throw new InvalidOperationException("no ad object");

    /// <summary>Makes the ad object and answers its initialisation and every load, so every ad is ready to show.</summary>
    public MenuHost ReadyAds()
    {
        Host.MakeCurrent();
        AdsObject.Ensure();
        Host.Frame();
        AdSetups.Ready(Host);
        return this;
    }

    /// <summary>Runs the full-screen ad to its end and closes it; true when one was up.</summary>
    public bool DismissAd(string expectedKind)
    {
        if (Net.Showing is not { } s) return false;
        Assert.Equal(expectedKind, s.Format.ToString() + (s.Rewarded ? " rewarded" : ""));
        Net.FinishShowing();
        Net.CloseShowing();
        Host.Frame();
        Net.CompleteLoads(); // the closed ad is replaced
        Host.Frame();
        return true;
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
