using Platform;

namespace Game.Scenes;

/// <summary>Every scene of the game, registered by name; the app opens "MainMenu".</summary>
public static class GameScenes
{
    public const string FirstScene = SceneNames.MainMenu;

    public static void RegisterAll(GameHost host)
    {
        var scenes = host.SceneManager;
        scenes.Register(SceneNames.MainMenu, MainMenuScene.Build);
        scenes.Register(SceneNames.PlayerSelectionLoading, LoadingScene.For(SceneNames.PlayerSelection, "GETTING THE HEROES READY", 0));
        scenes.Register(SceneNames.PlayerSelection, HeroSelectionScene.Build);
        scenes.Register(SceneNames.LevelsLoading, LoadingScene.For(SceneNames.LevelSelection, "PREPARING MISSIONS", 1));
        scenes.Register(SceneNames.LevelSelection, MissionSelectionScene.Build);
        scenes.Register(SceneNames.AdTest, AdTestScene.Build);
        scenes.Register(SceneNames.GameScene, MissionScene.Build);
        scenes.Register(SceneNames.Level1, OldQuarterScene.Build);
        // The player's settings before the first frame: volumes, keys, text size and the display to ask for.
        PlayerSettings.LoadInto(host);
    }
}
