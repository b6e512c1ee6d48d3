using System.Collections;
using System.Reflection;
using Platform.Objects;

namespace Platform.Core;

/// <summary>Calls by method name, with the method looked up once per type and name.</summary>
internal static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = new();
    private static readonly object Gate = new();
    [ThreadStatic] private static object?[]? oneArg;

    /// <summary>Finds a method by name: with an argument, one parameter; without, none (or one optional).</summary>
    public static MethodInfo? Find(Type type, string name, bool withArg)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((type, name, withArg), out var m)) return m;
            m = null;
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var cand in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (cand.Name != name) continue;
                    var ps = cand.GetParameters();
                    if (withArg ? ps.Length == 1 : ps.Length == 0) { m = cand; break; }
                }
                if (m != null) break;
            }
            Cache[(type, name, withArg)] = m;
            return m;
        }
    }

    public static void Send(GameObject go, string method, object? arg)
    {
        var host = go.Host;
        foreach (var c in go.Components.ToArray())
        {
            if (c is not EngineBehaviour b || b.IsDestroyed) continue;
            var m = Find(b.GetType(), method, arg != null);
            if (m == null && arg != null) m = Find(b.GetType(), method, false);
            if (m == null) continue;
            try
            {
                if (m.GetParameters().Length == 0) m.Invoke(b, null);
                else
                {
                    var a = oneArg ??= new object?[1];
                    a[0] = arg;
                    m.Invoke(b, a);
                    a[0] = null;
                }
            }
            catch (TargetInvocationException e) { host.Log.Exception(e.InnerException ?? e, $"{b.GetType().Name}.{method}"); }
            catch (ArgumentException e) { host.Log.Exception(e, $"{b.GetType().Name}.{method}"); }
        }
    }

    /// <summary>Calls a no-argument method by name; false when the component has none.</summary>
    public static bool Call(EngineBehaviour b, string method)
    {
        var m = Find(b.GetType(), method, false);
        if (m == null) return false;
        try { m.Invoke(b, null); }
        catch (TargetInvocationException e) { b.GameObject.Host.Log.Exception(e.InnerException ?? e, $"{b.GetType().Name}.{method}"); }
        return true;
    }

    public static IEnumerator? CallForEnumerator(EngineBehaviour b, string method)
    {
        var m = Find(b.GetType(), method, false);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        return (IEnumerator?)m.Invoke(b, null);
    }
}

/// <summary>Delayed calls by method name, in scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public EngineBehaviour Owner = null!;
        public string Method = "";
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly GameHost host;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();

    public InvokeScheduler(GameHost host) => this.host = host;

    public void Add(EngineBehaviour owner, string method, float delay, float rate)
    {
        if (Messages.Find(owner.GetType(), method, false) == null)
        {
            host.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        entries.Add(new Entry { Owner = owner, Method = method, Due = host.Clock.TimeD + Math.Max(0f, delay), Rate = rate });
    }

    public void Cancel(EngineBehaviour owner, string? method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
        entries.RemoveAll(static e => e.Cancelled);
    }

    public bool IsPending(EngineBehaviour owner, string method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && e.Method == method && !e.Cancelled) return true;
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        double now = host.Clock.TimeD + 1e-6;
        due.Clear();
        foreach (var e in entries) if (e.Due <= now) due.Add(e);
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in due)
        {
            if (e.Cancelled || e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Rate > 0f) e.Due += e.Rate;
            else e.Cancelled = true;
            // Like the engine we copy, a delayed call still runs while its object is hidden.
            Messages.Call(e.Owner, e.Method);
        }
        entries.RemoveAll(static e => e.Cancelled);
        due.Clear();
    }
}
