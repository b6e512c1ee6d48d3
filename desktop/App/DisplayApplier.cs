using Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop.App;

/// <summary>Carries out the display the game asks for (window or borderless, size, vsync, frame cap) whenever the request
/// changes, and reports the monitor's sizes and the window's focus back; what the command line chose wins for the run.</summary>
internal sealed class DisplayApplier(DesktopOptions o)
{
    private static readonly (int W, int H)[] Common =
    {
        (960, 540), (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3200, 1800), (3840, 2160),
    };

    private (bool Borderless, int W, int H, bool VSync, int Fps)? applied;
    private bool everFocused;

    /// <summary>Window sizes that fit a monitor, smallest first, with the monitor's own size.</summary>
    internal static IReadOnlyList<(int Width, int Height)> SizesFor(int monitorW, int monitorH)
    {
        if (monitorW <= 0 || monitorH <= 0) return Common.Where(s => s.W <= 1920).ToArray();
        return Common.Where(s => s.W <= monitorW && s.H <= monitorH).Append((monitorW, monitorH)).Distinct()
            .OrderBy(s => s.Item1 * s.Item2).ToArray();
    }

    public void Start(GameHost host)
    {
        int m = GetCurrentMonitor();
        host.Globals<DisplayRequest>().Sizes = SizesFor(GetMonitorWidth(m), GetMonitorHeight(m));
        Apply(host);
    }

    /// <summary>Between two frames: focus, the fullscreen key and any change the settings asked for.</summary>
    public void Frame(GameHost host, string fullscreenAction)
    {
        var d = host.Globals<DisplayRequest>();
        bool focused = IsWindowFocused();
        // A window that never had the focus (a virtual screen with no window manager) is not "losing" it.
        everFocused |= focused;
        d.HasFocus = focused || !everFocused;
        if (host.Input.GetActionDown(fullscreenAction)) ToggleBorderlessWindowed();
        Apply(host);
    }

    private void Apply(GameHost host)
    {
        var d = host.Globals<DisplayRequest>();
        var want = (d.Borderless, d.Width, d.Height, d.VSync, d.FpsCap);
        if (applied == want) return;
        var was = applied;
        applied = want;
        // The command line chose for this run: the stored choices wait for the next one.
        if (!o.Fullscreen && (was == null ? want.Borderless : was.Value.Borderless != want.Borderless)
            && IsWindowState(RL.ConfigFlags.BorderlessWindowMode) != want.Borderless)
            ToggleBorderlessWindowed();
        if (!o.WindowGiven && !IsWindowState(RL.ConfigFlags.BorderlessWindowMode)
            && (was == null || was.Value.W != want.Width || was.Value.H != want.Height)
            && (GetScreenWidth() != want.Width || GetScreenHeight() != want.Height))
        {
            int m = GetCurrentMonitor();
            int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
            SetWindowSize(mw > 0 ? Math.Min(want.Width, mw) : want.Width, mh > 0 ? Math.Min(want.Height, mh) : want.Height);
        }
        if (o.Uncapped) return;
        if (was == null || was.Value.VSync != want.VSync)
        {
            if (want.VSync) SetWindowState(RL.ConfigFlags.VSyncHint); else ClearWindowState(RL.ConfigFlags.VSyncHint);
        }
        if (was == null || was.Value.Fps != want.FpsCap) SetTargetFPS(want.FpsCap);
        host.Log.Info($"Display: {(want.Borderless ? "borderless fullscreen" : $"window {want.Width}x{want.Height}")}, vsync {(want.VSync ? "on" : "off")}, cap {(want.FpsCap == 0 ? "none" : want.FpsCap + " FPS")}");
    }
}
