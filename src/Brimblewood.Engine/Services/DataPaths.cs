namespace Brimblewood.Engine.Services;

/// <summary>Checks and normalises relative paths inside the data folder.</summary>
public static class DataPaths
{
    /// <summary>
    /// The path with forward slashes and no empty or "." parts. Throws for a
    /// rooted path, a ".." part or characters no file name may hold, so names
    /// taken from stored data can never reach outside the folder.
    /// </summary>
    public static string Normalise(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (relativePath.Contains('\0') || Path.IsPathRooted(relativePath) || relativePath.StartsWith('/') || relativePath.StartsWith('\\'))
        {
            throw new ArgumentException($"\"{relativePath}\" is not a path inside the data folder.", nameof(relativePath));
        }

        var parts = relativePath.Split('/', '\\').Where(p => p.Length > 0 && p != ".").ToArray();
        if (parts.Any(p => p == ".." || p.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || p.Contains(':')))
        {
            throw new ArgumentException($"\"{relativePath}\" is not a path inside the data folder.", nameof(relativePath));
        }

        return string.Join('/', parts);
    }

    public static string? ParentOf(string normalisedPath)
    {
        var slash = normalisedPath.LastIndexOf('/');
        return slash < 0 ? null : normalisedPath[..slash];
    }
}
