namespace TestSupport;

/// <summary>Headless hosts with one scene built by a lambda and loaded at once.</summary>
public static class Hosts
{
    /// <summary>One frame is one physics step, so the frame order is exact.</summary>
    public const float Step = 0.02f;

    public static GameHost WithScene(Action<Scene> build, string name = "Test", float frameTime = Step, int seed = 12345)
    {
        var host = new GameHost(new HostOptions { FixedFrameTime = frameTime, Seed = seed });
        host.SceneManager.Register(name, s => build(s));
        host.LoadSceneNow(name);
        return host;
    }

    public static GameHost Empty(float frameTime = Step) => WithScene(_ => { }, frameTime: frameTime);
}
