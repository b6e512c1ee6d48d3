namespace Game;

/// <summary>Store pages the menus open. Settings, not code: a build or a test may point them elsewhere.</summary>
public static class StoreLinks
{
    /// <summary>The app's own store details page, for rating.</summary>
    public static string RateUs { get; set; } = "https://play.google.com/store/apps/details?id=com.skyline.sentinel";

    /// <summary>Another game of the maker.</summary>
    public static string OtherGame { get; set; } = "https://play.google.com/store/apps/details?id=com.skyline.rooftops";

    /// <summary>The maker's developer listing.</summary>
    public static string MoreGames { get; set; } = "https://play.google.com/store/apps/developer?id=Skyline+Studio";
}
