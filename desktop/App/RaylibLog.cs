using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.App;

/// <summary>raylib's own log lines, printed as raylib prints them, watched for the window library failing to start.</summary>
/// <remarks>When GLFW cannot start (the display went away between our check and the window), raylib's InitWindow
/// carries on and crashes. Its warning comes first, so the run stops there with the no-display message and exit
/// code 3. Installed on Linux only, where the va_list raylib passes is a plain pointer vsnprintf takes.</remarks>
internal static unsafe class RaylibLog
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        installed = true;
        SetTraceLogCallback(&OnLog);
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        const int Size = 2048;
        byte* buffer = stackalloc byte[Size];
        int n = vsnprintf(buffer, Size, format, args);
        string text = n <= 0 ? "" : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
        string prefix = (RL.TraceLogLevel)level switch
        {
            RL.TraceLogLevel.Trace => "TRACE: ", RL.TraceLogLevel.Debug => "DEBUG: ", RL.TraceLogLevel.Info => "INFO: ",
            RL.TraceLogLevel.Warning => "WARNING: ", RL.TraceLogLevel.Error => "ERROR: ", RL.TraceLogLevel.Fatal => "FATAL: ", _ => "",
        };
        Console.Error.WriteLine(prefix + text);
        if (IsStartFailure(text))
        {
            Console.Error.WriteLine(WindowRunner.NoWindowMessage("the window library could not start on this display"));
            Console.Error.Flush();
            Environment.Exit(WindowRunner.NoDisplayExitCode);
        }
    }

    /// <summary>raylib's line for GLFW (the window library) failing to start.</summary>
    internal static bool IsStartFailure(string line) => line.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal);
}
