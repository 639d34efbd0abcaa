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

    public static string more_games = string.Empty;

    public static string rates_us = string.Empty;

    public static string privacy_policy = string.Empty;

    private static AppLinks? s_holder;

    static AppLinks() => GameRuntime.Resetting += () =>
    {
        s_holder = null;
        more_games = rates_us = privacy_policy = string.Empty;
    };

    /// <summary>The store app's details page of an app: scheme "market", target "details", the identifier under "id".</summary>
    public static string RatingLink(string packageIdentifier) =>
        "market://details?id=" + Uri.EscapeDataString(packageIdentifier ?? string.Empty);

    protected override void OnCreate()
    {
        if (s_holder is { IsAlive: true } && s_holder != this)
        {
            World.Destroy(Object);
            return;
        }

        s_holder = this;
        World.KeepAcrossLoads(Object);
        World.Screen.SleepTimeout = SleepTimeout.NeverSleep;
        more_games = moreGames;
        rates_us = RatingLink(BuildSettings.PackageIdentifier);
        privacy_policy = privacypolicy;
    }
}
