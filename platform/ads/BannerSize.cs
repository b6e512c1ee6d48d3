namespace Platform.Ads;

/// <summary>Screen position of a banner.</summary>
public enum BannerPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 x 50.</summary>
    public static readonly BannerSize Standard = new(320, 50);

    /// <summary>The medium rectangle, 300 x 250.</summary>
    public static readonly BannerSize MediumRectangle = new(300, 250);

    public override string ToString() => $"{Width}x{Height}";
}
