using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Engine.Services;

/// <summary>
/// The device services the game reaches through the world. Every one is given:
/// the desktop host fills them with real implementations, and nothing falls
/// back to a stand-in unasked; headless runs, tests and tools ask for the
/// recording stand-ins by name (<see cref="Recording"/>).
/// </summary>
public sealed record DeviceServices
{
    public required IDataFolder DataFolder { get; init; }

    public required ISettingsStore Settings { get; init; }

    /// <summary>The game's art, sounds, fonts and catalogue.</summary>
    public required IAssetSource Assets { get; init; }

    public required IAnalytics Analytics { get; init; }

    public required ILinkOpener Links { get; init; }

    public required IShareSheet Share { get; init; }

    /// <summary>The player's folder of kept pictures, outside the data folder on a desktop.</summary>
    public required IPictureFolder Pictures { get; init; }

    public required IFileBrowser FileBrowser { get; init; }

    /// <summary>The wall clock, for names of kept pictures; tests give one of their own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Reads back the last drawn frame.</summary>
    public required IScreenCapture ScreenCapture { get; init; }

    /// <summary>
    /// Services for headless runs, tests and tools over the given folder and
    /// settings: the game's assets where they are found (none otherwise), and
    /// stand-ins that only record what they are asked (analytics, links,
    /// sharing) or read every frame as one clear colour (screen capture).
    /// </summary>
    public static DeviceServices Recording(IDataFolder folder, ISettingsStore settings) => new()
    {
        DataFolder = folder,
        Settings = settings,
        Assets = AssetLocator.Find() is { } root ? new DirectoryAssetSource(root) : new MemoryAssetSource(),
        Analytics = new RecordingAnalytics(),
        Links = new RecordingLinkOpener(),
        Share = new RecordingShareSheet(),
        Pictures = new MemoryPictureFolder(),
        FileBrowser = new RecordingFileBrowser(),
        ScreenCapture = new BlankScreenCapture(),
    };

    /// <summary>Recording services over a data folder kept in memory: nothing touches the disk.</summary>
    public static DeviceServices InMemory(DebugLog log, MemoryDataFolder? folder = null)
    {
        folder ??= new MemoryDataFolder();
        return Recording(folder, new JsonSettingsStore(folder, log));
    }

    /// <summary>Recording services over a data folder on the disk.</summary>
    public static DeviceServices OnDisk(string root, DebugLog log)
    {
        var folder = new DiskDataFolder(root);
        return Recording(folder, new JsonSettingsStore(folder, log)) with
        {
            Pictures = new DiskPictureFolder(Path.Combine(folder.Root, PicturesFolderLocation.InsideDataFolder, PicturesFolderLocation.FolderName)),
        };
    }
}
