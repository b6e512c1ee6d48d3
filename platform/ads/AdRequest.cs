namespace Platform.Ads;

/// <summary>What an ad is asked for with; the game sends it empty.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}
