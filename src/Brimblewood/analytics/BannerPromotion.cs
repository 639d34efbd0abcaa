using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;

namespace Brimblewood.Analytics;

/// <summary>
/// A banner for other games of ours: its picture changes every 2 seconds while
/// it is shown, and a tap opens the store page of the game shown, after
/// reporting "CrossPormotionClicked". Which picture shows is remembered for the
/// whole run and shared by every banner, so a banner shown again goes on where
/// the last one stopped.
/// </summary>
public sealed class BannerPromotion : Component
{
    /// <summary>The store page's path on the store site.</summary>
    public const string StorePagePath = "/store/apps/details";

    private const float SecondsPerPicture = 2f;

    private static readonly WorldLocal<int> s_shown = new(static () => -1);

    /// <summary>The pictures, shown in order.</summary>
    public Sprite?[] promoSprites = [];

    /// <summary>For each picture, the promoted game's store identifier.</summary>
    public string?[] GameLinks = [];

    /// <summary>The picture shown now, for every banner of the run; −1 before the first.</summary>
    public static int i { get => s_shown.Value; set => s_shown.Value = value; }

    /// <summary>Shows the picture and receives the tap.</summary>
    public Image? icon;

    /// <summary>Asked before the store page opens; the click is reported before it.</summary>
    public GrownUpGate? Gate;

    /// <summary>The store's web page of a game: its identifier goes into the link escaped.</summary>
    public static string StorePage(string storeSite, string identifier) =>
        storeSite.TrimEnd('/') + StorePagePath + "?id=" + Uri.EscapeDataString(identifier);

    /// <summary>Shows the next picture and asks for the one after in 2 seconds.</summary>
    public void ChnageImage()
    {
        i++;
        if (i >= promoSprites.Length)
        {
            i = 0;
        }

        if (promoSprites.Length == 0 || icon is null)
        {
            World.Log.Error($"The banner \"{Name}\" has {(icon is null ? "no picture widget" : "no pictures")}; it shows nothing.");
            return;
        }

        icon.Sprite = promoSprites[i];
        CallLater(nameof(ChnageImage), SecondsPerPicture);
    }

    /// <summary>Bound to the banner's tap.</summary>
    public void GoToLink()
    {
        EventReporter.ReportEvent("CrossPormotionClicked");
        try
        {
            var identifier = GameLinks[i] ?? throw new InvalidOperationException($"The banner has no game for picture {i}.");
            var page = StorePage(BuildSettings.StoreSite, identifier);
            GrownUpGate.Before(Gate, this, "banner's store page", () => OpenStorePage(page));
        }
        catch (Exception ex)
        {
            World.Log.Info(ex.Message);
        }
    }

    private void OpenStorePage(string page)
    {
        try
        {
            World.Services.Links.Open(page);
        }
        catch (Exception ex)
        {
            World.Log.Info(ex.Message);
        }
    }

    protected override void OnActivate() => ChnageImage();

    protected override void OnDeactivate() => CancelCall(nameof(ChnageImage));
}
