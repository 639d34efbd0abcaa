namespace Brimblewood.Engine.Services;

/// <summary>
/// The pictures folder on the device's disk. It is made at the first picture
/// kept, so a player who never keeps one finds no empty folder of ours. Reads
/// take plain files of the folder only, as the data folder's do
/// (<see cref="DataFolderFiles"/>): a FIFO or a device dropped in it is never
/// waited on.
/// </summary>
public sealed class DiskPictureFolder(string root) : IPictureFolder
{
    public string Root { get; } = Path.GetFullPath(root);

    public string FullPath(string name)
    {
        PictureNames.RequirePlain(name);
        return Path.Combine(Root, name);
    }

    public IReadOnlyList<KeptPicture> List()
    {
        if (!Directory.Exists(Root))
        {
            return [];
        }

        var pictures = new List<KeptPicture>();
        foreach (var file in new DirectoryInfo(Root).EnumerateFiles("*", new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive, IgnoreInaccessible = true }))
        {
            if (PictureNames.IsPicture(file.Name) && !file.Name.StartsWith('.'))
            {
                pictures.Add(new KeptPicture(file.Name, file.LastWriteTimeUtc));
            }
        }

        return PictureNames.NewestFirst(pictures);
    }

    public byte[] Read(string name)
    {
        PictureNames.RequirePlain(name);
        using var stream = DataFolderFiles.OpenForReading(Root, name);
        if (stream.Length > StoredFileLimits.Picture)
        {
            throw new RefusedFileException($"\"{name}\" holds more than the {StoredFileLimits.Picture} bytes the game reads of a picture; the game does not show it.");
        }

        var bytes = new byte[stream.Length];
        var filled = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return filled == bytes.Length ? bytes : bytes[..filled];
    }

    /// <summary>
    /// Writes a temporary file of its own, flushes it to the disk, then gives it
    /// the first free name with a rename that never replaces (two copies of the
    /// game saving in the same second each keep their own).
    /// </summary>
    public string WriteNew(string baseName, ReadOnlySpan<byte> png)
    {
        Directory.CreateDirectory(Root);
        var candidates = PictureNames.Candidates(baseName).GetEnumerator();
        candidates.MoveNext();
        var stream = DataFolderFiles.CreateTemporary(Path.Combine(Root, candidates.Current), out var temporary);
        try
        {
            using (stream)
            {
                stream.Write(png);
                stream.Flush(flushToDisk: true);
            }

            do
            {
                var target = Path.Combine(Root, candidates.Current);
                if (!Path.Exists(target))
                {
                    try
                    {
                        File.Move(temporary, target, overwrite: false);
                        return candidates.Current;
                    }
                    catch (IOException) when (Path.Exists(target))
                    {
                        // Taken between the look and the rename: the next name.
                    }
                }
            }
            while (candidates.MoveNext());

            throw new IOException($"Every name for \"{baseName}\" is taken in \"{Root}\".");
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public void Delete(string name)
    {
        var path = FullPath(name);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left under a name no picture uses; the write's own failure is what counts.
        }
    }
}
