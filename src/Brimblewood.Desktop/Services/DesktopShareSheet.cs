using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Sharing on a desktop: the text goes to the clipboard, ready to paste, and
/// each picture opens in the desktop's viewer, where it can be sent on. A
/// missing tool or picture is logged and the rest of the request still happens.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly IProcessLauncher _launcher;
    private readonly DebugLog _log;
    private readonly Func<string, string?> _environment;
    private readonly string _opener;

    public DesktopShareSheet(IProcessLauncher launcher, DebugLog log, Func<string, string?>? environment = null, string? opener = null)
    {
        _launcher = launcher;
        _log = log;
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _opener = opener ?? DesktopOpener.ForThisPlatform();
    }

    public ShareOutcome Share(ShareRequest request)
    {
        var copied = !string.IsNullOrEmpty(request.Text) && CopyText(request.Text);
        foreach (var file in request.Files)
        {
            OpenPicture(file);
        }

        return copied ? ShareOutcome.TextCopied : ShareOutcome.NothingCopied;
    }

    private bool CopyText(string text)
    {
        if (ClipboardTool.Find(_launcher, _environment) is not { } tool)
        {
            var names = string.Join(", ", ClipboardTool.Candidates(_environment).Select(t => t.Program));
            _log.Warning($"No clipboard tool ({names}) was found; the share text was not copied.");
            return false;
        }

        if (_launcher.TryStart(tool.Program, tool.Arguments, text, out var failure))
        {
            _log.Info($"The share text was copied to the clipboard with {tool.Program}.");
            return true;
        }

        _log.Error($"The share text could not be copied with {tool.Program}: {failure}");
        return false;
    }

    private void OpenPicture(string file)
    {
        string path;
        try
        {
            // A full path can never be mistaken for one of the opener's options.
            path = Path.GetFullPath(file);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _log.Warning($"The shared file \"{LogText.OneLine(file)}\" is not a usable path; it was not opened.");
            return;
        }

        if (!File.Exists(path))
        {
            _log.Warning($"The shared picture \"{LogText.OneLine(path)}\" does not exist; it was not opened.");
            return;
        }

        if (_launcher.TryStart(_opener, [path], null, out var failure))
        {
            _log.Info($"Opened the shared picture \"{path}\" with {_opener}.");
        }
        else
        {
            _log.Error($"The shared picture \"{path}\" could not be opened with {_opener}: {failure}");
        }
    }
}
