/*
 * Builds a panel for trying ad operations by hand. Build makes sure the ad object exists, sets up
 * the camera and canvas, then lays out a table of buttons whose actions are methods of one
 * DemoScript on that canvas. Each of those buttons also tells an AdTestStatus what was pressed,
 * and that component gets two labels for its read-out.
 */
using Platform;

namespace Game.Scenes;

/// <summary>"AdTest": the ad test panel, one button per operation, for trying both ad networks by hand
/// (open it with --scene AdTest).</summary>
public static class AdTestScene
{
    public static void Build(Scene scene)
    {
        // Opened straight from the command line, the panel still needs the ad object.
        AdsObject.Ensure();
        UiKit.ScreenCamera();

        var canvas = UiKit.Canvas("AdTestCanvas");
        canvas.AddComponent<MenuKeys>();
        UiKit.Backdrop(canvas);
        var demo = canvas.AddComponent<DemoScript>();
        UiKit.Title(canvas, "AD TEST PANEL", 88, 44);
        var coins = canvas.AddComponent<CoinBalanceLabel>();
        coins.Target = UiKit.CoinBalance(canvas, Anchor.TopRight, -140, 52);
        UiKit.Button(canvas, "MenuButton", "< MENU", Anchor.TopLeft, 100, 52, 160, 60, () => SceneManager.LoadScene(SceneNames.MainMenu), ButtonStyle.Muted, 24);

        (string name, string caption, Action act)[] buttons =
        {
            ("LoadInterstitialAd", "LOAD INTERSTITIAL", demo.LoadInterstitialAd),
            ("LoadSmallBanner", "LOAD SMALL BANNER", demo.LoadSmallBanner),
            ("LoadBigBanner", "LOAD BIG BANNER", demo.LoadBigBanner),
            ("LoadRewardedVideo", "LOAD REWARDED", demo.LoadRewardedVideo),
            ("RestartScene", "RESTART SCENE", demo.RestartScene),
            ("ShowInterstitialAd", "SHOW INTERSTITIAL", demo.ShowInterstitialAd),
            ("ShowSmallBanner", "SHOW SMALL BANNER", demo.ShowSmallBanner),
            ("ShowBigBanner", "SHOW BIG BANNER", demo.ShowBigBanner),
            ("ShowRewardedVideo", "SHOW REWARDED", demo.ShowRewardedVideo),
            ("UnlockAllThings", "UNLOCK ALL", demo.UnlockAllThings),
            ("ShowFallbackAd", "FALLBACK INTERSTITIAL", demo.ShowFallbackAd),
            ("ShowRewardedAd", "FALLBACK REWARDED", demo.ShowRewardedAd),
            ("HideBigBanner", "HIDE BIG BANNER", demo.HideBigBanner),
            ("HideSmallBanner", "HIDE SMALL BANNER", demo.HideSmallBanner),
            ("ShowCP", "SHOW CP", demo.ShowCP),
        };
        // Created before the loop because the click listeners capture it. Its labels are assigned
        // after the loop, still within Build.
        var status = canvas.AddComponent<AdTestStatus>();
        // The grid sits above the big banner's corner (bottom left), the read-out beside it.
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, act) = buttons[i];
            // Five columns 240 apart and rows 86 apart. Entry 7 falls in column 2, row 1, so x = 0
            // and y = -94. The fifteen entries fill three rows; a sixteenth would land at y = 78,
            // on top of the status labels.
            float x = -480 + (i % 5) * 240, y = -180 + (i / 5) * 86;
            var b = UiKit.Button(canvas, name, caption, Anchor.Center, x, y, 224, 70, act, ButtonStyle.Secondary, 16);
            // The variables caption and name are declared inside the loop, so each listener keeps
            // its own pair.
            b.OnClick.AddListener(() => status.After(caption, name));
        }
        status.States = UiKit.Label(canvas, "AdStates", "", Anchor.Center, 170, 90, 900, 96, 17, Palette.Text, TextAnchor.UpperLeft);
        status.Outcome = UiKit.Label(canvas, "AdOutcome", "Press a button: what it did shows here.", Anchor.Center, 170, 165, 900, 56, 20, Palette.Accent, TextAnchor.UpperLeft, bold: true);
        UiKit.Label(canvas, "Hint", "Every button calls one operation of the ad managers; rewards and logs are theirs.",
            Anchor.Center, 170, 240, 900, 30, 18, Palette.TextDim, TextAnchor.UpperLeft);
    }
}
