using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// <summary>Keeps ALSA's own error lines off the console when a machine has no sound card; we log one line of our own.</summary>
internal static unsafe class AlsaQuiet
{
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return;
        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)fn;
        set(&Ignore);
    }
}
