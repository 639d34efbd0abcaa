using Brimblewood.Desktop.Services;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Reliability.Crashing;

/// <summary>One thing a run did, in the order it did it: a line of its log file, or a change to a file of its data folder.</summary>
public sealed record JournalEntry(int Sequence, string? LogLine, string? Path, byte[]? Bytes, string? MovedTo = null);

/// <summary>
/// Everything a run wrote to its log file and its data folder, interleaved in
/// the one order the game's single thread did it. A killed run's log file then
/// says how far it got: every file change before its last line had completed.
/// </summary>
public sealed class Journal : ILogSink
{
    private readonly List<JournalEntry> _entries = [];

    public IReadOnlyList<JournalEntry> Entries => _entries;

    /// <summary>The log lines in order, as the log file shows them.</summary>
    public IEnumerable<JournalEntry> Lines => _entries.Where(e => e.LogLine is not null);

    public void Write(LogEntry entry)
    {
        foreach (var line in LogLineFormat.Format(entry).Split('\n'))
        {
            _entries.Add(new JournalEntry(_entries.Count, line, null, null));
        }
    }

    internal void Changed(string path, byte[]? bytes, string? movedTo = null) => _entries.Add(new JournalEntry(_entries.Count, null, path, bytes, movedTo));
}

/// <summary>A data folder that puts every completed write, move and deletion into the journal.</summary>
public sealed class JournalFolder(IDataFolder real, Journal journal) : DataFolderDecorator(real)
{
    public override void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
    {
        Inner.WriteAllBytes(relativePath, bytes);
        journal.Changed(DataPaths.Normalise(relativePath), bytes.ToArray());
    }

    public override void Move(string fromPath, string toPath)
    {
        Inner.Move(fromPath, toPath);
        journal.Changed(DataPaths.Normalise(fromPath), null, DataPaths.Normalise(toPath));
    }

    public override void Delete(string relativePath)
    {
        Inner.Delete(relativePath);
        journal.Changed(DataPaths.Normalise(relativePath), null);
    }
}
