using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Opens the game's links (rating, more games, privacy policy, promoted games)
/// with the desktop's opener, the link as its one argument. What was opened,
/// or refused and why, goes to the log.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly IProcessLauncher _launcher;
    private readonly DebugLog _log;
    private readonly string _opener;
    private readonly string _storeWebPage;

    /// <param name="storeWebPage">The store's web page for an app; "?id=X" of a store link is added to it.</param>
    /// <param name="opener">The opening program; by default the platform's own.</param>
    public DesktopLinkOpener(IProcessLauncher launcher, DebugLog log, string? storeWebPage = null, string? opener = null)
    {
        _launcher = launcher;
        _log = log;
        _opener = opener ?? DesktopOpener.ForThisPlatform();
        _storeWebPage = storeWebPage ?? LinkPolicy.DefaultStoreWebPage;
        if (!LinkPolicy.IsUsableStoreWebPage(_storeWebPage))
        {
            _log.Warning($"The store web page \"{LogText.OneLine(storeWebPage)}\" is not a web link; store links open \"{LinkPolicy.DefaultStoreWebPage}\" instead.");
            _storeWebPage = LinkPolicy.DefaultStoreWebPage;
        }
    }

    public void Open(string url)
    {
        if (!LinkPolicy.TryPrepare(url, _storeWebPage, out var target, out var reason))
        {
            _log.Warning($"The link \"{LogText.OneLine(url)}\" was not opened: {reason}.");
            return;
        }

        var shown = target == url ? $"\"{target}\"" : $"\"{target}\" (for \"{url}\")";
        if (_launcher.TryStart(_opener, [target], null, out var failure))
        {
            _log.Info($"Opened the link {shown} with {_opener}.");
        }
        else
        {
            _log.Error($"The link {shown} could not be opened with {_opener}: {failure}");
        }
    }
}
