/*
 * Finds and calls component methods by name through reflection. Send, Call and CallForEnumerator
 * resolve the name with Find, which keeps each answer, misses included, in a cache shared by all
 * hosts and guarded by a lock. Send and Call log what the called method throws to the host's log,
 * so one failing script does not stop the caller.
 */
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
            // Walks from the most derived type down to, but not including, Component, so an
            // override wins. Each level is searched by itself because reflection does not list a
            // base class's private methods on a derived type.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var cand in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (cand.Name != name) continue;
                    var ps = cand.GetParameters();
                    // Optional parameters count too: only the number of declared parameters
                    // decides.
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
        // A copy, because a called method may add or remove components; those destroyed on the way
        // are skipped below.
        foreach (var c in go.Components.ToArray())
        {
            if (c is not EngineBehaviour b || b.IsDestroyed) continue;
            var m = Find(b.GetType(), method, arg != null);
            // A method without parameters still receives a message sent with an argument, which is
            // then dropped. A null argument looks only for the parameterless form.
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

    /// <summary>
    /// Returns null when the method is missing or not declared to return an enumerator. Nothing is
    /// caught here, unlike in Call; an iterator's body has not started yet when this returns.
    /// </summary>
    public static IEnumerator? CallForEnumerator(EngineBehaviour b, string method)
    {
        var m = Find(b.GetType(), method, false);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return null;
        return (IEnumerator?)m.Invoke(b, null);
    }
}
