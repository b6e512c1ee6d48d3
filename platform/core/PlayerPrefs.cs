namespace Platform.Core;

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
