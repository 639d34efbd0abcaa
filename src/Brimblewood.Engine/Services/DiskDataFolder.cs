namespace Brimblewood.Engine.Services;

/// <summary>The data folder on the device's disk.</summary>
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

    public void CreateFolder(string relativePath) => Directory.CreateDirectory(FullPath(relativePath));

    public byte[] ReadAllBytes(string relativePath) => File.ReadAllBytes(FullPath(relativePath));

    public byte[] ReadStart(string relativePath, int maxBytes, out bool cut)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(FullPath(relativePath), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[(int)Math.Min(maxBytes, Math.Max(0, stream.Length))];
        var filled = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);

        // The file may have grown or shrunk since its length was asked: one more byte tells.
        cut = filled == maxBytes && stream.ReadByte() >= 0;
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>Writes a temporary file beside the target, flushes it to the disk, then renames it over the target.</summary>
    public void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
    {
        var target = FullPath(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temporary = target + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, target, overwrite: true);
    }

    public void Move(string fromPath, string toPath) => File.Move(FullPath(fromPath), FullPath(toPath), overwrite: true);

    public void Delete(string relativePath)
    {
        var path = FullPath(relativePath);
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
}
