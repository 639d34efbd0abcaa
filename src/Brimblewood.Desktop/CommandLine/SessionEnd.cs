using Brimblewood.Desktop.Recording;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>When a session asked to end by itself ends; the window and the headless run share the rule.</summary>
public static class SessionEnd
{
    /// <summary>
    /// The last frame to run (frames count from 0): frame N − 1 for --frames N,
    /// the replay's final frame for --replay, the earlier of the two when both
    /// are given; null when the session runs until the player quits.
    /// </summary>
    public static int? FinalFrame(LaunchOptions options, RecordingPlayer? player)
    {
        int? byFrames = options.Frames is { } frames ? frames - 1 : null;
        int? byReplay = player?.FinalFrame;
        return (byFrames, byReplay) switch
        {
            ({ } a, { } b) => Math.Min(a, b),
            ({ } a, null) => a,
            (null, { } b) => b,
            _ => null,
        };
    }

    /// <summary>True once the world has run the final frame.</summary>
    public static bool IsOver(int? finalFrame, int frameCount) => finalFrame is { } last && frameCount >= last;
}
