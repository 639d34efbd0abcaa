using System.Globalization;
using System.Security;
using System.Text;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// The debug log in "logs/brimblewood.log" in the data folder, kept open for
/// the session and flushed line by line, so a crash keeps every line before it.
/// Each session starts with a line of its own; a log grown past
/// <see cref="MaximumBytes"/> is moved to "brimblewood.old.log" first, so the
/// file never fills the disk and the session before is still there to read.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string RelativePath = "logs/brimblewood.log";
    public const string OldRelativePath = "logs/brimblewood.old.log";
    public const long MaximumBytes = 4 * 1024 * 1024;

    private readonly Lock _lock = new();
    private StreamWriter? _writer;

    private FileLogSink(StreamWriter writer) => _writer = writer;

    /// <summary>Opens the log in the data folder; null, with the reason, when it cannot be opened.</summary>
    public static FileLogSink? TryOpen(string dataDir, TimeProvider clock, out string? failure)
    {
        try
        {
            var path = Path.Combine(dataDir, RelativePath);
            DataFolderFiles.RequireFolderInside(dataDir, Path.GetDirectoryName(path)!, RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > MaximumBytes)
            {
                File.Move(path, Path.Combine(dataDir, OldRelativePath), overwrite: true);
            }

            // Never appended to through a link out of the data folder, nor opened when it is a FIFO (which would wait).
            var stream = DataFolderFiles.OpenForAppend(dataDir, RelativePath);
            var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true, NewLine = "\n" };
            var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            writer.WriteLine($"--- session {stamp} ---");
            failure = null;
            return new FileLogSink(writer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException)
        {
            failure = ex.Message;
            return null;
        }
    }

    public void Write(LogEntry entry)
    {
        lock (_lock)
        {
            try
            {
                _writer?.WriteLine(LogLineFormat.Format(entry));
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A full disk: the console still has the log; stop trying rather than fail every line.
                _writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
                // The last lines are lost with the disk; there is nothing left to tell.
            }

            _writer = null;
        }
    }
}
