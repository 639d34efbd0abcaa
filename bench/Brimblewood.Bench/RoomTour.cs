using Brimblewood.Desktop.CommandLine;
using Brimblewood.Desktop.Hosting;
using Brimblewood.Desktop.Recording;
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Play;
using Brimblewood.Scenes;

namespace Brimblewood.Bench;

/// <summary>
/// A player's visit of the whole house as an input recording: from the room
/// selection, each room opened from its card, left alone a while, and left with
/// its back button, in turn. It is played headlessly here over a copy of the data
/// folder, as a player's pointer would play it, so the window, replaying it in
/// fixed steps, goes through the same scenes at the same frames.
/// </summary>
internal static class RoomTour
{
    /// <summary>Frames each room is left on show after it has opened: its art is on the card long before.</summary>
    public const int FramesInRoom = 120;

    public static void Record(string dataDir, string recordingFile)
    {
        var copy = Path.Combine(Path.GetTempPath(), "brimblewood-tour-" + Guid.NewGuid().ToString("N"));
        CopyFolder(dataDir, copy);
        var log = new DebugLog();
        if (!LaunchOptions.TryParse(["--headless", "--frames", "1", "--data-dir", copy, "--seed", "1", "--scene", GameScenes.LevelSelection], out var options, out var error))
        {
            throw new InvalidOperationException(error);
        }

        var assets = new DirectoryAssetSource(AssetLocator.Find() ?? throw new DirectoryNotFoundException("The assets folder was not found."));
        var host = new HeadlessHost(GameLauncher.Scenes(options), 1, DesktopServices.Create(copy, log, assets), log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        try
        {
            var driver = new GameDriver(host) { AllowDirectLoads = false };
            if (!driver.WaitForScene(GameScenes.LevelSelection))
            {
                throw new InvalidOperationException("The game did not reach the room selection.");
            }

            foreach (var room in GameScenes.Rooms)
            {
                if (!driver.OpenRoomFromSelection(room))
                {
                    throw new InvalidOperationException($"The tour could not open {room} from its card.");
                }

                driver.Step(FramesInRoom);
                if (room != GameScenes.Rooms[^1] && !driver.LeaveRoom())
                {
                    throw new InvalidOperationException($"The tour could not leave {room}.");
                }
            }

            driver.Pointer.Move(driver.Pointer.Screen);
            using var writer = new StreamWriter(recordingFile) { NewLine = "\n" };
            InputRecording.From(driver.Pointer.Events).Write(writer);
        }
        finally
        {
            host.Quit();
            Directory.Delete(copy, recursive: true);
        }
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
