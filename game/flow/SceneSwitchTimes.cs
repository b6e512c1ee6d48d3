using System.Globalization;
using Platform;

namespace Game.Flow;

/// <summary>How long the switches to a mission took: from the end of the last frame on a menu (the loading screen
/// counted in) to the end of the mission's first frame, and that switch frame alone. The runners feed it the time
/// each frame ended, so it keeps no clock of its own.</summary>
public sealed class SceneSwitchTimes
{
    private readonly List<(double FromMenu, double Frame)> switches = new();
    private int lastHandle = -1;
    private double lastMenuEnd = double.NaN, lastFrameEnd = double.NaN;

    public IReadOnlyList<(double FromMenu, double Frame)> Switches => switches;

    /// <summary>Call after every frame with the scene it left active and when it ended, in milliseconds.</summary>
    public void FrameEnded(Scene scene, double endedMs) => FrameEnded(scene.Name, scene.Handle, endedMs);

    /// <summary>The same by the scene's name and handle (each load has a handle of its own).</summary>
    public void FrameEnded(string sceneName, int handle, double endedMs)
    {
        if (handle != lastHandle)
        {
            lastHandle = handle;
            // A run that opens straight on a mission has no menu to time from.
            if (sceneName == SceneNames.GameScene && !double.IsNaN(lastMenuEnd))
                switches.Add((endedMs - lastMenuEnd, endedMs - lastFrameEnd));
        }
        lastFrameEnd = endedMs;
        if (sceneName != SceneNames.GameScene && sceneName != SceneNames.LevelsLoading) lastMenuEnd = endedMs;
    }

    /// <summary>One line for a run's summary; empty when no mission was switched to.</summary>
    public string Summary()
    {
        if (switches.Count == 0) return "";
        var first = switches[0];
        var later = switches.Skip(1).ToList();
        double Median(Func<(double FromMenu, double Frame), double> f) => later.Count == 0 ? 0 : later.Select(f).Order().ElementAt((later.Count - 1) / 2);
        return string.Format(CultureInfo.InvariantCulture,
            "Scene switches to a mission: first {0:0} ms from the menu ({1:0} ms its switch frame); later ones median {2:0} ms ({3:0} ms), worst {4:0} ms",
            first.FromMenu, first.Frame, Median(x => x.FromMenu), Median(x => x.Frame), later.Count == 0 ? 0 : later.Max(x => x.FromMenu));
    }
}
