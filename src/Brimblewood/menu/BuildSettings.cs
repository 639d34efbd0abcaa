namespace Brimblewood.Menu;

/// <summary>
/// What a build of the game is told about itself: the app's package identifier,
/// the store site its pages live on, and the outside links the menu opens. A
/// different build (another store, another maker's pages) changes these and
/// nothing else.
/// </summary>
public static class BuildSettings
{
    /// <summary>The app's own package identifier, as the store knows it.</summary>
    public const string PackageIdentifier = "com.brimblewood.toyhouse";

    /// <summary>The store's web site; a game's page is "/store/apps/details?id=…" on it.</summary>
    public const string StoreSite = "https://store.brimblewood.example";

    public const string MoreGamesLink = "https://brimblewood.example/more-games";

    public const string PrivacyPolicyLink = "https://brimblewood.example/privacy";
}
