using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Recording;

namespace Brimblewood.Desktop.Hosting;

/// <summary>
/// What one run of the game was asked to do, settled before anything opens:
/// the checked options, the data folder, the seed, the replay (already read)
/// and whether frames step by the wall clock or by a fixed 1/60 s.
/// </summary>
public sealed record SessionPlan(LaunchOptions Options, string DataDir, int Seed, InputRecording? Replay)
{
    public const float FixedStepSeconds = 1f / 60f;

    /// <summary>Where kept pictures go; inside the data folder unless the launcher found the player's pictures folder.</summary>
    public string? PicturesDir { get; init; }

    /// <summary>
    /// Automated runs (a replay, a frame limit) step a fixed 1/60 s per frame,
    /// whatever the machine's speed, so the same run gives the same files,
    /// log and screenshot every time. A player's run follows the clock.
    /// </summary>
    public bool FixedSteps => Automated;

    /// <summary>A run that ends by itself (a replay, a frame limit, no window), with nobody at the screen to answer it.</summary>
    public bool Automated => Options.ReplayFile is not null || Options.Frames is not null || Options.Headless;
}
