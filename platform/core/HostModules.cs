namespace Platform.Core;

/// <summary>The engine parts every host makes, registered once when the engine loads (see EngineParts).</summary>
public static class HostModules
{
    private static readonly List<Func<GameHost, HostModule>> Registered = new();
    private static readonly object Gate = new();

    /// <summary>Registers a part; hosts make the parts in the order registered and call them in that order at each moment of the frame.</summary>
    public static void Register<T>(Func<GameHost, T> make) where T : HostModule
    {
        lock (Gate)
        {
            if (ModuleSlot<T>.Index >= 0) throw new InvalidOperationException($"{typeof(T).Name} is registered twice");
            ModuleSlot<T>.Index = Registered.Count;
            Registered.Add(make);
        }
    }

    internal static int SlotOf<T>() where T : HostModule => ModuleSlot<T>.Index;

    /// <summary>Makes one of each part for a host, in order; a part may use the parts made before it.</summary>
    internal static void MakeAll(GameHost host, List<HostModule> into)
    {
        Func<GameHost, HostModule>[] all;
        lock (Gate) all = Registered.ToArray();
        foreach (var make in all)
        {
            var m = make(host);
            m.Host = host;
            into.Add(m);
        }
    }

    private static class ModuleSlot<T>
    {
        public static int Index = -1;
    }
}
