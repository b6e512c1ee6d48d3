using Desktop.Rendering;
using Game.Flow;
using Game.Ui;
using Platform;

namespace Desktop.Tests;

public class TextSizeTests
{
    // A plain measure: every character half as wide as the text is tall.
    private static float Measure(string s, float size) => s.Length * size * 0.5f;

    [Theory]
    [InlineData("PLAY", 200, 60, 40, 60, 60, 1)]                    // room enough: the full 150 %
    [InlineData("PLAY", 200, 50, 40, 41, 50, 1)]                    // the box's height holds it back
    [InlineData("Master volume", 160, 60, 20, 21, 30, 2)]           // wraps onto a second line rather than spilling
    [InlineData("Too long for its box", 40, 20, 20, 20, 20, 5)]     // never below its own size
    [InlineData("FIRE", 60, 80, 20, 20, 30, 1)]                     // a word is never cut to grow
    public void Larger_text_fits_its_box_by_wrapping_then_shrinking_back(string text, float w, float h, float size, float min, float max, int lines)
    {
        var box = new Rect(0, 0, w, h);
        var (px, fitted) = TextLayout.Fit(text, box, size, 1.5f, true, Measure);
        Assert.InRange(px, min, max);
        Assert.Equal(lines, fitted.Count);
        if (px > size) Assert.True(TextLayout.Height(fitted.Count, px) <= h + 0.5f);
    }

    public static TheoryData<string> Screens => new() { "MainMenu", "PlayerSelection", "LevelSelection", "Settings", "Pause" };

    /// <summary>At 150 % every text of every screen still fits its box wherever it fitted at 100 %, so nothing spills onto
    /// its neighbours; the buttons themselves keep their places, as the layout tests check.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_its_box_at_150_percent(string screen)
    {
        using var host = new GameHost(new HostOptions { Prefs = new MemoryPrefsStore(), Ads = new AdSettings { Manual = true } });
        host.Prefs.SetInt(PrefKeys.Name, 1);
        host.Prefs.SetInt(PlayerSettings.TextSize.Key, 150);
        host.Prefs.SetInt(PrefKeys.CurrentMission, 2);
        GameScenes.RegisterAll(host);
        host.LoadSceneNow(screen switch { "Settings" => SceneNames.MainMenu, "Pause" => SceneNames.GameScene, _ => screen });
        host.RunFor(screen == "Pause" ? 15.2f : 3.2f);
        if (screen == "Settings") host.ClickButton("SettingsButton");
        if (screen == "Pause") { host.ClickButton("ContinueButton"); host.Frame(); host.ClickButton("PauseButton"); }
        host.Frame();
        host.Frame();
        Assert.Equal(1.5f, host.Globals<UiTextScale>().Scale);
        int checkedTexts = 0;
        var spills = new List<string>();
        foreach (var canvas in host.Ui.CanvasesInOrder())
            foreach (var t in canvas.GameObject.GetComponentsInChildren<Text>())
            {
                if (t.Value.Length == 0 || !t.IsActiveAndEnabled) continue;
                var r = t.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                float size = t.FontSize * canvas.ScaleFactor(host.ScreenWidth, host.ScreenHeight);
                var (_, atBase) = TextLayout.Fit(t.Value, r, size, 1f, t.WrapLines, Measure);
                if (TextLayout.Height(atBase.Count, size) > r.Height + 0.5f) continue; // did not fit at 100 % either
                var (px, lines) = TextLayout.Fit(t.Value, r, size, 1.5f, t.WrapLines, Measure);
                checkedTexts++;
                if (TextLayout.Height(lines.Count, px) > r.Height + 0.5f || lines.Any(l => Measure(l, px) > r.Width + 0.5f && px > size))
                    spills.Add($"{t.GameObject.Name} '{t.Value}'");
            }
        Assert.True(checkedTexts > 5, $"only {checkedTexts} texts on {screen}");
        Assert.True(spills.Count == 0, string.Join(", ", spills));
    }
}
