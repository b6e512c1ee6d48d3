using System.Reflection;
using System.Runtime.CompilerServices;

namespace Desktop.App;

/// <summary>Compiles the game's and the engine's methods on a background thread while the menus run, so the
/// first switch to a mission does not stop to compile the city, the heroes and the missions' set-up.</summary>
/// <remarks>Only compiles: nothing is called and no type is initialised, so the game plays the same.</remarks>
internal static class JitWarmup
{
    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" };
        thread.Start();
    }

    private static void Run()
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        // The mission scene's builders first: they run in the first switch; then what draws it.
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
                    // A method the JIT cannot take here is simply compiled when it is first called.
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or TypeLoadException or NotSupportedException) { }
                }
            }
        }
    }
}
