using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>The one GL call raylib does not offer: clearing only the depth buffer (cameras that draw over others).</summary>
internal static unsafe class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static bool tried;

    public static void ClearDepth()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (!tried)
        {
            tried = true;
            foreach (var name in LibraryNames())
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    glClear = (delegate* unmanaged<uint, void>)fn;
                    break;
                }
        }
        if (glClear != null) glClear(DepthBufferBit);
        else Raylib_cs.Rlgl.ClearScreenBuffers(); // loses the colour below, but keeps depth right
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) yield return "opengl32.dll";
        else if (OperatingSystem.IsMacOS()) yield return "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else { yield return "libGL.so.1"; yield return "libGL.so"; }
    }
}
