using Brimblewood.Desktop.Capture;
using Brimblewood.Desktop.Recording;
using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Core;

namespace Brimblewood.Desktop.Hosting;

/// <summary>
/// What a windowed run plays, made on a worker while the window and its
/// graphics device are being created: the world with its services, the frame
/// read-back the world's captures go through, and the input recorder. Disposing
/// it lets go of the clipboard, closes the recording and the log file once the window has gone, and
/// last lets go of the data folder for the next copy of the game.
/// </summary>
public sealed class WindowSession(
    SessionPlan plan,
    World world,
    FrameReadback readback,
    InputRecorder? recorder,
    FileLogSink? fileLog = null,
    DataFolderLock? folderLock = null) : IDisposable
{
    public SessionPlan Plan { get; } = plan;

    public World World { get; } = world;

    public FrameReadback Readback { get; } = readback;

    public InputRecorder? Recorder { get; } = recorder;

    public void Dispose()
    {
        DesktopServices.Release(World.Services);
        Recorder?.Dispose();
        fileLog?.Dispose();
        folderLock?.Dispose();
    }
}
