using System.ComponentModel;
using System.Diagnostics;
using Platform;

namespace Desktop.Services;

/// <summary>The desktop's app services: web addresses open in the system browser, quitting ends the window loop.</summary>
public sealed class SystemAppServices : IAppServices
{
    public enum OperatingSystemKind { Linux, MacOS, Windows, Other }

    private readonly Log log;
    private readonly OperatingSystemKind os;
    private readonly Func<ProcessStartInfo, Process?> start;
    private volatile bool quitRequested;

    public SystemAppServices(Log log) : this(log, Current(), Process.Start) { }

    internal SystemAppServices(Log log, OperatingSystemKind os, Func<ProcessStartInfo, Process?> start)
    {
        this.log = log;
        this.os = os;
        this.start = start;
    }

    /// <summary>Set by Quit; the window loop reads it and closes.</summary>
    public bool QuitRequested => quitRequested;

    public void Quit() => quitRequested = true;

    /// <summary>Opens an http or https address with the system's opener; the address is one argument, never shell text.</summary>
    public bool OpenUrl(Uri address)
    {
        if (address is null || !address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        var info = StartInfoFor(address, os);
        if (info == null)
        {
            log.Warning($"Cannot open '{address.AbsoluteUri}': no known way to open a web address on this system");
            return false;
        }
        try
        {
            var process = start(info);
            if (process == null)
            {
                // The Windows shell may hand the address to a running browser and start nothing.
                if (os == OperatingSystemKind.Windows) return true;
                log.Warning($"Could not open '{address.AbsoluteUri}': {info.FileName} did not start");
                return false;
            }
            WatchExit(process, address.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open '{address.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    // The opener reports a missing browser only through its exit code; it is logged when it comes, without waiting.
    private void WatchExit(Process process, string url)
    {
        try
        {
            process.Exited += (_, _) =>
            {
                try { if (process.ExitCode != 0) log.Warning($"Could not open '{url}': {process.StartInfo.FileName} exited with code {process.ExitCode}"); }
                catch (InvalidOperationException) { }
                finally { process.Dispose(); }
            };
            process.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception) { process.Dispose(); }
    }

    /// <summary>How to open the address on each system; null where there is none.</summary>
    internal static ProcessStartInfo? StartInfoFor(Uri address, OperatingSystemKind os)
    {
        // AbsoluteUri is the escaped form: no spaces or quotes reach the opener.
        string url = address.AbsoluteUri;
        switch (os)
        {
            case OperatingSystemKind.Linux:
            case OperatingSystemKind.MacOS:
                var info = new ProcessStartInfo(os == OperatingSystemKind.Linux ? "xdg-open" : "open")
                {
                    UseShellExecute = false,
                    RedirectStandardInput = false,
                    CreateNoWindow = true,
                };
                info.ArgumentList.Add(url);
                return info;
            case OperatingSystemKind.Windows:
                // The shell opens a URL "file" with the user's browser; there are no arguments to split.
                return new ProcessStartInfo(url) { UseShellExecute = true };
            default:
                return null;
        }
    }

    private static OperatingSystemKind Current() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? OperatingSystemKind.Linux
        : OperatingSystem.IsMacOS() ? OperatingSystemKind.MacOS
        : OperatingSystem.IsWindows() ? OperatingSystemKind.Windows
        : OperatingSystemKind.Other;
}
