namespace Brimblewood.Engine.Services;

/// <summary>
/// The data folder on the device's disk. What it reads and changes stays inside
/// the folder, whatever links are put in it (see <see cref="DataFolderFiles"/>).
/// </summary>
public sealed class DiskDataFolder : IDataFolder
{
    public DiskDataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string FullPath(string relativePath)
    {
        var normalised = DataPaths.Normalise(relativePath);
        return normalised.Length == 0 ? Root : Path.Combine(Root, normalised.Replace('/', Path.DirectorySeparatorChar));
    }

    public bool Exists(string relativePath) => File.Exists(FullPath(relativePath));

    public bool FolderExists(string relativePath) => Directory.Exists(FullPath(relativePath));

    public void CreateFolder(string relativePath)
    {
        var path = FullPath(relativePath);
        DataFolderFiles.RequireFolderInside(Root, path, relativePath);
        Directory.CreateDirectory(path);
    }

    /// <summary>
    /// The whole file, when it is a plain file of the folder within its kind's
    /// <see cref="StoredFileLimits"/>; anything else is a <see cref="RefusedFileException"/>.
    /// </summary>
    public byte[] ReadAllBytes(string relativePath) => ReadWhole(Root, relativePath);

    /// <summary>
    /// <see cref="ReadAllBytes"/>'s work, apart so that a warm-up can have it compiled ahead of a save
    /// without reading anything: the runtime compiles an interface's methods only when they are called.
    /// </summary>
    private static byte[] ReadWhole(string root, string relativePath)
    {
        var limit = StoredFileLimits.For(relativePath);
        using var stream = DataFolderFiles.OpenForReading(root, relativePath);
        var cut = stream.Length > limit;
        var bytes = cut ? [] : ReadStart(stream, limit, out cut);
        if (cut)
        {
            throw new RefusedFileException($"\"{relativePath}\" holds more than the {limit} bytes the game reads of such a file; the game does not use it.");
        }

        return bytes;
    }

    public byte[] ReadStart(string relativePath, int maxBytes, out bool cut)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = DataFolderFiles.OpenForReading(Root, relativePath);
        return ReadStart(stream, maxBytes, out cut);
    }

    /// <summary>
    /// Writes a temporary file of its own beside the target, flushes it to the disk, then renames it over the
    /// target, which replaces a link there rather than writing where it points. A failed write takes its
    /// temporary file away. The file's bytes reach the disk with one flush before the rename, so whichever
    /// name survives a crash or a power cut names a whole file; the folder itself is not flushed, since a
    /// rename lost to a power cut leaves the old whole file, and the room's files pair with either version
    /// of each other (a save that cannot pair writes a note first).
    /// </summary>
    public void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
    {
        var target = FullPath(relativePath);
        var folder = Path.GetDirectoryName(target)!;
        DataFolderFiles.RequireFolderInside(Root, folder, relativePath);
        Directory.CreateDirectory(folder);
        var stream = DataFolderFiles.CreateTemporary(target, out var temporary);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public void Move(string fromPath, string toPath)
    {
        var from = FullPath(fromPath);
        var to = FullPath(toPath);
        DataFolderFiles.RequireFolderInside(Root, Path.GetDirectoryName(from)!, fromPath);
        DataFolderFiles.RequireFolderInside(Root, Path.GetDirectoryName(to)!, toPath);
        File.Move(from, to, overwrite: true);
    }

    public void Delete(string relativePath)
    {
        var path = FullPath(relativePath);
        DataFolderFiles.RequireFolderInside(Root, Path.GetDirectoryName(path)!, relativePath);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    public IReadOnlyList<string> ListFiles(string relativeFolder)
    {
        var normalised = DataPaths.Normalise(relativeFolder);
        var folder = FullPath(normalised);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.GetFiles(folder)
            .Select(f => (normalised.Length == 0 ? string.Empty : normalised + "/") + Path.GetFileName(f))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    private static byte[] ReadStart(FileStream stream, int maxBytes, out bool cut)
    {
        var buffer = new byte[(int)Math.Min(maxBytes, Math.Max(0, stream.Length))];
        var filled = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);

        // The file may have grown or shrunk since its length was asked: one more byte tells.
        cut = filled == maxBytes && stream.ReadByte() >= 0;
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left beside the target under a name no write uses again; the write's own failure is what counts.
        }
    }
}
