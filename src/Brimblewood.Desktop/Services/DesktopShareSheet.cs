using Brimblewood.Desktop.Services.Clipboard;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Sharing on a desktop: the picture goes on the clipboard, ready to paste
/// into a message, with the text beside it where the desktop takes both, and
/// the picture is shown selected in its folder, ready to attach. Where the
/// clipboard takes no picture the text alone goes on it. Each step that cannot
/// happen is logged, and the rest still happens; the outcome tells the game
/// what really reached the clipboard.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet, IDisposable
{
    private readonly IProcessLauncher _launcher;
    private readonly DebugLog _log;
    private readonly IFileBrowser _files;
    private readonly Func<string, string?> _environment;
    private readonly ITextClipboard _text;
    private readonly IPictureClipboard? _picture;
    private readonly X11Clipboard? _ownClipboard;

    /// <param name="text">The clipboard for the text; by default the window's own.</param>
    /// <param name="picture">The clipboard the game holds a picture on itself; by default the X display's where there is one.</param>
    public DesktopShareSheet(
        IProcessLauncher launcher,
        DebugLog log,
        IFileBrowser files,
        Func<string, string?>? environment = null,
        ITextClipboard? text = null,
        IPictureClipboard? picture = null)
    {
        _launcher = launcher;
        _log = log;
        _files = files;
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _text = text ?? new WindowClipboard();
        if (picture is null && DesktopPlatforms.ThisOne() == DesktopPlatform.Freedesktop)
        {
            picture = _ownClipboard = new X11Clipboard(_environment("DISPLAY"));
        }

        _picture = picture;
    }

    public ShareOutcome Share(ShareRequest request)
    {
        var text = request.Text ?? string.Empty;
        var pictures = request.Files.Select(UsablePicture).OfType<string>().ToList();
        var outcome = pictures.Count > 0 && CopyPicture(pictures[0], text) ? ShareOutcome.PictureCopied
            : text.Length > 0 && CopyText(text) ? ShareOutcome.TextCopied
            : ShareOutcome.NothingCopied;
        foreach (var picture in pictures)
        {
            _files.ShowFile(picture);
        }

        return outcome;
    }

    /// <summary>Lets go of the clipboard the game held itself: what it held goes when the game does.</summary>
    public void Dispose() => _ownClipboard?.Dispose();

    private string? UsablePicture(string file)
    {
        string path;
        try
        {
            path = Path.GetFullPath(file);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _log.Warning($"The shared file \"{LogText.OneLine(file)}\" is not a usable path; it was not shared.");
            return null;
        }

        if (!File.Exists(path))
        {
            _log.Warning($"The shared picture \"{LogText.OneLine(path)}\" does not exist; it was not shared.");
            return null;
        }

        return path;
    }

    private bool CopyPicture(string path, string text)
    {
        string? heldFailure;
        if (_picture is null)
        {
            heldFailure = "the game holds a picture on the clipboard only on an X desktop";
        }
        else
        {
            byte[] png;
            try
            {
                png = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The shared picture \"{LogText.OneLine(path)}\" could not be read ({ex.Message}); it was not copied.");
                return false;
            }

            if (_picture.TryCopy(png, text, out heldFailure))
            {
                _log.Info($"The shared picture \"{path}\" and its text are on the clipboard.");
                return true;
            }
        }

        var tools = PictureTools();
        if (tools.FirstOrDefault(t => _launcher.IsAvailable(t.Program)) is { } tool)
        {
            if (_launcher.TryStartReading(tool.Program, tool.Arguments, path, out var failure))
            {
                // The clipboard holds one thing at a time: a tool's picture would be replaced by the text.
                _log.Info($"The shared picture \"{path}\" was copied to the clipboard with {tool.Program} ({heldFailure}); its text was not, as the clipboard holds the picture alone.");
                return true;
            }

            _log.Error($"The shared picture \"{path}\" could not be copied with {tool.Program}: {failure}");
            return false;
        }

        var missing = tools.Count == 0 ? "no clipboard tool takes a picture on this desktop" : $"no {string.Join(" or ", tools.Select(t => t.Program))} is installed";
        _log.Warning($"The shared picture could not be put on the clipboard: {heldFailure}, and {missing}; the share text alone is copied.");
        return false;
    }

    /// <summary>The tools that put a picture on the clipboard for this session, best first; each reads the picture on its input.</summary>
    private List<ClipboardTool> PictureTools()
    {
        List<ClipboardTool> tools = [];
        if (DesktopPlatforms.ThisOne() != DesktopPlatform.Freedesktop)
        {
            return tools;
        }

        if (!string.IsNullOrEmpty(_environment("WAYLAND_DISPLAY")))
        {
            tools.Add(new("wl-copy", ["--type", "image/png"]));
        }

        if (!string.IsNullOrEmpty(_environment("DISPLAY")))
        {
            tools.Add(new("xclip", ["-selection", "clipboard", "-t", "image/png", "-i"]));
        }

        return tools;
    }

    private bool CopyText(string text)
    {
        if (_text.TryCopy(text, out var windowFailure))
        {
            _log.Info("The share text was copied to the clipboard.");
            return true;
        }

        if (ClipboardTool.Find(_launcher, _environment) is not { } tool)
        {
            var names = string.Join(", ", ClipboardTool.Candidates(_environment).Select(t => t.Program));
            _log.Warning($"No clipboard tool ({names}) was found and {windowFailure}; the share text was not copied.");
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
}
