namespace Brimblewood.Desktop.StoredData;

/// <summary>
/// Where a room keeps what the player made: each room's scene setup gives its
/// layout store these file names, so rooms never share a layout, and its
/// surfaces these settings keys.
/// </summary>
internal static class RoomFiles
{
    public static string RecordFile(string scene) => $"SaveFile_{scene}.dat";

    public static string TransformsFile(string scene) => $"SavedPrefabs_{scene}.txt";

    public static string Picture(string scene) => $"TempImages/{scene}.png";

    public static string FloorKey(string scene) => $"{scene}_Floor";

    public static string WallKey(string scene) => $"{scene}_Wall";

    public static string BorderKey(string scene) => $"{scene}_Border";
}
