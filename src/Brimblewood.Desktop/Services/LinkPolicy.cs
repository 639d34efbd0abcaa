using System.Diagnostics.CodeAnalysis;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Which links the game may hand to the desktop, and in what form. Web and
/// mail links go as they are; a store link ("market://details?id=X") has no
/// handler on a desktop, so it becomes the store's web page for the same app.
/// Every other scheme — files, programs, scripts — is refused, since a link
/// comes from build settings and banners, not from the player.
/// </summary>
public static class LinkPolicy
{
    /// <summary>A neutral stand-in for the store's web page; a build sets its real one.</summary>
    public const string DefaultStoreWebPage = "https://store.example/apps/details";

    public static bool TryPrepare(string? link, string storeWebPage, [NotNullWhen(true)] out string? target, [NotNullWhen(false)] out string? reason)
    {
        target = null;
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute link";
            return false;
        }

        switch (uri.Scheme)
        {
            case "http" or "https" when uri.Host.Length > 0:
            case "mailto":
                target = uri.AbsoluteUri;
                reason = null;
                return true;
            case "http" or "https":
                reason = "it names no host";
                return false;
            case "market" when string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase):
                target = StorePage(storeWebPage, uri.Query);
                reason = null;
                return true;
            case "market":
                reason = "only store links to an app's details page can be opened on a desktop";
                return false;
            default:
                reason = $"links of the kind \"{uri.Scheme}\" are not opened";
                return false;
        }
    }

    /// <summary>True when the address can serve as the store's web page: a web link with a host.</summary>
    public static bool IsUsableStoreWebPage(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0 && uri.Fragment.Length == 0;

    private static string StorePage(string storeWebPage, string query)
    {
        var page = new Uri(storeWebPage, UriKind.Absolute);
        if (query.Length <= 1)
        {
            return page.AbsoluteUri;
        }

        var joiner = page.Query.Length > 1 ? "&" : page.Query.Length == 1 ? string.Empty : "?";
        return new Uri(page.AbsoluteUri + joiner + query[1..]).AbsoluteUri;
    }
}
