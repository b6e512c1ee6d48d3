using Platform;

namespace Game.Tests.Menus;

public class LayoutTests
{
    // The mission's screens change with the form and the panels; MissionHudLayoutTests checks each of them.
    private static readonly string[] ScreenNames = { SceneNames.MainMenu, SceneNames.PlayerSelection, SceneNames.LevelSelection, SceneNames.AdTest };

    /// <summary>The smallest and largest windows the game serves, both ways round, and sizes between.</summary>
    private static readonly (int W, int H)[] Sizes =
    {
        (1280, 720), (640, 360), (3840, 2160), (1280, 800), (1024, 768), (2560, 1080),
        (360, 640), (720, 1280), (1080, 1920), (2160, 3840), (800, 1280),
    };

    public static TheoryData<string, int, int> ScreensAndSizes()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var s in ScreenNames)
            foreach (var (w, h) in Sizes) d.Add(s, w, h);
        return d;
    }

    /// <summary>On every screen and window size each shown button lies fully on the window, clear of the top banner,
    /// and no two shown buttons overlap.</summary>
    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void Buttons_are_on_screen_and_apart(string screen, int width, int height)
    {
        using var m = new MenuHost(screen, p => p.SetInt(PrefKeys.Name, 1));
        m.Host.ScreenWidth = width;
        m.Host.ScreenHeight = height;
        m.Host.RunFor(3.2f);
        var buttons = m.Host.Ui.CanvasesInOrder()
            .SelectMany(c => c.GameObject.GetComponentsInChildren<Button>())
            .Where(b => !Covered(b))
            .Select(b => (b.GameObject.Name, r: b.GameObject.GetComponent<RectTransform>()!.ScreenRect))
            .ToList();
        Assert.NotEmpty(buttons);
        // The small banner at the top, where the menus ask for it, scaled as the ad overlay draws it.
        float k = Math.Clamp(Canvas.Fit(width, height), 0.25f, 3f);
        var banner = new Rect((width - 320 * k) / 2, 0, 320 * k, 50 * k);
        const float Slack = 0.5f;
        foreach (var (name, r) in buttons)
        {
            Assert.True(r.X >= -Slack && r.Y >= -Slack && r.XMax <= width + Slack && r.YMax <= height + Slack, $"{name} at {r} is off a {width}x{height} window");
            Assert.False(r.X < banner.XMax && banner.X < r.XMax && r.Y < banner.YMax, $"{name} at {r} lies under the top banner on {width}x{height}");
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].r, buttons[j].r);
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{buttons[i].Name} {a} overlaps {buttons[j].Name} {b} on {width}x{height}");
            }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_showroom_camera_shows_at_least_a_wide_windows_width(int w, int h)
    {
        float aspect = w / (float)h, fov = Game.Ui.KeepWideView.FieldOfViewFor(40f, aspect);
        float horizontal = 2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * aspect);
        float wide = 2f * MathF.Atan(MathF.Tan(40f * MathF.PI / 360f) * 16f / 9f);
        Assert.True(horizontal >= wide - 1e-4f, $"{w}x{h}: {horizontal} < {wide}");
        Assert.True(fov >= 40f);
    }

    // The second page of missions lies beneath the first on purpose.
    private static bool Covered(Button b) => Ancestors(b.GameObject).Any(a => a.Name == "Second_levels");

    private static IEnumerable<GameObject> Ancestors(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent) yield return t.GameObject;
    }
}
