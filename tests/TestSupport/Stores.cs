namespace TestSupport;

/// <summary>Stores for hosts under test: in memory, filled before the host opens them.</summary>
public static class Stores
{
    public static MemoryPrefsStore Memory(Action<IPrefsStore>? fill = null)
    {
        var store = new MemoryPrefsStore();
        fill?.Invoke(store);
        return store;
    }
}
