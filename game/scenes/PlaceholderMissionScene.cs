/*
 * Builds a screen of UI over a plain colour: a camera that only clears, a canvas with text read
 * from PlayerPrefs, and three buttons that each load a scene. It only reads the preferences, so
 * RESTART shows the same mission and hero unless something else changes them.
 */
using Game.Scenes.Ui;
using Platform;

namespace Game.Scenes;

/// <summary>A bare "GameScene" that names the chosen mission and hero and leads back, until the city is built.</summary>
public static class PlaceholderMissionScene
{
    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Palette.BackdropTop;

        var canvas = UiKit.Canvas("HudCanvas");
        // With nothing saved, the screen falls back to mission 1 and hero index 0.
        int mission = PlayerPrefs.GetInt(PrefKeys.CurrentMission, 1);
        int hero = PlayerPrefs.GetInt(PrefKeys.ItemInPlay, 0);
        UiKit.Title(canvas, "MISSION " + UiKit.Number(mission), 100, 50, "Hud");
        // The hero is stored counting from 0 and shown counting from 1, so index 0 reads "Hero 1".
        UiKit.Label(canvas, "HeroText", "Hero " + UiKit.Number(hero + 1), Anchor.Top, 0, 170, 600, 40, 28, Palette.TextDim);
        var coins = canvas.AddComponent<CoinBalanceLabel>();
        coins.Target = UiKit.CoinBalance(canvas, Anchor.TopRight, -140, 52);
        UiKit.Button(canvas, "HomeButton", "HOME", Anchor.Center, -230, 80, 200, 70, () => SceneManager.LoadScene(SceneNames.MainMenu), ButtonStyle.Muted);
        UiKit.Button(canvas, "RestartButton", "RESTART", Anchor.Center, 0, 80, 200, 70, () => SceneManager.LoadScene(SceneNames.GameScene), ButtonStyle.Secondary);
        UiKit.Button(canvas, "NextButton", "NEXT", Anchor.Center, 230, 80, 200, 70, () => SceneManager.LoadScene(SceneNames.LevelsLoading), ButtonStyle.Primary);
    }
}
