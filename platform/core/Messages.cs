using System.Collections;
using System.Reflection;
using Platform.Objects;

namespace Platform.Core;

/// <summary>Calls by method name, with the methods of each type listed once.</summary>
/// <remarks>A type's list and the invokers of its methods can be made ahead (<see cref="Prepare"/>, off the main thread),
/// so that the first call of a name in play allocates nothing: a cached <see cref="MethodInfo"/> still makes its
/// invoker at its first call, and a cache keyed by the names asked for grew with every new one.</remarks>
internal static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private sealed class Target
    {
        public readonly MethodInfo Method;
        public readonly bool TakesArg;
        private MethodInvoker? invoker;

        public Target(MethodInfo m, bool takesArg, bool ahead)
        {
            Method = m;
            TakesArg = takesArg;
            // Accessors are hardly ever called by name: their invokers are made when they are.
            if (ahead && !m.IsSpecialName) invoker = MethodInvoker.Create(m);
        }

        public MethodInvoker Invoker => invoker ??= MethodInvoker.Create(Method);
    }

    // A type's own methods (declared there, not inherited) by name: the first of no parameter and the first of one.
    private sealed class Declared
    {
        public readonly Dictionary<string, (Target? None, Target? One)> ByName = new();
    }

    private static readonly Dictionary<Type, Declared> Tables = new(1024);
    private static readonly object Gate = new();
    [ThreadStatic] private static List<Component>[]? snapshots;
    [ThreadStatic] private static int sending;

    /// <summary>Lists the methods of a behaviour type and of its bases ahead of their first call; safe on any thread.</summary>
    public static void Prepare(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType) TableOf(t, ahead: true);
    }

    private static Declared TableOf(Type t, bool ahead)
    {
        lock (Gate)
            if (Tables.TryGetValue(t, out var known)) return known;
        // Made outside the lock: the main thread must not wait while a warm-up thread reflects over a type.
        var d = new Declared();
        foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
        {
            int n = m.GetParameters().Length;
            if (n > 1) continue;
            d.ByName.TryGetValue(m.Name, out var pair);
            if (n == 0 && pair.None == null) pair.None = new Target(m, false, ahead);
            else if (n == 1 && pair.One == null) pair.One = new Target(m, true, ahead);
            else continue;
            d.ByName[m.Name] = pair;
        }
        lock (Gate)
        {
            if (Tables.TryGetValue(t, out var raced)) return raced;
            Tables[t] = d;
            return d;
        }
    }

    // The nearest type's method wins, as a derived class's method hides its base's.
    private static Target? Lookup(Type type, string name, bool withArg)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (TableOf(t, ahead: false).ByName.TryGetValue(name, out var pair) && (withArg ? pair.One : pair.None) is { } found)
                return found;
        return null;
    }

    /// <summary>Finds a method by name: with an argument, one parameter; without, none.</summary>
    public static MethodInfo? Find(Type type, string name, bool withArg) => Lookup(type, name, withArg)?.Method;

    public static void Send(GameObject go, string method, object? arg)
    {
        var host = go.Host;
        // A handler may add or remove components, or send a message itself: walk a copy, one per depth, kept.
        snapshots ??= new List<Component>[8];
        if (sending == snapshots.Length) Array.Resize(ref snapshots, sending * 2);
        var components = snapshots[sending] ??= new List<Component>(16);
        components.AddRange(go.Components);
        sending++;
        try
        {
            foreach (var c in components)
            {
                if (c is not EngineBehaviour b || b.IsDestroyed) continue;
                var target = Lookup(b.GetType(), method, arg != null);
                if (target == null && arg != null) target = Lookup(b.GetType(), method, false);
                if (target == null) continue;
                try
                {
                    if (target.TakesArg) target.Invoker.Invoke(b, arg);
                    else target.Invoker.Invoke(b);
                }
                catch (Exception e) { host.Log.Exception(Unwrapped(e), $"{b.GetType().Name}.{method}"); }
            }
        }
        finally
        {
            sending--;
            components.Clear();
        }
    }

    /// <summary>Calls a no-argument method by name; false when the component has none.</summary>
    public static bool Call(EngineBehaviour b, string method)
    {
        var target = Lookup(b.GetType(), method, false);
        if (target == null) return false;
        try { target.Invoker.Invoke(b); }
        catch (Exception e) { b.GameObject.Host.Log.Exception(Unwrapped(e), $"{b.GetType().Name}.{method}"); }
        return true;
    }

    public static IEnumerator? CallForEnumerator(EngineBehaviour b, string method)
    {
        var target = Lookup(b.GetType(), method, false);
        if (target == null || !typeof(IEnumerator).IsAssignableFrom(target.Method.ReturnType)) return null;
        // The invoker throws what the method threw; callers have always had it wrapped, as reflection does.
        try { return (IEnumerator?)target.Invoker.Invoke(b); }
        catch (Exception e) when (e is not TargetInvocationException) { throw new TargetInvocationException(e); }
    }

    private static Exception Unwrapped(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;
}
