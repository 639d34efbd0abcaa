using System.Diagnostics;
using System.Globalization;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// A developer's record of how long each shown frame took, for finding stalls
/// (a room opening, the first picture after start). Off unless the variable
/// <see cref="Variable"/> names a file; players' logs never see it. Each line:
/// the world frame (−1 before the world runs), milliseconds since the process
/// started, the frame's own milliseconds, the milliseconds of its world step
/// (which draws the frame) and the active scene.
/// </summary>
internal sealed class FrameTimeTrace : IDisposable
{
    public const string Variable = "BRIMBLEWOOD_FRAME_TRACE";

    private readonly StreamWriter _writer;
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private DateTime _last;
    private TimeSpan _step;

    private FrameTimeTrace(StreamWriter writer)
    {
        _writer = writer;
        _last = DateTime.UtcNow;
    }

    /// <summary>The trace when the variable asks for one and its file can be written; else null.</summary>
    public static FrameTimeTrace? FromEnvironment()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } path)
        {
            return null;
        }

        try
        {
            return new FrameTimeTrace(new StreamWriter(path, append: false) { AutoFlush = false });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Stepped(TimeSpan step) => _step = step;

    public void FrameShown(int frame, string scene)
    {
        var now = DateTime.UtcNow;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame} {(now - _processStart).TotalMilliseconds:F1} {(now - _last).TotalMilliseconds:F1} {_step.TotalMilliseconds:F1} {scene}"));
        _last = now;
        _step = TimeSpan.Zero;
    }

    public void Dispose() => _writer.Dispose();
}
