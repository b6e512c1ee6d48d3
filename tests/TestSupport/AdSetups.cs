namespace TestSupport;

/// <summary>The ad networks under test answer only by hand, so nothing loads or shows unless a test asks.</summary>
public static class AdSetups
{
    public static AdSettings Manual => new() { Manual = true };

    /// <summary>Answers the networks' initialisation and every load and lets the handlers run, so every ad is ready.</summary>
    public static void Ready(GameHost host)
    {
        var net = host.Ads.Network;
        net.CompleteInitialisation();
        host.Frame();          // the primary's completion handler runs and asks for the loads
        net.CompleteLoads();
        host.Frame();          // loaded events handled
    }
}
