namespace Brimblewood.Engine.Services;

/// <summary>
/// The most the game reads of each kind of file in its data folder, known by
/// the end of its name. Each limit is far above what the game writes, so only a
/// file grown by something else (or a link to an endless device) reaches it,
/// and reading one can never fill the memory.
/// </summary>
public static class StoredFileLimits
{
    /// <summary>"settings.json": one line per setting, a few dozen lines of under 40 bytes each.</summary>
    public const int Settings = 1024 * 1024;

    /// <summary>A room's record (".dat"): one name of under 100 bytes and one flag per item, a few kilobytes for a full room.</summary>
    public const int RoomRecord = 16 * 1024 * 1024;

    /// <summary>A room's transforms (".txt"): an entry of under 200 bytes per item.</summary>
    public const int Transforms = 16 * 1024 * 1024;

    /// <summary>A room's picture (".png"): even a screen of 3840 × 2160 stored without any compression is under 34 MB.</summary>
    public const int Picture = 64 * 1024 * 1024;

    /// <summary>Any other file: copies kept aside are copies of files read within these limits.</summary>
    public const int Other = 64 * 1024 * 1024;

    public static int For(string relativePath) => Path.GetExtension(relativePath).ToLowerInvariant() switch
    {
        ".json" => Settings,
        ".dat" => RoomRecord,
        ".txt" => Transforms,
        ".png" => Picture,
        _ => Other,
    };
}
