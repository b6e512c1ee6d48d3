
namespace Platform.Core;

/// <summary>Where preferences live: integer, real and text values under text keys.</summary>
/// <remarks>Every Set is durable when it returns. A value of another type than asked for reads as the default.</remarks>
public interface IPrefsStore
{
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Adds delta to the integer under key (absent, or of another type, counts as 0) and returns the new
    /// value, saturated at the 32-bit limits. A store shared between writers makes this one step none can split.</summary>
    int AddInt(string key, int delta)
    {
        long sum = (TryGetInt(key, out var v) ? v : 0L) + delta;
        int value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        SetInt(key, value);
        return value;
    }

    /// <summary>Runs writes that belong together (a victory's coins and its completion): a store that can fail keeps all of them or none.</summary>
    void Batch(Action writes) => writes();

    /// <summary>A one-time notice for the player about the store (set aside, not saved); null when there is none.</summary>
    string? TakeNotice() => null;
}

/// <summary>A store in memory, for tests and for runs that must not touch the player's progress.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool TryGetInt(string key, out int value) => TryGet(key, out value);
    public bool TryGetFloat(string key, out float value) => TryGet(key, out value);
    public bool TryGetString(string key, out string value) => TryGet(key, out value!);
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value ?? "";
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public IReadOnlyDictionary<string, object> Snapshot => values;

    /// <summary>A notice to hand out once, as a file store does after a recovery.</summary>
    public string? Notice { get; set; }

    public string? TakeNotice()
    {
        var n = Notice;
        Notice = null;
        return n;
    }

    private bool TryGet<T>(string key, out T value)
    {
        if (values.TryGetValue(key, out var o) && o is T t) { value = t; return true; }
        value = default!;
        return false;
    }
}

/// <summary>The preferences store as game code uses it; each write is made at once.</summary>
public static class PlayerPrefs
{
    private static IPrefsStore S => GameHost.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.TryGetInt(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => S.TryGetFloat(key, out var v) ? v : defaultValue;
    public static string GetString(string key, string defaultValue = "") => S.TryGetString(key, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static int AddInt(string key, int delta) => S.AddInt(key, delta);
    public static void Batch(Action writes) => S.Batch(writes);
    public static string? TakeNotice() => S.TakeNotice();

    /// <summary>Writes are durable as they are made; kept so game code may ask.</summary>
    public static void Save() { }
}
