namespace Brimblewood.Engine.Services;

/// <summary>
/// The game's own folder on the device. Paths are relative to it, with forward
/// slashes; a path that would leave the folder is refused. Every write is
/// atomic: a crash leaves the old content or the new, never half of either.
/// A read of something that is not a plain file of the folder (a FIFO, a
/// device, a link leading out of it) is refused with a
/// <see cref="RefusedFileException"/>, an <see cref="IOException"/> like any
/// other file that cannot be read.
/// </summary>
public interface IDataFolder
{
    /// <summary>The folder's full path on the device (for logs and the share sheet).</summary>
    string Root { get; }

    /// <summary>The full device path of a file in the folder.</summary>
    string FullPath(string relativePath);

    bool Exists(string relativePath);

    bool FolderExists(string relativePath);

    void CreateFolder(string relativePath);

    /// <summary>The whole file; one larger than its kind's <see cref="StoredFileLimits"/> is refused.</summary>
    byte[] ReadAllBytes(string relativePath);

    /// <summary>
    /// The first <paramref name="maxBytes"/> bytes of a file at most, so a file
    /// grown far beyond what the game writes is read in part instead of failing
    /// (or filling the memory); <paramref name="cut"/> says the file holds more.
    /// </summary>
    byte[] ReadStart(string relativePath, int maxBytes, out bool cut);

    void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes);

    /// <summary>Renames a file, replacing any file already at <paramref name="toPath"/>.</summary>
    void Move(string fromPath, string toPath);

    void Delete(string relativePath);

    /// <summary>The files directly in a folder, as relative paths, in ordinal order.</summary>
    IReadOnlyList<string> ListFiles(string relativeFolder);
}
