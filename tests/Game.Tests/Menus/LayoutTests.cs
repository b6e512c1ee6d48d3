using Platform;

namespace Game.Tests.Menus;

public class LayoutTests
{
    public static TheoryData<string> Screens => new()
    {
        // The mission's screens change with the form and the panels; MissionHudLayoutTests checks each of them.
        SceneNames.MainMenu, SceneNames.PlayerSelection, SceneNames.LevelSelection, SceneNames.AdTest,
    };

    /// <summary>On every screen each shown button lies fully on a 1280x720 window, clear of the top banner, and no two shown buttons overlap.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Buttons_are_on_screen_and_apart(string screen)
    {
        using var m = new MenuHost(screen, p => p.SetInt(PrefKeys.Name, 1));
        m.Host.RunFor(3.2f);
        var buttons = m.Host.Ui.CanvasesInOrder()
            .SelectMany(c => c.GameObject.GetComponentsInChildren<Button>())
            .Where(b => !Covered(b))
            .Select(b => (b.GameObject.Name, r: b.GameObject.GetComponent<RectTransform>()!.ScreenRect))
            .ToList();
        Assert.NotEmpty(buttons);
        var banner = new Rect(480, 0, 320, 50); // the small banner at the top, where the menus ask for it
        foreach (var (name, r) in buttons)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= 1280 && r.YMax <= 720, $"{name} at {r} is off screen");
            Assert.False(r.X < banner.XMax && banner.X < r.XMax && r.Y < banner.YMax, $"{name} at {r} lies under the top banner");
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].r, buttons[j].r);
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{buttons[i].Name} {a} overlaps {buttons[j].Name} {b}");
            }
    }

    // The second page of missions lies beneath the first on purpose.
    private static bool Covered(Button b) => Ancestors(b.GameObject).Any(a => a.Name == "Second_levels");

    private static IEnumerable<GameObject> Ancestors(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent) yield return t.GameObject;
    }
}
