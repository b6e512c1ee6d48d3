using Platform.Core;

namespace Platform.Ads;

/// <summary>The two ad networks of one app run and the simulation behind them.</summary>
public sealed class AdServices
{
    public AdNetwork Network { get; }
    public PrimaryAdsSdk Primary { get; }
    public SecondaryAdsSdk Secondary { get; }

    internal AdServices(GameHost host, AdSettings settings)
    {
        Network = new AdNetwork(host, settings);
        Primary = new PrimaryAdsSdk(host, Network);
        Secondary = new SecondaryAdsSdk(host, Network);
    }
}
