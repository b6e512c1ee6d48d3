using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>GL calls raylib does not offer: clearing only the depth buffer (cameras that draw over others), a flush,
/// the renderer's name, and any later entry point by name (the fragment counter's queries).</summary>
internal static unsafe class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<void> glFlush;
    private static delegate* unmanaged<uint, void> glDisable;
    private static delegate* unmanaged<uint, byte*> glGetString;
    private static delegate* unmanaged<uint, uint, byte*> glGetStringi;
    private static delegate* unmanaged<uint, int*, void> glGetIntegerv;
    private static delegate* unmanaged<byte*, nint> getProcAddress;
    private static nint library;
    private static bool tried;

    private static void Load()
    {
        if (tried) return;
        tried = true;
        foreach (var name in LibraryNames())
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var clear))
            {
                library = lib;
                glClear = (delegate* unmanaged<uint, void>)clear;
                if (NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var getInt)) glGetIntegerv = (delegate* unmanaged<uint, int*, void>)getInt;
                // Entry points past GL 1.1 come from the window system's loader, not the library's exports.
                if (NativeLibrary.TryGetExport(lib, OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB", out var gpa))
                    getProcAddress = (delegate* unmanaged<byte*, nint>)gpa;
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

    /// <summary>An entry point of the current context by name, or 0 where there is none.</summary>
    public static nint Proc(string name)
    {
        Load();
        nint p = 0;
        if (getProcAddress != null)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) p = getProcAddress(b);
        }
        // wgl answers 1, 2, 3 or -1 for "none" on some drivers.
        if (p is >= -1 and <= 3) p = library != 0 && NativeLibrary.TryGetExport(library, name, out var e) ? e : 0;
        return p;
    }

    public static int MajorVersion()
    {
        Load();
        if (glGetIntegerv == null) return 0;
        int v = 0;
        glGetIntegerv(0x821B, &v); // GL_MAJOR_VERSION
        return v;
    }

    public static bool HasExtension(string name)
    {
        Load();
        if (glGetIntegerv == null) return false;
        if (glGetStringi == null) glGetStringi = (delegate* unmanaged<uint, uint, byte*>)Proc("glGetStringi");
        if (glGetStringi == null) return false;
        int n = 0;
        glGetIntegerv(0x821D, &n); // GL_NUM_EXTENSIONS
        for (uint i = 0; i < n; i++)
        {
            var p = glGetStringi(0x1F03, i);
            if (p != null && Marshal.PtrToStringUTF8((nint)p) == name) return true;
        }
        return false;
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

    private static delegate* unmanaged<uint, int*, uint, void**, int, void> glMultiDrawElements;
    private static delegate* unmanaged<uint, int, uint, void*, void> glDrawElements;
    private static delegate* unmanaged<int, uint*, void> glDeleteBuffers, glDeleteVertexArrays;
    private static bool drawsLoaded;

    /// <summary>Whether <see cref="DrawRanges"/> sends its ranges in one call (false: one call per range).</summary>
    public static bool HasMultiDraw { get { LoadDraws(); return glMultiDrawElements != null; } }

    private static void LoadDraws()
    {
        if (drawsLoaded) return;
        drawsLoaded = true;
        glMultiDrawElements = (delegate* unmanaged<uint, int*, uint, void**, int, void>)Proc("glMultiDrawElements");
        glDrawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Proc("glDrawElements");
        glDeleteBuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteBuffers");
        glDeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteVertexArrays");
    }

    /// <summary>Draws triangles from ranges of the bound vertex array's 32-bit index buffer (byte offsets), in one
    /// multi-draw where the driver has it, else one call per range. Counted with the GL counts, which do not see our
    /// own entry points.</summary>
    public static void DrawRanges(int[] counts, nint[] offsets, int n)
    {
        if (n <= 0) return;
        LoadDraws();
        if (GlCounts.Counting)
            for (int i = 0; i < n; i++) GlCounts.Vertices += counts[i];
        const uint triangles = 4, unsignedInt = 0x1405;
        if (glMultiDrawElements != null)
        {
            fixed (int* c = counts) fixed (nint* o = offsets) glMultiDrawElements(triangles, c, unsignedInt, (void**)o, n);
            if (GlCounts.Counting) GlCounts.Plain++;
            return;
        }
        if (glDrawElements == null) return;
        for (int i = 0; i < n; i++) glDrawElements(triangles, counts[i], unsignedInt, (void*)offsets[i]);
        if (GlCounts.Counting) GlCounts.Plain += n;
    }

    /// <summary>Frees a vertex array and its buffers.</summary>
    public static void DeleteVertexArray(uint vao, params ReadOnlySpan<uint> buffers)
    {
        LoadDraws();
        if (glDeleteVertexArrays != null) glDeleteVertexArrays(1, &vao);
        if (glDeleteBuffers != null) fixed (uint* b = buffers) glDeleteBuffers(buffers.Length, b);
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) yield return "opengl32.dll";
        else if (OperatingSystem.IsMacOS()) yield return "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else { yield return "libGL.so.1"; yield return "libGL.so"; }
    }
}
