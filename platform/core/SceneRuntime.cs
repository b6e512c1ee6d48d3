namespace Platform.Core;

/// <summary>Scene registry and loading for one host; a load asked for now takes effect at the start of the next frame.</summary>
public sealed class SceneRuntime
{
    private readonly GameHost host;
    private readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private int nextHandle = 1;
    private string? pending;

    /// <summary>Holds the objects kept across loads.</summary>
    internal Scene Persistent { get; }
    public Scene ActiveScene { get; private set; }
    public int LoadCount { get; private set; }
    public string? PendingLoad => pending;

    internal SceneRuntime(GameHost host)
    {
        this.host = host;
        Persistent = new Scene("DontDestroyOnLoad", 0);
        ActiveScene = new Scene("", nextHandle++);
    }

    public void Register(string name, SceneBuilder builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IReadOnlyList<string> RegisteredNames => order;
    public int BuildIndexOf(string name) => order.IndexOf(name);

    /// <summary>Asks for a load at the start of the next frame; an unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            host.Log.Error($"Scene '{name}' is not registered");
            return;
        }
        pending = name;
    }

    internal bool ApplyPendingLoad()
    {
        if (pending == null) return false;
        var name = pending;
        pending = null;
        LoadNow(name);
        return true;
    }

    /// <summary>Ends the active scene, moves nothing but kept objects over, and builds the named one.</summary>
    internal void LoadNow(string name)
    {
        var old = ActiveScene;
        // OnDisable and OnDestroy may make objects (debris, effects) in the ending scene: they end with it too.
        for (int pass = 0; old.roots.Count > 0; pass++)
        {
            if (pass == 8)
            {
                host.Log.Warning($"Scene '{old.Name}' kept making objects while it ended; {old.roots.Count} were left behind");
                break;
            }
            foreach (var root in old.roots.ToArray()) host.Objects.Remove(root);
        }
        old.roots.Clear();
        old.IsLoaded = false;
        host.OnSceneUnloaded(old);

        // Sky, fog and ambient light belong to a scene: a night sky set in one mission must not follow into the menu.
        host.SceneStarting();
        var scene = new Scene(name, nextHandle++);
        ActiveScene = scene;
        LoadCount++;
        host.Objects.BeginDefer();
        try { builders[name](scene); }
        catch (Exception e) { host.Log.Exception(e, $"building scene '{name}'"); }
        finally { host.Objects.EndDefer(); }
    }
}
