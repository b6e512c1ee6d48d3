namespace Platform.Core;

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
