using System.Security.Cryptography;

namespace Brimblewood.Engine.Services;

/// <summary>
/// Opens files of the data folder so that whatever else has been put there
/// cannot turn the game against the rest of the disk or stop it: a link never
/// takes a read or an append out of the folder, a FIFO or a device is never
/// waited on or read without end, and a write never goes through a name that
/// someone else made. On systems other than Linux the plain calls are used.
/// </summary>
public static class DataFolderFiles
{
    /// <summary>
    /// A plain file of the folder, open for reading; a <see cref="RefusedFileException"/>
    /// when it is a link leading out of the folder or not a plain file.
    /// </summary>
    public static FileStream OpenForReading(string root, string relativePath)
    {
        var path = FullPath(root, relativePath);
        if (!UnixFiles.Supported)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }

        var real = UnixFiles.RealPath(path) ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);
        RequireInside(root, real, relativePath);

        // Looked at before opening, so that a device is not even opened; looked at again on the handle,
        // in case the name was changed in between.
        RequirePlain(UnixFiles.KindOf(real), relativePath);
        var handle = UnixFiles.Open(real, UnixFiles.ReadOnly | UnixFiles.NonBlocking);
        try
        {
            RequirePlain(UnixFiles.Describe(handle, real).Kind, relativePath);
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A plain file of the folder, created when missing, open for writing at its
    /// end; a <see cref="RefusedFileException"/> when it (or its folder) is a link
    /// leading out of the folder or it is not a plain file.
    /// </summary>
    public static FileStream OpenForAppend(string root, string relativePath)
    {
        var path = FullPath(root, relativePath);
        RequireFolderInside(root, Path.GetDirectoryName(path)!, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!UnixFiles.Supported)
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }

        var kind = UnixFiles.KindOf(path);
        if (kind == FileKind.Link)
        {
            // Creating the file through a link to nowhere would make it wherever the link points.
            var real = UnixFiles.RealPath(path) ?? throw Refused(relativePath, "is a link to a file that does not exist");
            RequireInside(root, real, relativePath);
            kind = UnixFiles.KindOf(real);
        }

        if (kind != FileKind.Missing)
        {
            RequirePlain(kind, relativePath);
        }

        var handle = UnixFiles.Open(path, UnixFiles.WriteOnly | UnixFiles.Create | UnixFiles.Append | UnixFiles.NonBlocking);
        try
        {
            RequirePlain(UnixFiles.Describe(handle, path).Kind, relativePath);
            RequireInside(root, UnixFiles.RealPathOf(handle) ?? path, relativePath);
            var stream = new FileStream(handle, FileAccess.Write);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A new file beside <paramref name="targetPath"/> (a full path), named
    /// "TARGET.RANDOM.tmp" and made by this call alone, so nothing already there
    /// under that name (a link, a file of a crashed write) is ever written through.
    /// </summary>
    public static FileStream CreateTemporary(string targetPath, out string temporaryPath)
    {
        const int attempts = 4;
        for (var attempt = 1; ; attempt++)
        {
            temporaryPath = $"{targetPath}.{RandomNumberGenerator.GetHexString(8, lowercase: true)}.tmp";
            try
            {
                return new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < attempts && Path.Exists(temporaryPath))
            {
                // Taken (a chance of one in four billion, or planted): another name.
            }
        }
    }

    /// <summary>
    /// Refuses a write, rename or delete in <paramref name="folderPath"/> (a full
    /// path) when the nearest part of it that exists leads out of the folder.
    /// </summary>
    public static void RequireFolderInside(string root, string folderPath, string relativePath)
    {
        if (!UnixFiles.Supported)
        {
            return;
        }

        var existing = folderPath;
        while (UnixFiles.KindOf(existing) == FileKind.Missing && Path.GetDirectoryName(existing) is { } parent)
        {
            existing = parent;
        }

        var real = UnixFiles.RealPath(existing) ?? throw Refused(relativePath, "is in a folder that is a link to nowhere");
        RequireInside(root, real, relativePath);
    }

    private static string FullPath(string root, string relativePath)
    {
        var normalised = DataPaths.Normalise(relativePath);
        return normalised.Length == 0 ? root : Path.Combine(root, normalised.Replace('/', Path.DirectorySeparatorChar));
    }

    private static void RequireInside(string root, string realPath, string relativePath)
    {
        var realRoot = (UnixFiles.RealPath(root) ?? root).TrimEnd('/');
        if (realPath != realRoot && !realPath.StartsWith(realRoot + "/", StringComparison.Ordinal))
        {
            throw Refused(relativePath, $"leads out of the data folder, to \"{realPath}\", through a link");
        }
    }

    private static void RequirePlain(FileKind kind, string relativePath)
    {
        if (kind != FileKind.Regular)
        {
            throw Refused(relativePath, $"is {Describe(kind)}, not a plain file");
        }
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        _ => "something unknown",
    };

    private static RefusedFileException Refused(string relativePath, string why) =>
        new($"\"{relativePath}\" {why}; the game does not use it.");
}
