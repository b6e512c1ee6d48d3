/*
 * Forwards to the log of the current thread's host, writing "Null" for a null message; throws on a
 * thread without a host.
 */
namespace Platform.Core;

/// <summary>The log as game code writes to it.</summary>
public static class Debug
{
    public static void Log(object? message) => GameHost.Current.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => GameHost.Current.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => GameHost.Current.Log.Error(message?.ToString() ?? "Null");
}
