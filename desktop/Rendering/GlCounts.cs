using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>Counts the GL draw calls and uniform sets of each frame, ours and raylib's own (its batch, its mesh draws).</summary>
/// <remarks>raylib calls GL through the function pointers of its loader, which its library exports on Linux: each one we
/// count is swapped for a forwarder that counts, then calls the driver's. Where the pointers are not exported (other
/// systems, another build of raylib) nothing is swapped and <see cref="Counting"/> stays false.</remarks>
internal static unsafe class GlCounts
{
    /// <summary>This frame's draw calls of one instance (arrays and elements) and of many, and uniform sets.</summary>
    public static int Plain, Instanced, Uniforms;

    /// <summary>This frame's vertices sent to be shaded (an instanced call's times its instances): a software rasteriser
    /// shades them on the calling thread, so they cost the frame directly.</summary>
    public static long Vertices;

    /// <summary>
    /// Set at the very end of a successful Install and not set back, so zero counts while this is
    /// false mean nothing was measured, not that nothing was drawn.
    /// </summary>
    public static bool Counting { get; private set; }
    /// <summary>
    /// Calls, not instances: three plain draws and one instanced draw of 500 copies give 4.
    /// </summary>
    public static int Draws => Plain + Instanced;

    public static void StartFrame() { Plain = Instanced = Uniforms = 0; Vertices = 0; }

    /// <summary>
    /// Driver entry points, filled by Install. The forwarders call them without a null check, which
    /// holds because a forwarder is reached only through a slot whose old pointer was kept first.
    /// </summary>
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, int, void> drawArraysInstanced;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> drawElementsInstanced;
    private static delegate* unmanaged<int, int, void> uniform1i;
    private static delegate* unmanaged<int, float, void> uniform1f;
    // glUniform{1..4}{f,i,ui}v share one shape: location, count, values.
    private static readonly nint[] VectorForms = new nint[12];
    private static readonly nint[] MatrixForms = new nint[3];

    /// <summary>
    /// The position is the key: name i, VectorForms[i] and hook i must belong together. Entry 5 is
    /// glUniform2iv, so V5 forwards to VectorForms[5]; reordering one list alone would send calls
    /// to the wrong driver function.
    /// </summary>
    private static readonly string[] VectorNames =
    {
        "glUniform1fv", "glUniform2fv", "glUniform3fv", "glUniform4fv", "glUniform1iv", "glUniform2iv", "glUniform3iv", "glUniform4iv",
        "glUniform1uiv", "glUniform2uiv", "glUniform3uiv", "glUniform4uiv",
    };
    private static readonly string[] MatrixNames = { "glUniformMatrix2fv", "glUniformMatrix3fv", "glUniformMatrix4fv" };

    /// <summary>Swaps raylib's GL pointers for counting ones; call once, after the window (and so GL) is up.</summary>
    public static bool Install()
    {
        // A second pass would read our own forwarders out of the slots and keep them as the
        // driver's, and each would then call itself without end.
        if (Counting) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return false;
        // Gives the address of raylib's pointer variable, not of the GL function, so that the
        // caller can both read and replace it. A variable that is exported but still null counts
        // as missing, as there would be nothing to forward to.
        nint* Slot(string name) => NativeLibrary.TryGetExport(lib, "glad_" + name, out var p) && *(nint*)p != 0 ? (nint*)p : null;

        // All four are looked up before the first write, so a failed Install leaves raylib's
        // pointers as they were.
        nint*[] slots = [Slot("glDrawArrays"), Slot("glDrawElements"), Slot("glDrawArraysInstanced"), Slot("glDrawElementsInstanced")];
        // Without every draw entry point the count would be wrong, not just short: count nothing then.
        foreach (var s in slots) if (s == null) return false;
        // Keep, then replace, in this order for each slot: once the slot is overwritten the
        // driver's address can't be read from it any more.
        drawArrays = (delegate* unmanaged<uint, int, int, void>)*slots[0];
        *slots[0] = (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*slots[1];
        *slots[1] = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)*slots[2];
        *slots[2] = (nint)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced;
        drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)*slots[3];
        *slots[3] = (nint)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced;

        // Uniform entry points are optional, unlike the draws: a missing one is skipped and
        // Install still succeeds.
        var u1i = Slot("glUniform1i");
        if (u1i != null) { uniform1i = (delegate* unmanaged<int, int, void>)*u1i; *u1i = (nint)(delegate* unmanaged<int, int, void>)&Uniform1i; }
        var u1f = Slot("glUniform1f");
        if (u1f != null) { uniform1f = (delegate* unmanaged<int, float, void>)*u1f; *u1f = (nint)(delegate* unmanaged<int, float, void>)&Uniform1f; }
        delegate* unmanaged<int, int, void*, void>[] vectorHooks =
        [
            &V0, &V1, &V2, &V3, &V4, &V5, &V6, &V7, &V8, &V9, &V10, &V11,
        ];
        // Where a slot is missing, VectorForms[i] stays zero, but hook i isn't installed either,
        // so the zero is not called.
        for (int i = 0; i < VectorNames.Length; i++)
        {
            var s = Slot(VectorNames[i]);
            if (s != null) { VectorForms[i] = *s; *s = (nint)vectorHooks[i]; }
        }
        delegate* unmanaged<int, int, byte, void*, void>[] matrixHooks = [&M0, &M1, &M2];
        for (int i = 0; i < MatrixNames.Length; i++)
        {
            var s = Slot(MatrixNames[i]);
            if (s != null) { MatrixForms[i] = *s; *s = (nint)matrixHooks[i]; }
        }
        Counting = true;
        return true;
    }

    [UnmanagedCallersOnly] private static void DrawArrays(uint mode, int first, int count) { Plain++; Vertices += count; drawArrays(mode, first, count); }
    [UnmanagedCallersOnly] private static void DrawElements(uint mode, int count, uint type, void* indices) { Plain++; Vertices += count; drawElements(mode, count, type, indices); }
    [UnmanagedCallersOnly] private static void DrawArraysInstanced(uint mode, int first, int count, int n) { Instanced++; Vertices += (long)count * n; drawArraysInstanced(mode, first, count, n); }
    [UnmanagedCallersOnly] private static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int n) { Instanced++; Vertices += (long)count * n; drawElementsInstanced(mode, count, type, indices, n); }
    [UnmanagedCallersOnly] private static void Uniform1i(int loc, int v) { Uniforms++; uniform1i(loc, v); }
    [UnmanagedCallersOnly] private static void Uniform1f(int loc, float v) { Uniforms++; uniform1f(loc, v); }

    /// <summary>
    /// Adds one per call whatever the count argument says: an array of 10 vectors set at once is
    /// one uniform set. The cast must match the signature shared by the twelve forms.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Vector(int form, int loc, int count, void* values)
    {
        Uniforms++;
        ((delegate* unmanaged<int, int, void*, void>)VectorForms[form])(loc, count, values);
    }

    /// <summary>
    /// GL passes no hint of which entry point was called, so each form needs a method of its own
    /// whose only job is to supply its index.
    /// </summary>
    [UnmanagedCallersOnly] private static void V0(int l, int c, void* v) => Vector(0, l, c, v);
    [UnmanagedCallersOnly] private static void V1(int l, int c, void* v) => Vector(1, l, c, v);
    [UnmanagedCallersOnly] private static void V2(int l, int c, void* v) => Vector(2, l, c, v);
    [UnmanagedCallersOnly] private static void V3(int l, int c, void* v) => Vector(3, l, c, v);
    [UnmanagedCallersOnly] private static void V4(int l, int c, void* v) => Vector(4, l, c, v);
    [UnmanagedCallersOnly] private static void V5(int l, int c, void* v) => Vector(5, l, c, v);
    [UnmanagedCallersOnly] private static void V6(int l, int c, void* v) => Vector(6, l, c, v);
    [UnmanagedCallersOnly] private static void V7(int l, int c, void* v) => Vector(7, l, c, v);
    [UnmanagedCallersOnly] private static void V8(int l, int c, void* v) => Vector(8, l, c, v);
    [UnmanagedCallersOnly] private static void V9(int l, int c, void* v) => Vector(9, l, c, v);
    [UnmanagedCallersOnly] private static void V10(int l, int c, void* v) => Vector(10, l, c, v);
    [UnmanagedCallersOnly] private static void V11(int l, int c, void* v) => Vector(11, l, c, v);

    /// <summary>
    /// Transpose is a byte because bool isn't blittable and so can't appear in the unmanaged
    /// signatures; it is passed on unchanged.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Matrix(int form, int loc, int count, byte transpose, void* values)
    {
        Uniforms++;
        ((delegate* unmanaged<int, int, byte, void*, void>)MatrixForms[form])(loc, count, transpose, values);
    }

    [UnmanagedCallersOnly] private static void M0(int l, int c, byte t, void* v) => Matrix(0, l, c, t, v);
    [UnmanagedCallersOnly] private static void M1(int l, int c, byte t, void* v) => Matrix(1, l, c, t, v);
    [UnmanagedCallersOnly] private static void M2(int l, int c, byte t, void* v) => Matrix(2, l, c, t, v);
}
