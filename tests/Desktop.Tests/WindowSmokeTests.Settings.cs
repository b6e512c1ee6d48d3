using Desktop.Tests.Storage;
using Desktop.Storage;
using Platform;

namespace Desktop.Tests;

public sealed partial class WindowSmokeTests
{
    /// <summary>The main menu and the settings screen at 150 % text, in the real window: the settings open, the keys move
    /// the focus to the keyboard page and open it, and its ring shows there; Escape goes back to the menu.</summary>
    [XvfbFact]
    public void The_settings_screen_and_the_menu_at_150_percent_text()
    {
        var xvfb = FindOnPath("xvfb-run")!;
        using var scratch = new TempDir();
        var dir = scratch.Path;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using (var store = SqlitePrefsStore.OpenOrRecover(Path.Combine(data, "prefs.db"), new Log()))
        {
            store.SetInt("Name", 1);
            store.SetString("Textname", "Ace");
            store.SetInt("settings.ui.textSize", 150);
            store.SetString("settings.keys.Fire", "G,Mouse0");
        }
        string menu = Path.Combine(dir, "menu-150.png"), settings = Path.Combine(dir, "settings-150.png");
        var script = Path.Combine(dir, "settings.txt");
        File.WriteAllLines(script, new[]
        {
            "at 220 screenshot " + menu,
            "+1 click SettingsButton",
            "+5 press right",
            "+3 press return",
            "+5 expect-button Bind_MoveForward_0",
            "screenshot " + settings,
            "+1 press escape",
            "+5 expect-button StartButton",
            "+1 quit",
        });
        var (code, _, err) = Run(xvfb, new[] { "--script", script, "--data-dir", data });
        Assert.True(code == 0, $"exit code {code}:\n{err}");
        Keep(menu, "menu-150.png");
        Keep(settings, "settings-150.png");

        var (w, h, px) = Png.Read(settings);
        Assert.Equal((1280, 720), (w, h));
        // The focus ring's gold around the keyboard tab (the chosen tab itself is orange, not gold).
        int gold = 0;
        for (int y = 88; y < 172; y++)
            for (int x = 286; x < 534; x++)
            {
                int i = (y * w + x) * 4;
                if (px[i] > 230 && px[i + 1] > 195 && px[i + 2] < 110) gold++;
            }
        Assert.True(gold > 300, $"no focus ring around the keyboard tab ({gold} gold pixels)");
        var (_, _, menuPx) = Png.Read(menu);
        Assert.False(menuPx.AsSpan().SequenceEqual(px), "the settings screen looks like the menu");
        Assert.Contains("Display: window 1280x720", err);
    }
}
