using System.Globalization;
using System.Text;

namespace Brimblewood.Desktop.Tests;

/// <summary>Every file and folder under a folder with its bytes, so any change at all shows.</summary>
public static class FolderSnapshot
{
    public static SortedDictionary<string, byte[]> Of(string root) =>
        new(Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(root, p), p => File.Exists(p) ? Contents(p) : []), StringComparer.Ordinal);

    /// <summary>
    /// The file's bytes; a file a running game holds locked cannot be opened at
    /// all, so it shows by its length and the time it was last written instead.
    /// </summary>
    private static byte[] Contents(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            var file = new FileInfo(path);
            return Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"held: {file.Length} bytes, last written {file.LastWriteTimeUtc:O}"));
        }
    }
}
