using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Engine.Services;

/// <summary>
/// The device services the game reaches through the world. The desktop host
/// fills them with real implementations; tests use in-memory or recording ones.
/// </summary>
public sealed class DeviceServices
{
    public required IDataFolder DataFolder { get; init; }

    public required ISettingsStore Settings { get; init; }

    /// <summary>The game's art, sounds, fonts and catalogue; empty when none was found.</summary>
    public IAssetSource Assets { get; init; } = DefaultAssets();

    public IAnalytics Analytics { get; init; } = new RecordingAnalytics();

    public ILinkOpener Links { get; init; } = new RecordingLinkOpener();

    public IShareSheet Share { get; init; } = new RecordingShareSheet();

    /// <summary>Reads back the last drawn frame; without a window every frame reads as one clear colour.</summary>
    public IScreenCapture ScreenCapture { get; init; } = new BlankScreenCapture();

    private static IAssetSource DefaultAssets() =>
        AssetLocator.Find() is { } root ? new DirectoryAssetSource(root) : new MemoryAssetSource();

    /// <summary>Services over a data folder kept in memory: nothing touches the disk.</summary>
    public static DeviceServices InMemory(DebugLog log, MemoryDataFolder? folder = null)
    {
        folder ??= new MemoryDataFolder();
        return new DeviceServices { DataFolder = folder, Settings = new JsonSettingsStore(folder, log) };
    }

    /// <summary>Services over a data folder on the disk.</summary>
    public static DeviceServices OnDisk(string root, DebugLog log)
    {
        var folder = new DiskDataFolder(root);
        return new DeviceServices { DataFolder = folder, Settings = new JsonSettingsStore(folder, log) };
    }
}
