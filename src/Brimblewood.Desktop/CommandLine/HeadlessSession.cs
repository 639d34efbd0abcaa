using Brimblewood.Desktop.Recording;
using Brimblewood.Engine.Hosting;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>
/// A run without a window (--headless): fixed 1/60 s steps on the headless
/// host, input from the replay, ended by --frames or 30 frames after the
/// replay's last event, whichever comes first, then an ordinary quit so every
/// application-quit handler runs. The game may also quit by itself earlier.
/// </summary>
public static class HeadlessSession
{
    /// <param name="host">A host with the game's scenes, already started.</param>
    public static int Run(HeadlessHost host, LaunchOptions options, RecordingPlayer? player)
    {
        var world = host.World;
        var finalFrame = SessionEnd.FinalFrame(options, player);
        while (!world.HasQuit && !SessionEnd.IsOver(finalFrame, world.Time.FrameCount))
        {
            player?.BeforeFrame(world);
            host.Step();
        }

        if (options.ScreenshotFile is { } screenshot && !world.HasQuit)
        {
            Screenshot.Write(world, screenshot);
        }

        host.Quit();
        return 0;
    }
}
