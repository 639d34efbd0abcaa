namespace Brimblewood.Desktop.CommandLine;

/// <summary>What the executable was asked to do.</summary>
public enum LaunchMode
{
    /// <summary>Run the game.</summary>
    Game,

    /// <summary>Print what the data folder holds, changing nothing.</summary>
    Inspect,

    /// <summary>Print the usage text.</summary>
    Help,

    /// <summary>Print the game's name and version.</summary>
    Version,
}
