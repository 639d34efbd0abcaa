using Brimblewood.Scenes;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>The usage text printed for --help and after every command-line mistake.</summary>
public static class Usage
{
    /// <summary>Exit code of a command line that could not be understood.</summary>
    public const int ErrorExitCode = 2;

    public static readonly string Text =
        "usage: brimblewood [options]                 run the game\n"
        + string.Concat(LaunchOptionTable.All.Where(o => o.Usage is not null).Select(o => LaunchOptionTable.UsageLine(o) + "\n"))
        + "usage: brimblewood inspect [--data-dir DIR]  print every stored room, setting and picture as JSON, change nothing\n"
        + "scenes: " + string.Join(", ", GameScenes.All.Select((name, index) => $"{name} {index}"));
}
