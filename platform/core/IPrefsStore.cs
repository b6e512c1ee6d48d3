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
