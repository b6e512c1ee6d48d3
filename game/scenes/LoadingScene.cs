using Platform;

namespace Game.Scenes;

/// <summary>The loading screens: a title, a bar that fills over the 4 s wait with its percentage, a tip and the balance.</summary>
public static class LoadingScene
{
    private static readonly string[] Tips =
    {
        "Tip: buy stronger heroes in the hero shop with the coins you win.",
        "Tip: every enemy defeated pays 130 coins when the mission is won.",
        "Tip: turn into a car to cross the city fast.",
        "Tip: finish a mission to unlock the next one.",
    };

    public static SceneBuilder For(string target, string heading, int tip) => scene => Build(target, heading, tip);

    public static void Build(string target, string heading, int tip)
    {
        UiKit.ScreenCamera();

        var canvas = UiKit.Canvas("LoadingCanvas");
        UiKit.Backdrop(canvas);
        var loader = canvas.AddComponent<Levels_loading>();
        loader.Scene_Name = target;
        // A mission is chosen next: its city is made while this screen waits anyway.
        if (target == SceneNames.LevelSelection) canvas.AddComponent<CityAhead>();

        UiKit.Label(canvas, "Game", MainMenuScene.GameTitle, Anchor.Center, 0, -150, 900, 80, 60, Palette.Text, bold: true).Shadow = new Color(0, 0, 0, 0.85f);
        UiKit.Label(canvas, "Heading", heading, Anchor.Center, 0, -80, 700, 44, 30, Palette.Accent, bold: true);
        // Full a little before the 4 s wait ends, so the player sees 100 before the next screen.
        loader.Loading = UiKit.FillingBar(canvas, "LoadingBar", 0, 40, 700, 34, duration: 3.8f);
        loader.Loading_text = UiKit.PercentReadout(canvas, -62, 100, 120, 50, 38);
        UiKit.Label(canvas, "Tip", Tips[((tip % Tips.Length) + Tips.Length) % Tips.Length], Anchor.Center, 0, 170, 900, 32, 22, Palette.TextDim);
        var coins = canvas.AddComponent<CoinBalanceLabel>();
        coins.Target = UiKit.CoinBalance(canvas, Anchor.TopRight, -140, 52);
    }
}
