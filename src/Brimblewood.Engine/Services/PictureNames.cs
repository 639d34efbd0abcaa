namespace Brimblewood.Engine.Services;

/// <summary>The rules for names in the pictures folder, shared by every kind of folder.</summary>
public static class PictureNames
{
    public const string Extension = ".png";

    /// <summary>How many numbered names a write tries before it gives up (a folder that full is not the game's doing).</summary>
    public const int MaxNumbered = 10_000;

    /// <summary>"Bedroom 2026-12-24 18.30.12": the room and the local time a picture was kept at (dots, as colons are not allowed everywhere).</summary>
    public static string For(string room, DateTimeOffset localTime) =>
        $"{room} {localTime:yyyy'-'MM'-'dd HH'.'mm'.'ss}";

    /// <summary>The file names a picture of this base name tries, in order.</summary>
    public static IEnumerable<string> Candidates(string baseName)
    {
        RequirePlain(baseName + Extension);
        yield return baseName + Extension;
        for (var n = 2; n <= MaxNumbered; n++)
        {
            yield return $"{baseName} ({n}){Extension}";
        }
    }

    public static bool IsPicture(string name) => name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) && name.Length > Extension.Length;

    /// <summary>Refuses a name that is not a plain picture file name of the folder.</summary>
    public static void RequirePlain(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.StartsWith('.') || name.IndexOfAny(['/', '\\', '\0', ':']) >= 0 || !IsPicture(name))
        {
            throw new RefusedFileException($"\"{name}\" is not the name of a picture in the pictures folder.");
        }
    }

    /// <summary>Newest first; the name breaks ties so the order never wobbles.</summary>
    public static IReadOnlyList<KeptPicture> NewestFirst(IEnumerable<KeptPicture> pictures) =>
        pictures.OrderByDescending(p => p.WrittenUtc).ThenBy(p => p.Name, StringComparer.Ordinal).ToArray();
}
