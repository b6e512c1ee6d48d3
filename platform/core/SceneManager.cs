namespace Platform.Core;

/// <summary>Scene loading as game code calls it.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => GameHost.Current.SceneManager.Load(name);
    public static Scene GetActiveScene() => GameHost.Current.SceneManager.ActiveScene;
}
