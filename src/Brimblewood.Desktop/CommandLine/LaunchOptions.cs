using System.Diagnostics.CodeAnalysis;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>
/// What the command line asked for, checked: every value parsed, every
/// combination allowed. Options not given stay null (or false), so the host
/// can tell "not asked" from a default.
/// </summary>
public sealed record LaunchOptions
{
    public LaunchMode Mode { get; init; } = LaunchMode.Game;

    /// <summary>The --data-dir value as given; <see cref="ResolveDataDir"/> applies the fallbacks.</summary>
    public string? DataDir { get; init; }

    public WindowSize? Window { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The build index of the scene the starting loading screen loads instead of the main menu.</summary>
    public int? SceneBuildIndex { get; init; }

    public int? Seed { get; init; }

    public string? ReplayFile { get; init; }

    public string? RecordFile { get; init; }

    /// <summary>Quit after this many frames (at least 1).</summary>
    public int? Frames { get; init; }

    public string? ScreenshotFile { get; init; }

    public bool Headless { get; init; }

    public WindowSize WindowOrDefault => Window ?? WindowSize.Default;

    public string? SceneName => SceneBuildIndex is { } index ? GameScenes.All[index] : null;

    /// <summary>The data folder: --data-dir, else the environment variable, else the platform's place.</summary>
    public string ResolveDataDir(Func<string, string?> environment) => DataFolderLocation.Resolve(DataDir, environment);

    /// <summary>The player's pictures folder, or one inside the data folder when that was chosen (<see cref="PicturesFolderLocation"/>).</summary>
    public string ResolvePicturesDir(string dataDir, Func<string, string?> environment) =>
        PicturesFolderLocation.Resolve(
            dataDir,
            dataDirChosen: !string.IsNullOrWhiteSpace(DataDir) || environment(DataFolderLocation.EnvironmentVariable) is { Length: > 0 },
            environment,
            ReadTextOrNull);

    private static string? ReadTextOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The seed asked for, else one taken from the clock (a player's ordinary run differs each time).</summary>
    public int SeedOrFromClock(TimeProvider clock)
    {
        if (Seed is { } seed)
        {
            return seed;
        }

        var ticks = clock.GetUtcNow().UtcTicks;
        return (int)(ticks ^ (ticks >> 32));
    }

    /// <summary>
    /// Reads the command line. On a mistake <paramref name="error"/> is one line
    /// saying what is wrong, for the host to print above the usage text.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out LaunchOptions? options, [NotNullWhen(false)] out string? error) =>
        LaunchOptionsParser.TryParse(args, out options, out error);
}
