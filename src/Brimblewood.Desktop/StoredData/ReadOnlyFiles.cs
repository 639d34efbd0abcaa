namespace Brimblewood.Desktop.StoredData;

/// <summary>
/// Reads files of the data folder without any chance of changing them: opened
/// for reading only, never created, shared with a game that may be running.
/// (The game's own data-folder service creates its folder when it starts, so
/// inspecting does not use it.)
/// </summary>
internal sealed class ReadOnlyFiles(string root)
{
    public string Root { get; } = root;

    public string PathOf(string relativePath) => Path.Combine(Root, relativePath.Replace('/', Path.DirectorySeparatorChar));

    public bool Exists(string relativePath) => File.Exists(PathOf(relativePath));

    public byte[] Read(string relativePath)
    {
        using var stream = Open(relativePath);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Lines holding anything; a last line without its newline counts too.</summary>
    public int CountLines(string relativePath)
    {
        using var reader = new StreamReader(Open(relativePath));
        var count = 0;
        while (reader.ReadLine() is { } line)
        {
            if (!string.IsNullOrWhiteSpace(line))
            {
                count++;
            }
        }

        return count;
    }

    private FileStream Open(string relativePath) =>
        new(PathOf(relativePath), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
}
