using Platform.Core;

namespace Platform.Ads;

/// <summary>Adds the ad networks to every host (host.Ads, made on first use) and their settings to the host's options.</summary>
public static class HostAds
{
    extension(GameHost host)
    {
        /// <summary>The two ad networks of this run, made on first use.</summary>
        public AdServices Ads => host.Service(static h => new AdServices(h, h.Options.Ads ?? new AdSettings()));
    }

    extension(HostOptions options)
    {
        /// <summary>How the simulated ad networks behave (fill, latency, by hand or on real time); defaults when null.</summary>
        public AdSettings? Ads
        {
            get => options.Part<AdSettings>();
            set => options.SetPart(value);
        }
    }
}
