using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// Shows the player's pictures in the desktop's file browser. A folder opens
/// through the desktop's opener with the folder as one argument. A file is
/// shown selected in its folder: on Windows and macOS by the file browser's own
/// option; on Linux by asking the session's file manager over its message bus
/// (the freedesktop file manager interface), through whichever of the bus's
/// command-line tools is installed, and where there is no bus or no tool by
/// opening the folder alone.
/// </summary>
public sealed class DesktopFileBrowser(
    IProcessLauncher launcher,
    DebugLog log,
    string? opener = null,
    Func<string, string?>? environment = null,
    DesktopPlatform? platform = null) : IFileBrowser
{
    private const string FileManager = "org.freedesktop.FileManager1";
    private const string FileManagerPath = "/org/freedesktop/FileManager1";
    private const string ShowItems = FileManager + ".ShowItems";

    private readonly string _opener = opener ?? DesktopOpener.ForThisPlatform();
    private readonly Func<string, string?> _environment = environment ?? Environment.GetEnvironmentVariable;
    private readonly DesktopPlatform _platform = platform ?? DesktopPlatforms.ThisOne();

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

    public void ShowFile(string file)
    {
        string path;
        try
        {
            path = Path.GetFullPath(file);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Warning($"The file \"{LogText.OneLine(file)}\" is not a usable path; it was not shown.");
            return;
        }

        var folder = Path.GetDirectoryName(path) ?? path;
        if (!File.Exists(path))
        {
            log.Warning($"The file \"{LogText.OneLine(path)}\" does not exist; its folder is opened instead.");
            OpenFolder(folder);
            return;
        }

        if (SelectingCall(path) is not { } call)
        {
            OpenFolder(folder);
            return;
        }

        if (launcher.TryStart(call.Program, call.Arguments, null, out var failure))
        {
            log.Info($"Showed \"{path}\" in its folder through {call.Program}.");
        }
        else
        {
            log.Error($"\"{path}\" could not be shown through {call.Program} ({failure}); its folder is opened instead.");
            OpenFolder(folder);
        }
    }

    /// <summary>The program and arguments that show the file selected in its folder, or null where only the folder can be opened.</summary>
    private (string Program, string[] Arguments)? SelectingCall(string path)
    {
        switch (_platform)
        {
            case DesktopPlatform.Windows:
                // The file browser takes the file to select as the argument after its option; a full path
                // never starts like one of its other options.
                return ("explorer", ["/select,", path]);
            case DesktopPlatform.MacOS:
                return ("open", ["-R", path]);
        }

        if (!HasSessionBus())
        {
            log.Info("There is no session message bus to ask the file manager to select the file.");
            return null;
        }

        var uri = FileUri.For(path);
        if (launcher.IsAvailable("gdbus"))
        {
            // Each value is written in the bus's text form; the address holds nothing a quote could end.
            return ("gdbus", ["call", "--session", "--dest", FileManager, "--object-path", FileManagerPath, "--method", ShowItems, $"['{uri}']", "''"]);
        }

        if (launcher.IsAvailable("dbus-send"))
        {
            // A comma would split the list of addresses here; the address writes its commas as %2C.
            return ("dbus-send", ["--session", "--type=method_call", $"--dest={FileManager}", FileManagerPath, ShowItems, $"array:string:{uri}", "string:"]);
        }

        log.Info("Neither gdbus nor dbus-send is installed to ask the file manager to select the file.");
        return null;
    }

    /// <summary>A session bus named by the session, or the usual one of the user's runtime folder.</summary>
    private bool HasSessionBus()
    {
        if (!string.IsNullOrEmpty(_environment("DBUS_SESSION_BUS_ADDRESS")))
        {
            return true;
        }

        var runtime = _environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && Path.IsPathFullyQualified(runtime) && File.Exists(Path.Combine(runtime, "bus"));
    }
}
