using Platform.Core;

namespace Platform.Ads;

/// <summary>How the simulated ad networks behave: fill, latency, ad lengths and whether time runs by itself.</summary>
/// <remarks>Reachability is not here: it is the app's own setting (<see cref="AppState.Reachability"/>, the --offline option).</remarks>
public sealed class AdSettings
{
    private float fill = 1f;

    /// <summary>Share of loads that succeed, 0 to 1. Drawn from the network's own seeded random.</summary>
    public float Fill
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fill;
    }

    /// <summary>Real seconds from an initialisation request to its completion.</summary>
    public float InitLatency { get; set; } = 0.5f;

    /// <summary>Real seconds from a load request to its result.</summary>
    public float LoadLatency { get; set; } = 1.0f;

    /// <summary>Real seconds an interstitial of the primary network stays up before it can be closed.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Length in real seconds of a rewarded video of the primary network.</summary>
    public float RewardedVideoLength { get; set; } = 15f;

    /// <summary>Length in real seconds of a video of the secondary network; it can be skipped at any moment.</summary>
    public float SecondaryVideoLength { get; set; } = 10f;

    /// <summary>When true the networks' clock moves only through <see cref="AdNetwork.Advance"/> and the other
    /// by-hand calls, and those calls wait until every event they caused has been raised: for tests.</summary>
    public bool Manual { get; set; }

    /// <summary>When true a full-screen ad closes by itself once it has run to its end, as if the player closed it
    /// then: for runs with nobody at the screen (headless runs, the autoplayer), which would otherwise wait for ever.</summary>
    public bool AutoClose { get; set; }

    /// <summary>Seed of the random that decides fill.</summary>
    public int Seed { get; set; } = 20240611;

    /// <summary>Adapters the primary network reports at initialisation; each is ready when the network is reachable.</summary>
    public IReadOnlyList<string> PrimaryAdapters { get; set; } = new[] { "SkylineSimulatedNetwork" };
}
