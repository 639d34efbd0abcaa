using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Services;

/// <summary>
/// The assets folder is the nearest one marked as the game's, beside the program or above it: a published copy
/// carries its own, the source tree's is above its builds, and a folder that is merely called "assets" is passed by.
/// </summary>
public sealed class AssetLocatorTests : IDisposable
{
    private readonly string _base = Path.Combine(Path.GetTempPath(), "brimblewood-locator-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_base, recursive: true);

    [Theory]
    // A published copy: the program's folder holds the marked assets folder.
    [InlineData("game/assets/brimblewood-assets", "game", "game/assets")]
    // The source tree: the build is some folders down from it.
    [InlineData("tree/assets/brimblewood-assets", "tree/src/Desktop/bin/Debug/net10.0", "tree/assets")]
    // An "assets" folder of someone else's, with notes in it, on the way up is not the game's.
    [InlineData("tree/assets/brimblewood-assets tree/src/assets/README.md", "tree/src/Desktop/bin", "tree/assets")]
    // The nearest marked folder wins: a copy published inside the tree plays with its own assets.
    [InlineData("tree/assets/brimblewood-assets tree/out/assets/brimblewood-assets", "tree/out", "tree/out/assets")]
    // A marker is a file: a folder of that name does not mark anything.
    [InlineData("game/assets/brimblewood-assets/", "game", null)]
    [InlineData("game/assets/README.md game/assets/catalogue.json", "game", null)]
    public void Finds_the_nearest_assets_folder_marked_as_the_games(string layout, string start, string? expected)
    {
        foreach (var entry in layout.Split(' '))
        {
            var path = Path.Combine(_base, entry);
            if (entry.EndsWith('/'))
            {
                Directory.CreateDirectory(path);
            }
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "");
            }
        }

        Directory.CreateDirectory(Path.Combine(_base, start));

        var found = AssetLocator.Find(Path.Combine(_base, start));

        Assert.Equal(expected is null ? null : Path.Combine(_base, expected), found);
    }
}
