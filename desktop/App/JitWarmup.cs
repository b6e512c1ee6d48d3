using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Desktop.App;

/// <summary>Compiles the game's and the engine's methods on a background thread while the menus run, so the
/// first switch to a mission does not stop to compile the city, the heroes and the missions' set-up.</summary>
/// <remarks>Only compiles: nothing is called and no type is initialised, so the game plays the same.</remarks>
internal static class JitWarmup
{
    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    // How far to follow a generic callee into the callees it makes (List<T>.Add into its resize, and so on).
    private const int GenericDepth = 4;

    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" };
        thread.Start();
    }

    private static void Run()
    {
        // A head start only: whatever it fails to compile is compiled at its first call, as without it.
        try { PrepareMessages(); }
        catch (Exception) { }
        try { PrepareAll(); }
        catch (Exception) { }
    }

    // Calls by name (delayed calls, messages, sequences by name) find their methods in lists made here, so the first
    // call of a name in play does not reflect over its type and make its invoker on the main thread.
    private static void PrepareMessages()
    {
        foreach (var asm in new[] { typeof(Game.Scenes.MissionScene).Assembly, typeof(Platform.Core.GameHost).Assembly })
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (!t.ContainsGenericParameters && typeof(Platform.Objects.EngineBehaviour).IsAssignableFrom(t)) Platform.Core.Messages.Prepare(t);
        }
    }

    private static void PrepareAll()
    {
        // The mission scene's builders first: they run in the first switch; then what draws it.
        var methods = new List<MethodBase>();
        foreach (var asm in new[] { typeof(Game.Scenes.MissionScene).Assembly, typeof(JitWarmup).Assembly, typeof(Platform.Core.GameHost).Assembly })
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types.OrderBy(t => t.Namespace is "Game.Scenes" or "Desktop.Rendering" ? 0 : 1))
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m.IsConstructor) continue;
                    if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if (Prepare(m)) methods.Add(m);
                }
            }
        }
        // Then the generic code they call with our own type arguments (a list of rectangles, a dictionary of
        // colours): no method list names it, and each one would be compiled on the main thread at its first call.
        var seen = new HashSet<MethodBase>();
        foreach (var m in methods) PrepareGenericCallees(m, GenericDepth, seen);
    }

    private static bool Prepare(MethodBase m)
    {
        // A method the JIT cannot take here is simply compiled when it is first called.
        try
        {
            if (m.DeclaringType is { IsGenericType: true } || m.IsGenericMethod)
            {
                var inst = (m.DeclaringType!.IsGenericType ? m.DeclaringType.GetGenericArguments() : Type.EmptyTypes)
                    .Concat(m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes)
                    .Select(t => t.TypeHandle).ToArray();
                RuntimeHelpers.PrepareMethod(m.MethodHandle, inst);
            }
            else RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or TypeLoadException or NotSupportedException or MemberAccessException) { return false; }
    }

    private static void PrepareGenericCallees(MethodBase m, int depth, HashSet<MethodBase> seen)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { return; }
        if (il == null) return;
        var typeArgs = m.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        foreach (var (kind, token) in Platform.Core.IlTokens.Of(il))
        {
            if (kind != OperandType.InlineMethod) continue;
            MethodBase? callee;
            try { callee = m.Module.ResolveMethod(token, typeArgs, methodArgs); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException) { continue; }
            if (callee == null || callee.ContainsGenericParameters || callee.IsAbstract) continue;
            if (callee.DeclaringType is not { IsGenericType: true } && !callee.IsGenericMethod) continue;
            if (!seen.Add(callee)) continue;
            if (Prepare(callee) && depth > 0) PrepareGenericCallees(callee, depth - 1, seen);
            // A generic object made here (a query's iterator over our values) is then called through an interface, which
            // no call in the code names: its methods too.
            if (callee.IsConstructor && callee.DeclaringType is { IsGenericType: true } made)
                foreach (var other in made.GetMethods(All))
                {
                    if (other.IsAbstract || other.ContainsGenericParameters || !seen.Add(other)) continue;
                    if (Prepare(other) && depth > 0) PrepareGenericCallees(other, depth - 1, seen);
                }
        }
    }
}
