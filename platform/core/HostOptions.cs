namespace Platform.Core;

/// <summary>How a host is set up.</summary>
public sealed class HostOptions
{
    /// <summary>Frame time used by Frame() when no time is passed: 1/60 s for headless runs.</summary>
    public float FixedFrameTime { get; init; } = 1f / 60f;
    public int Seed { get; init; } = 12345;
    public IPrefsStore? Prefs { get; init; }
    public IAppServices? Services { get; init; }
    public bool Offline { get; init; }
    public string Identifier { get; init; } = "com.skyline.sentinel";
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Headless;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public bool LogToStderr { get; init; }

    private readonly Dictionary<Type, object> parts = new();

    /// <summary>The setting of an engine part above the core, by its type (the renderer, the ad settings); null when not given.</summary>
    public T? Part<T>() where T : class => parts.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void SetPart<T>(T? value) where T : class
    {
        if (value == null) parts.Remove(typeof(T));
        else parts[typeof(T)] = value;
    }
}
