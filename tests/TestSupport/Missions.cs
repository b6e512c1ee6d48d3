namespace TestSupport;

/// <summary>Mission set-ups: the game's own mission scene, and a fresh app run for the bot.</summary>
public static class Missions
{
    /// <summary>A host with the mission scene of the given mission and hero loaded (the opening has just begun).</summary>
    public static GameHost Load(int mission, int hero = 0, HostOptions? options = null)
    {
        var host = new GameHost(options ?? new HostOptions());
        host.Prefs.SetInt(PrefKeys.CurrentMission, mission);
        host.Prefs.SetInt(PrefKeys.ItemInPlay, hero);
        host.SceneManager.Register(SceneNames.GameScene, MissionScene.Build);
        host.LoadSceneNow(SceneNames.GameScene);
        return host;
    }

    /// <summary>A fresh app run for the bot: every scene registered, a profile made, missions before the first one
    /// marked done and the hero owned and chosen. Not yet started: load <see cref="GameScenes.FirstScene"/>.</summary>
    public static GameHost ForBot(int seed, int from = 1, int hero = 0)
    {
        var host = new GameHost(new HostOptions { Seed = seed });
        for (int n = 1; n < from; n++) host.Prefs.SetInt(PrefKeys.MissionCompleted(n), 1);
        host.Prefs.SetInt(PrefKeys.Name, 1);
        host.Prefs.SetString(PrefKeys.Textname, "Bot");
        // The hero on show in the shop is the one stored last.
        host.Prefs.SetInt(PrefKeys.ItemInPlay, hero);
        if (hero > 0) host.Prefs.SetInt(PrefKeys.Item(HeroModels.Names[hero]), 1);
        GameScenes.RegisterAll(host);
        return host;
    }
}
