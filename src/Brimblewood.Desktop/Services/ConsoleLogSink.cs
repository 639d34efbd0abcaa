using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Desktop.Services;

/// <summary>The debug log on the console's error stream, one entry a line, warnings and errors marked.</summary>
public sealed class ConsoleLogSink(TextWriter writer) : ILogSink
{
    private readonly Lock _lock = new();

    public void Write(LogEntry entry)
    {
        lock (_lock)
        {
            writer.WriteLine(LogLineFormat.Format(entry));
        }
    }
}
