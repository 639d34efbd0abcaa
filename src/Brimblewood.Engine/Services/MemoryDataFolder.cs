/*
 * Holds files as byte arrays keyed by normalised path, with folders in a separate set, so an empty
 * folder can exist. Writing a file records its parent folders through CreateFolder, while deleting
 * or moving one leaves them in place. Reads go through one lookup that throws when the path is
 * missing.
 */
namespace Brimblewood.Engine.Services;

/// <summary>A data folder kept in memory, for tests and headless runs that must leave nothing behind.</summary>
public sealed class MemoryDataFolder : IDataFolder
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _folders = new(StringComparer.Ordinal) { string.Empty };

    public string Root => "memory:";

    public IEnumerable<string> Files => _files.Keys;

    public string FullPath(string relativePath) => Root + "/" + DataPaths.Normalise(relativePath);

    public bool Exists(string relativePath) => _files.ContainsKey(DataPaths.Normalise(relativePath));

    public bool FolderExists(string relativePath) => _folders.Contains(DataPaths.Normalise(relativePath));

    public void CreateFolder(string relativePath)
    {
        // Climbs from the folder to its parents, so creating "a/b" also records "a"; a folder
        // already in the set is harmless.
        for (string? folder = DataPaths.Normalise(relativePath); folder is not null; folder = DataPaths.ParentOf(folder))
        {
            _folders.Add(folder);
        }
    }

    public byte[] ReadAllBytes(string relativePath)
    {
        var bytes = Stored(relativePath);
        var limit = StoredFileLimits.For(relativePath);
        // The caller gets a copy, so changing it cannot alter the stored file.
        return bytes.Length <= limit
            ? (byte[])bytes.Clone()
            : throw new RefusedFileException($"\"{relativePath}\" holds more than the {limit} bytes the game reads of such a file; the game does not use it.");
    }

    public byte[] ReadStart(string relativePath, int maxBytes, out bool cut)
    {
        var bytes = Stored(relativePath);
        // With maxBytes 4, a 6-byte file gives 4 bytes and cut true; a 4-byte file comes whole,
        // with cut false.
        cut = bytes.Length > maxBytes;
        return cut ? bytes[..maxBytes] : (byte[])bytes.Clone();
    }

    public void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
    {
        var path = DataPaths.Normalise(relativePath);
        if (DataPaths.ParentOf(path) is { } parent)
        {
            CreateFolder(parent);
        }

        _files[path] = bytes.ToArray();
    }

    public void Move(string fromPath, string toPath)
    {
        var bytes = Stored(fromPath);
        // Removed before the write, so that moving a file onto its own path keeps it.
        _files.Remove(DataPaths.Normalise(fromPath));
        WriteAllBytes(toPath, bytes);
    }

    public void Delete(string relativePath) => _files.Remove(DataPaths.Normalise(relativePath));

    public IReadOnlyList<string> ListFiles(string relativeFolder)
    {
        var folder = DataPaths.Normalise(relativeFolder);
        // The sorted keys already give ordinal order; "a/b/c.txt" is not listed for "a", and an
        // unknown folder gives an empty list.
        return _files.Keys.Where(k => (DataPaths.ParentOf(k) ?? string.Empty) == folder).ToArray();
    }

    private byte[] Stored(string relativePath) =>
        _files.TryGetValue(DataPaths.Normalise(relativePath), out var bytes)
            ? bytes
            : throw new FileNotFoundException($"No file \"{relativePath}\" in the data folder.");
}
