/*
 * Checks how web addresses are handed to the operating system and how a quit request is passed on.
 * The system kind and the function that starts a process are both injected, so each platform's
 * path can be tested anywhere and no browser opens.
 */
using System.ComponentModel;
using System.Diagnostics;
using Desktop.Services;
using Platform;
using Kind = Desktop.Services.SystemAppServices.OperatingSystemKind;

namespace Desktop.Tests.Services;

public class SystemAppServicesTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the log and the list of started
    /// processes begin empty every time.
    /// </summary>
    private readonly Log log = new();
    private readonly List<ProcessStartInfo> started = new();

    /// <summary>
    /// The default starter records the request and returns null, meaning no process. Windows still
    /// counts that as success, while Linux reports failure.
    /// </summary>
    private SystemAppServices With(Kind os, Func<ProcessStartInfo, Process?>? start = null)
        => new(log, os, start ?? (info => { started.Add(info); return null; }));

    [Theory]
    [InlineData(Kind.Linux, "xdg-open")]
    [InlineData(Kind.MacOS, "open")]
    public void The_address_goes_to_the_opener_as_one_argument_without_a_shell(Kind os, string opener)
    {
        // Returns an unstarted Process because null would count as failure here.
        var s = With(os, info => { started.Add(info); return new Process(); });
        Assert.True(s.OpenUrl(new Uri("https://example.com/app?id=1&x=a b;rm -rf ~")));
        var info = Assert.Single(started);
        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        // Uri turns the spaces into %20 but leaves & and ; alone. They do no harm as one list
        // entry with no shell to interpret them.
        Assert.Equal(["https://example.com/app?id=1&x=a%20b;rm%20-rf%20~"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void On_windows_the_shell_opens_the_address_itself()
    {
        var s = With(Kind.Windows);
        Assert.True(s.OpenUrl(new Uri("http://example.com/")));
        var info = Assert.Single(started);
        Assert.Equal("http://example.com/", info.FileName);
        Assert.True(info.UseShellExecute);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    public void Other_schemes_are_refused_and_logged(string address)
    {
        var s = With(Kind.Linux);
        Assert.False(s.OpenUrl(new Uri(address)));
        Assert.Empty(started);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Refused to open"));
    }

    [Fact]
    public void A_missing_opener_is_logged_and_reported_as_failure()
    {
        // Win32Exception is what Process.Start throws when the program doesn't exist; it must
        // become a log line and false, not reach the caller.
        var s = With(Kind.Linux, _ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(s.OpenUrl(new Uri("https://example.com/")));
        Assert.Contains(log.Lines, l => l.Text.Contains("No such file or directory"));

        var none = With(Kind.Linux);
        Assert.False(none.OpenUrl(new Uri("https://example.com/")));
    }

    [Fact]
    public void Quit_sets_the_flag_the_window_reads()
    {
        var s = With(Kind.Linux);
        Assert.False(s.QuitRequested);
        // Application.Quit reaches the services through the host, so the host must exist before
        // the call.
        using var host = new GameHost(new HostOptions { Services = s });
        Application.Quit();
        Assert.True(s.QuitRequested);
    }
}
