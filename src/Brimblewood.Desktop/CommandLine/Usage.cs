using Brimblewood.Scenes;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>The usage text printed for --help and after every command-line mistake.</summary>
public static class Usage
{
    /// <summary>Exit code of a command line that could not be understood.</summary>
    public const int ErrorExitCode = 2;

    public static readonly string Text =
        """
        usage: brimblewood [options]                 run the game
          --data-dir DIR                      data folder (else BRIMBLEWOOD_DATA_DIR, else the platform default)
          --window WxH | --fullscreen         window size; default 1280x720, resizable
          --scene NAME|INDEX                  the starting loading screen loads this scene instead of the main menu
          --seed N                            seed of the random source (default: from the clock)
          --replay FILE                       feed an input recording; fixed 1/60 s steps; quit 30 frames after its last event
          --record FILE                       write this session's input as a recording
          --frames N                          quit after N frames
          --screenshot FILE                   write a PNG of the last frame before quitting
          --headless                          no window and no GPU (with --replay or --frames); captures give a blank frame
          --help                              print this text
        usage: brimblewood inspect [--data-dir DIR]  print every stored room, setting and picture as JSON, change nothing

        """
        + "scenes: " + string.Join(", ", GameScenes.All.Select((name, index) => $"{name} {index}"));
}
