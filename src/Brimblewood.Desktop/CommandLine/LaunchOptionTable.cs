using System.Globalization;
using Brimblewood.Scenes;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>
/// Every option of the command line, declared once: the parser reads its name,
/// whether it takes a value and whether that value is a path from here, and the
/// usage text prints its line from here, so an option cannot be parsed without
/// being listed or listed without being parsed.
/// </summary>
internal static class LaunchOptionTable
{
    /// <summary>Turns an option's value (null for a flag) into the next options, or says in one line what is wrong with it.</summary>
    public delegate LaunchOptions? Apply(LaunchOptions current, string? value, out string? error);

    /// <param name="Name">The option as typed, "--seed".</param>
    /// <param name="Value">The value's placeholder in the usage text ("N"); null for a flag, which takes none.</param>
    /// <param name="IsPath">The value is a file or folder, checked to be a usable path before it is applied.</param>
    /// <param name="Usage">What the usage text shows for the option, or null where another option's line covers it.</param>
    /// <param name="Syntax">The usage line's left column where it is more than the name and placeholder.</param>
    public sealed record Option(string Name, string? Value, bool IsPath, string? Usage, Apply Applied, string? Syntax = null)
    {
        public bool IsFlag => Value is null;
    }

    public const string Help = "--help";

    public const string Version = "--version";

    public static readonly IReadOnlyList<Option> All =
    [
        new("--data-dir", "DIR", IsPath: true, "data folder (else BRIMBLEWOOD_DATA_DIR, else the platform default)",
            (LaunchOptions o, string? v, out string? e) => Set(o with { DataDir = v }, out e)),
        new("--window", "WxH", IsPath: false, "window size; default 1280x720, resizable",
            (LaunchOptions o, string? v, out string? e) => WindowSize.TryParse(v!, out var size)
                ? Set(o with { Window = size }, out e)
                : Refuse($"--window: \"{v}\" is not a size like 1280x720 (each side 1 to {WindowSize.MaximumSide})", out e),
            Syntax: "--window WxH | --fullscreen"),
        new("--fullscreen", null, IsPath: false, null,
            (LaunchOptions o, string? _, out string? e) => Set(o with { Fullscreen = true }, out e)),
        new("--scene", "NAME|INDEX", IsPath: false, "the starting loading screen loads this scene instead of the main menu",
            (LaunchOptions o, string? v, out string? e) => TryParseScene(v!, out var index)
                ? Set(o with { SceneBuildIndex = index }, out e)
                : Refuse($"--scene: \"{v}\" is neither a scene name nor a build index 0 to {GameScenes.All.Count - 1}", out e)),
        new("--seed", "N", IsPath: false, "seed of the random source (default: from the clock)",
            (LaunchOptions o, string? v, out string? e) => TryParseInt(v!, out var seed)
                ? Set(o with { Seed = seed }, out e)
                : Refuse($"--seed: \"{v}\" is not a 32-bit whole number", out e)),
        new("--replay", "FILE", IsPath: true, "feed an input recording; fixed 1/60 s steps; quit 30 frames after its last event",
            (LaunchOptions o, string? v, out string? e) => Set(o with { ReplayFile = v }, out e)),
        new("--record", "FILE", IsPath: true, "write this session's input as a recording",
            (LaunchOptions o, string? v, out string? e) => Set(o with { RecordFile = v }, out e)),
        new("--frames", "N", IsPath: false, "quit after N frames",
            (LaunchOptions o, string? v, out string? e) => TryParseInt(v!, out var frames) && frames > 0
                ? Set(o with { Frames = frames }, out e)
                : Refuse($"--frames: \"{v}\" is not a whole number of frames above 0", out e)),
        new("--screenshot", "FILE", IsPath: true, "write a PNG of the last frame before quitting",
            (LaunchOptions o, string? v, out string? e) => Set(o with { ScreenshotFile = v }, out e)),
        new("--headless", null, IsPath: false, "no window and no GPU (with --replay or --frames); captures give a blank frame",
            (LaunchOptions o, string? _, out string? e) => Set(o with { Headless = true }, out e)),
        new(Help, null, IsPath: false, "print this text",
            (LaunchOptions o, string? _, out string? e) => Set(o with { Mode = LaunchMode.Help }, out e)),
        new(Version, null, IsPath: false, "print the game's name and version",
            (LaunchOptions o, string? _, out string? e) => Set(o with { Mode = LaunchMode.Version }, out e)),
    ];

    private static readonly Dictionary<string, Option> s_byName = All.ToDictionary(o => o.Name, StringComparer.Ordinal);

    public static Option? Find(string name) => s_byName.GetValueOrDefault(name);

    /// <summary>The usage line of an option: its name and value placeholder, then what it does.</summary>
    public static string UsageLine(Option option) =>
        $"  {option.Syntax ?? (option.IsFlag ? option.Name : option.Name + " " + option.Value),-36}{option.Usage}";

    private static LaunchOptions Set(LaunchOptions next, out string? error)
    {
        error = null;
        return next;
    }

    private static LaunchOptions? Refuse(string reason, out string? error)
    {
        error = reason;
        return null;
    }

    private static bool TryParseScene(string text, out int buildIndex)
    {
        buildIndex = -1;
        for (var i = 0; i < GameScenes.All.Count; i++)
        {
            if (string.Equals(GameScenes.All[i], text, StringComparison.OrdinalIgnoreCase))
            {
                buildIndex = i;
                return true;
            }
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out buildIndex)
            && buildIndex >= 0 && buildIndex < GameScenes.All.Count;
    }

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
