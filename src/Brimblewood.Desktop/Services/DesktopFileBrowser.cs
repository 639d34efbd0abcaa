using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Services;

/// <summary>Shows the player's pictures in the desktop's file browser, through its opener with the folder as one argument.</summary>
public sealed class DesktopFileBrowser(IProcessLauncher launcher, DebugLog log, string? opener = null) : IFileBrowser
{
    private readonly string _opener = opener ?? DesktopOpener.ForThisPlatform();

    public void OpenFolder(string folder)
    {
        var path = Path.GetFullPath(folder);
        if (!Directory.Exists(path))
        {
            log.Warning($"The folder \"{LogText.OneLine(path)}\" does not exist yet; it was not opened.");
            return;
        }

        if (launcher.TryStart(_opener, [path], null, out var failure))
        {
            log.Info($"Opened the folder \"{path}\" with {_opener}.");
        }
        else
        {
            log.Error($"The folder \"{path}\" could not be opened with {_opener}: {failure}");
        }
    }

    public void ShowFile(string file) => OpenFolder(Path.GetDirectoryName(Path.GetFullPath(file)) ?? file);
}
