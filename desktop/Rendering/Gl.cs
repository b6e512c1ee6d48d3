using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>The one GL call raylib does not offer: clearing only the depth buffer (cameras that draw over others).</summary>
internal static unsafe class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<void> glFlush;
    private static bool tried;

    private static void Load()
    {
        if (tried) return;
        tried = true;
        foreach (var name in LibraryNames())
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var clear))
            {
                glClear = (delegate* unmanaged<uint, void>)clear;
                if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) glFlush = (delegate* unmanaged<void>)flush;
                break;
            }
    }

    /// <summary>Hands what is queued to the GPU now; a software rasteriser then draws it while we go on.</summary>
    public static void Flush()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Load();
        if (glFlush != null) glFlush();
    }

    public static void ClearDepth()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Load();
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
