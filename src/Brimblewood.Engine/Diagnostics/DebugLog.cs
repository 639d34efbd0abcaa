namespace Brimblewood.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log: its level and its exact text.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>Where log lines go: the console, a file, or a list a test reads.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>
/// The game's debug log. Every line is one text; the texts the game writes are
/// part of its behaviour, so sinks receive them untouched. Lines may come from
/// several threads (the window host builds the starting scene on a worker while
/// it opens the window); each is written whole before the next.
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Lock _writing = new();

    public DebugLog(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink)
    {
        lock (_writing)
        {
            _sinks.Add(sink);
        }
    }

    public void Info(string text) => Write(new LogEntry(LogLevel.Info, text));

    public void Warning(string text) => Write(new LogEntry(LogLevel.Warning, text));

    public void Error(string text) => Write(new LogEntry(LogLevel.Error, text));

    private void Write(LogEntry entry)
    {
        lock (_writing)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (IOException)
                {
                    // A full disk or a closed console must never take the game down with it.
                }
            }
        }
    }
}

/// <summary>Keeps every line in memory, for tests and for the in-game inspector.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Texts => _entries.Select(e => e.Text);

    public void Write(LogEntry entry) => _entries.Add(entry);
}
