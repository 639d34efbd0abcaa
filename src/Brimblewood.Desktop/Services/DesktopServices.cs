using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Services;

/// <summary>The desktop's device services over one data folder, as the host puts them together at start-up.</summary>
public static class DesktopServices
{
    /// <summary>
    /// The debug log on the console and in the data folder's log file. The file
    /// sink is handed back to be disposed when the game ends; when it cannot be
    /// opened the log says so and carries on on the console alone.
    /// </summary>
    public static DebugLog CreateLog(string dataDir, TextWriter console, out FileLogSink? file, TimeProvider? clock = null)
    {
        var log = new DebugLog(new ConsoleLogSink(console));
        file = FileLogSink.TryOpen(dataDir, clock ?? TimeProvider.System, out var failure);
        if (file is not null)
        {
            log.AddSink(file);
        }
        else
        {
            log.Warning($"The log file \"{FileLogSink.RelativePath}\" could not be opened ({failure}); the log goes to the console only.");
        }

        return log;
    }

    /// <summary>
    /// Settings, analytics, links and sharing over the data folder on the disk,
    /// with the assets the install check looked at.
    /// <paramref name="screenCapture"/> is the window's frame read-back; without
    /// one (a headless run) captures give a blank frame. Kept pictures go to
    /// <paramref name="picturesDir"/>, else inside the data folder. The share
    /// sheet holds the clipboard once it has shared a picture: <see cref="Release"/> lets go of it as the game ends.
    /// </summary>
    public static DeviceServices Create(
        string dataDir,
        DebugLog log,
        IAssetSource assets,
        IScreenCapture? screenCapture = null,
        string? storeWebPage = null,
        IProcessLauncher? launcher = null,
        string? picturesDir = null)
    {
        launcher ??= new ProcessLauncher();
        IDataFolder folder;
        IAnalytics analytics;
        try
        {
            folder = new DiskDataFolder(dataDir);
            analytics = new FileAnalytics(folder, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The game is still playable; it just cannot keep anything for next time.
            log.Error($"The data folder \"{dataDir}\" cannot be used ({ex.Message}); this session keeps its rooms and settings in memory only.");
            folder = new MemoryDataFolder();
            analytics = new RecordingAnalytics();
        }

        var files = new DesktopFileBrowser(launcher, log);
        return new DeviceServices
        {
            DataFolder = folder,
            Settings = new JsonSettingsStore(folder, log),
            Assets = assets,
            Analytics = analytics,
            Links = new DesktopLinkOpener(launcher, log, storeWebPage),
            Share = new DesktopShareSheet(launcher, log, files),
            Pictures = new DiskPictureFolder(picturesDir ?? Path.Combine(dataDir, PicturesFolderLocation.InsideDataFolder, PicturesFolderLocation.FolderName)),
            FileBrowser = files,
            ScreenCapture = screenCapture ?? new BlankScreenCapture(),
        };
    }

    /// <summary>Lets go of what the services hold outside the game (the clipboard after a share) as the game ends.</summary>
    public static void Release(DeviceServices services) => (services.Share as IDisposable)?.Dispose();
}
