namespace Brimblewood.Engine.Services;

/// <summary>Read-only access to the game's assets folder (art, sounds, fonts, catalogue), by relative path.</summary>
public interface IAssetSource
{
    /// <summary>The folder's full path, or a description for sources that have none.</summary>
    string Root { get; }

    bool Exists(string relativePath);

    byte[] ReadAllBytes(string relativePath);
}

/// <summary>The assets folder on the disk.</summary>
public sealed class DirectoryAssetSource(string root) : IAssetSource
{
    public string Root { get; } = Path.GetFullPath(root);

    public bool Exists(string relativePath) => File.Exists(FullPath(relativePath));

    public byte[] ReadAllBytes(string relativePath) => File.ReadAllBytes(FullPath(relativePath));

    private string FullPath(string relativePath) =>
        Path.Combine(Root, DataPaths.Normalise(relativePath).Replace('/', Path.DirectorySeparatorChar));
}

/// <summary>Assets held in memory, for tests that bring their own small files.</summary>
public sealed class MemoryAssetSource : IAssetSource
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public string Root => "memory:";

    public MemoryAssetSource Add(string relativePath, byte[] bytes)
    {
        _files[DataPaths.Normalise(relativePath)] = bytes;
        return this;
    }

    public bool Exists(string relativePath) => _files.ContainsKey(DataPaths.Normalise(relativePath));

    public byte[] ReadAllBytes(string relativePath) =>
        _files.TryGetValue(DataPaths.Normalise(relativePath), out var bytes)
            ? bytes
            : throw new FileNotFoundException($"No asset \"{relativePath}\".");
}

/// <summary>
/// Finds the assets folder: <c>BRIMBLEWOOD_ASSETS_DIR</c>, else the nearest
/// "assets" folder holding the game's own <see cref="MarkerFile"/>, beside the
/// program (a published copy of the game carries its assets with it) or above it
/// (the source tree, when run with dotnet run or the tests).
/// </summary>
public static class AssetLocator
{
    public const string EnvironmentVariable = "BRIMBLEWOOD_ASSETS_DIR";

    /// <summary>
    /// The file that tells the game's assets folder from any other folder called "assets" on the way up: a file the
    /// game owns, so no change to the art's notes can lose the folder.
    /// </summary>
    public const string MarkerFile = "brimblewood-assets";

    public static string? Find(string? startDirectory = null)
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } fromEnvironment && Directory.Exists(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        for (var dir = new DirectoryInfo(startDirectory ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, MarkerFile)))
            {
                return candidate;
            }
        }

        return null;
    }
}
