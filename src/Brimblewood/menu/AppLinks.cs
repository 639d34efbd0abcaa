using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Menu;

/// <summary>
/// The links holder, made by the starting scene and kept for the whole run: it
/// keeps the screen awake and prepares the three outside links the menu opens
/// (more games, rating, privacy policy). The rating link is the store app's
/// details page of this app, built from the package identifier. A later visit
/// of the starting scene makes a copy that removes itself.
/// </summary>
public sealed class AppLinks : Component
{
    /// <summary>The more-games link, from the scene setup.</summary>
    public string moreGames = string.Empty;

    /// <summary>The privacy policy page, from the scene setup.</summary>
    public string privacypolicy = string.Empty;

    private static readonly WorldLocal<Links> s_links = new(static () => new Links());

    public static string more_games { get => s_links.Value.MoreGames; set => s_links.Value.MoreGames = value; }

    public static string rates_us { get => s_links.Value.RateUs; set => s_links.Value.RateUs = value; }

    public static string privacy_policy { get => s_links.Value.PrivacyPolicy; set => s_links.Value.PrivacyPolicy = value; }

    /// <summary>The store app's details page of an app: scheme "market", target "details", the identifier under "id".</summary>
    public static string RatingLink(string packageIdentifier) =>
        "market://details?id=" + Uri.EscapeDataString(packageIdentifier ?? string.Empty);

    protected override void OnCreate()
    {
        var links = s_links.Value;
        if (links.Holder is { IsAlive: true } && links.Holder != this)
        {
            World.Destroy(Object);
            return;
        }

        links.Holder = this;
        World.KeepAcrossLoads(Object);
        World.Screen.SleepTimeout = SleepTimeout.NeverSleep;
        links.MoreGames = moreGames;
        links.RateUs = RatingLink(BuildSettings.PackageIdentifier);
        links.PrivacyPolicy = privacypolicy;
    }

    /// <summary>A world's links and the holder that prepared them.</summary>
    private sealed class Links
    {
        public AppLinks? Holder;
        public string MoreGames = string.Empty;
        public string RateUs = string.Empty;
        public string PrivacyPolicy = string.Empty;
    }
}
