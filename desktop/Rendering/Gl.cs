using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>GL calls raylib does not offer: clearing only the depth buffer (cameras that draw over others), a flush,
/// the renderer's name, any later entry point by name (the fragment counter's queries), and multi-draws.</summary>
internal static unsafe class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> glClear;
    private static delegate* unmanaged<void> glFlush;
    private static delegate* unmanaged<uint, void> glDisable;
    private static delegate* unmanaged<uint, void> glDepthFunc;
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
                if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var depthFunc)) glDepthFunc = (delegate* unmanaged<uint, void>)depthFunc;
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

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> glBlitFramebuffer;
    private static bool blitLoaded;

    /// <summary>Copies the colour of one framebuffer into another of the same size (0: the window's); false when the GL
    /// cannot.</summary>
    public static bool CopyColour(uint from, uint to, int w, int h)
    {
        if (!blitLoaded)
        {
            blitLoaded = true;
            glBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Proc("glBlitFramebuffer");
        }
        if (glBlitFramebuffer == null) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.BindFramebuffer(0x8CA8, from); // read
        Raylib_cs.Rlgl.BindFramebuffer(0x8CA9, to); // draw
        glBlitFramebuffer(0, 0, w, h, 0, 0, w, h, 0x4000, 0x2600); // colour, nearest
        Raylib_cs.Rlgl.BindFramebuffer(0x8D40, 0);
        return true;
    }

    public static bool HasDepthFunc { get { Load(); return glDepthFunc != null; } }

    /// <summary>The depth test passes only what is strictly nearer (true), or also what is at the same depth (false: raylib's own).</summary>
    public static void DepthLess(bool less)
    {
        Load();
        if (glDepthFunc != null) glDepthFunc(less ? 0x0201u : 0x0203u); // GL_LESS : GL_LEQUAL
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
    private static bool drawsLoaded;

    /// <summary>Set (SKYLINE_NO_OCCLUSION=1): everything in view is drawn, also what the buildings hide, to compare the two.</summary>
    public static readonly bool NoOcclusion = Environment.GetEnvironmentVariable("SKYLINE_NO_OCCLUSION") is { Length: > 0 } v && v != "0";

    /// <summary>Set (SKYLINE_GL_SINGLE_DRAWS=1): no multi-draws, as on a GL without them, to compare the two.</summary>
    public static readonly bool SingleDraws = Environment.GetEnvironmentVariable("SKYLINE_GL_SINGLE_DRAWS") is { Length: > 0 } v && v != "0";

    /// <summary>Whether <see cref="DrawRanges"/> sends its ranges in one call (false: one call per range).</summary>
    public static bool HasMultiDraw { get { LoadDraws(); return glMultiDrawElements != null; } }

    private static void LoadDraws()
    {
        if (drawsLoaded) return;
        drawsLoaded = true;
        if (!SingleDraws) glMultiDrawElements = (delegate* unmanaged<uint, int*, uint, void**, int, void>)Proc("glMultiDrawElements");
        glDrawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Proc("glDrawElements");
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

    private static delegate* unmanaged<uint, uint, void*, int, int, void> glMultiDrawElementsIndirect;
    private static delegate* unmanaged<uint, uint, void> glBindBuffer;
    private static delegate* unmanaged<uint, nint, void*, uint, void> glBufferData;
    private static bool? indirect;

    /// <summary>One command of an indirect draw, laid out as GL reads it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct DrawCommand
    {
        public uint Count, InstanceCount, FirstIndex;
        public int BaseVertex;
        public uint BaseInstance;
    }

    /// <summary>Whether <see cref="DrawIndirect"/> can be used: GL 4.3, or its two extensions.</summary>
    /// <remarks>The loader hands out an entry point for any name, so the version is what tells.</remarks>
    public static bool HasIndirectDraw
    {
        get
        {
            if (indirect is { } known) return known;
            if (SingleDraws) return (indirect = false).Value;
            Load();
            int major = MajorVersion(), minor = 0;
            if (glGetIntegerv != null) glGetIntegerv(0x821C, &minor); // GL_MINOR_VERSION
            bool ok = major > 4 || (major == 4 && minor >= 3) || (HasExtension("GL_ARB_multi_draw_indirect") && HasExtension("GL_ARB_base_instance"));
            if (ok)
            {
                glMultiDrawElementsIndirect = (delegate* unmanaged<uint, uint, void*, int, int, void>)Proc("glMultiDrawElementsIndirect");
                glBindBuffer = (delegate* unmanaged<uint, uint, void>)Proc("glBindBuffer");
                glBufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Proc("glBufferData");
                ok = glMultiDrawElementsIndirect != null && glBindBuffer != null && glBufferData != null;
            }
            indirect = ok;
            return ok;
        }
    }

    private const uint ArrayBuffer = 0x8892, DrawIndirectBuffer = 0x8F3F, StreamDraw = 0x88E0;

    /// <summary>Fills a vertex buffer anew (its old contents may still be drawing: the driver keeps them until then).</summary>
    public static void StreamArray(uint buffer, void* data, int bytes)
    {
        glBindBuffer(ArrayBuffer, buffer);
        glBufferData(ArrayBuffer, bytes, data, StreamDraw);
        glBindBuffer(ArrayBuffer, 0);
    }

    /// <summary>Draws the commands from the bound vertex array's 32-bit index buffer in one call, through a buffer of
    /// ours that holds them. Counted with the GL counts as one instanced draw.</summary>
    public static void DrawIndirect(uint commandBuffer, ReadOnlySpan<DrawCommand> commands)
    {
        if (commands.Length == 0) return;
        const uint triangles = 4, unsignedInt = 0x1405;
        glBindBuffer(DrawIndirectBuffer, commandBuffer);
        fixed (DrawCommand* p = commands) glBufferData(DrawIndirectBuffer, commands.Length * sizeof(DrawCommand), p, StreamDraw);
        glMultiDrawElementsIndirect(triangles, unsignedInt, null, commands.Length, 0);
        glBindBuffer(DrawIndirectBuffer, 0);
        if (!GlCounts.Counting) return;
        GlCounts.Instanced++;
        foreach (var c in commands) GlCounts.Vertices += (long)c.Count * c.InstanceCount;
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) yield return "opengl32.dll";
        else if (OperatingSystem.IsMacOS()) yield return "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else { yield return "libGL.so.1"; yield return "libGL.so"; }
    }
}
