using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>The one GL call raylib does not offer: clearing only the depth buffer (cameras that draw over others).</summary>
internal static unsafe class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<void> glFlush;
    private static delegate* unmanaged<uint, void> glDisable;
    private static delegate* unmanaged<uint, byte*> glGetString;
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
                if (NativeLibrary.TryGetExport(lib, "glDisable", out var disable)) glDisable = (delegate* unmanaged<uint, void>)disable;
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var getString)) glGetString = (delegate* unmanaged<uint, byte*>)getString;
                break;
            }
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15...)", a GPU's name), or "" when it cannot be asked.</summary>
    public static string Renderer()
    {
        Load();
        if (glGetString == null) return "";
        var p = glGetString(0x1F01);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>Software rasterisers (Mesa's llvmpipe and softpipe, SwiftShader) pay for every pixel on the CPU.</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Turns multisampling off: on a software rasteriser it would cost a third of the frame.</summary>
    public static void DisableMultisample()
    {
        Load();
        if (glDisable != null) glDisable(0x809D);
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
