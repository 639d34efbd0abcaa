namespace Brimblewood.Engine.Services;

/// <summary>A picture in the player's pictures folder: its file name (with ".png") and when it was last written.</summary>
public sealed record KeptPicture(string Name, DateTime WrittenUtc);

/// <summary>
/// The player's own folder of the game's pictures, outside the data folder
/// (<see cref="PicturesFolderLocation"/>), where every stored picture is also
/// kept under a name of its own and never overwritten. Names are plain file
/// names ending in ".png"; anything with a folder in it is refused. Safe to use
/// from a worker thread: pictures are written and thumbnails read beside the
/// frame loop.
/// </summary>
public interface IPictureFolder
{
    /// <summary>The folder's full path on the device (for logs, messages and the desktop's file browser).</summary>
    string Root { get; }

    /// <summary>The full device path of a picture in the folder.</summary>
    string FullPath(string name);

    /// <summary>The PNG files directly in the folder, newest first (names, in ordinal order, break ties); none when the folder is missing.</summary>
    IReadOnlyList<KeptPicture> List();

    /// <summary>The whole picture; one larger than <see cref="StoredFileLimits.Picture"/>, or not a plain file, is refused.</summary>
    byte[] Read(string name);

    /// <summary>
    /// Writes the picture atomically as "BASENAME.png", or "BASENAME (2).png",
    /// "BASENAME (3).png"… when that is taken, and returns the name it got.
    /// Never replaces a file; makes the folder when it is missing.
    /// </summary>
    string WriteNew(string baseName, ReadOnlySpan<byte> png);

    /// <summary>Takes the picture away; nothing happens when it is already gone.</summary>
    void Delete(string name);
}
