using Platform.Core;

namespace Platform.Ads;

/// <summary>Queues work from any thread (the SDK's own) onto the game's main thread, run at the start of the next frame.</summary>
public sealed class MainThreadExecutor
{
    private readonly GameHost host;
    internal MainThreadExecutor(GameHost host) => this.host = host;
    public void Execute(Action work) => host.RunOnMainThread(work);
}
