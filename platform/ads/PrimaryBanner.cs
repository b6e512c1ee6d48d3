using Platform.Rendering;

namespace Platform.Ads;

/// <summary>A banner of the primary network: loads, then shows at its position unless hidden.</summary>
public sealed class PrimaryBanner : PrimaryAdBase
{
    public PrimaryBanner(string adUnitId, BannerSize size, BannerPosition position) : base(adUnitId)
    {
        Size = size;
        Position = position;
        Overlay = new BannerOverlay(this);
        Sdk.Host.Rendering.Overlays.Add(Overlay);
    }

    public BannerSize Size { get; }
    public BannerPosition Position { get; private set; }

    /// <summary>Shown unless hidden; a new banner is shown, so it appears as soon as it loads.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>On screen: loaded, shown, not destroyed.</summary>
    public bool IsVisible => IsLoaded && IsShown && !IsDestroyed;
    public BannerOverlay Overlay { get; }

    public void Show() { if (!IsDestroyed) IsShown = true; }
    public void Hide() => IsShown = false;
    public void SetPosition(BannerPosition position) => Position = position;

    /// <summary>A tap on the banner opens the advertiser's page and comes back: Opening, then Closed.</summary>
    public void Click()
    {
        if (!IsVisible) return;
        RaiseOpening();
        RaiseClosed();
    }

    public override void Destroy()
    {
        base.Destroy();
        IsShown = false;
        Sdk.Host.Rendering.Overlays.Remove(Overlay);
    }
}
