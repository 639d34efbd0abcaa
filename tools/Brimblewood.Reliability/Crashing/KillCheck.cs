using System.Text;

namespace Brimblewood.Reliability.Crashing;

/// <summary>What one killed run left behind, judged against its reference run.</summary>
public sealed record KillOutcome(
    string? Problem,
    int LogLines,
    bool RanToEnd,
    bool KilledAroundASave,
    bool KilledBetweenAWriteAndTheNextLine,
    int LeftoverTemporaryFiles,
    int FilesChecked);

/// <summary>
/// Judges a data folder left by a killed run of the game. Its log file says how
/// far the run got: every file change the reference run made before the last
/// line that reached the log had completed; changes after the next line had
/// not begun; the ones in between may or may not have. So every file of the
/// store must hold exactly one of the versions the game wrote within that
/// window (never a torn or older one), every file must read with the game's
/// readers, and nothing readable may have been moved aside. What the rooms
/// show when opened again is judged against the session's model
/// (<see cref="RoomHistory.Judge"/>).
/// </summary>
public static class KillCheck
{
    private const string LogFile = "logs/brimblewood.log";
    private const string StartLine = "Brimblewood starts with the data folder";

    public static KillOutcome Judge(string startDir, string killedDir, Journal reference, bool ranToEnd)
    {
        var problems = new List<string>();
        var lines = reference.Lines.ToList();
        var childLines = NewLogLines(startDir, killedDir);

        // How far the run got: its lines must be the reference's, in order (the run is repeatable bit for bit).
        var reached = 0;
        for (; reached < childLines.Count && reached < lines.Count; reached++)
        {
            if (childLines[reached] != lines[reached].LogLine)
            {
                var cutShort = reached == childLines.Count - 1 && lines[reached].LogLine!.StartsWith(childLines[reached], StringComparison.Ordinal);
                if (!cutShort)
                {
                    problems.Add($"log line {reached} of the run is \"{childLines[reached]}\" where the reference run wrote \"{lines[reached].LogLine}\"");
                }

                break;
            }
        }

        if (ranToEnd && reached < lines.Count)
        {
            problems.Add($"the run ended by itself after {reached} of the reference's {lines.Count} log lines");
        }

        var sure = ranToEnd ? int.MaxValue : reached == 0 ? -1 : lines[reached - 1].Sequence;
        var next = ranToEnd || reached >= lines.Count ? int.MaxValue : lines[reached].Sequence;
        var aroundASave = !ranToEnd && reference.Entries.Any(e => e.Path is not null && e.Sequence > sure && e.Sequence < next);
        var betweenWriteAndLine = false;

        var checkedFiles = 0;
        foreach (var file in StoredRoom.StoreFiles)
        {
            var versions = Versions(startDir, file, reference);
            var surely = versions.FindLastIndex(v => v.Sequence < sure);
            var maybe = versions.FindLastIndex(v => v.Sequence < next);
            var actual = ReadOrNull(killedDir, file);
            var match = -1;
            for (var k = maybe; k >= surely && k >= 0; k--)
            {
                if (SameBytes(versions[k].Bytes, actual))
                {
                    match = k;
                    break;
                }
            }

            if (match < 0)
            {
                problems.Add($"\"{file}\" holds {Describe(actual)}, none of the versions the game had written by then ({maybe - Math.Max(surely, 0) + 1} possible)");
                continue;
            }

            betweenWriteAndLine |= match > surely;
            if (actual is not null)
            {
                checkedFiles++;
                if (StoredRoom.Unreadable(file, actual) is { } why)
                {
                    problems.Add($"\"{file}\" does not read: {why}");
                }
            }
        }

        foreach (var damaged in Directory.EnumerateFiles(killedDir, "*.damaged*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(killedDir, damaged).Replace('\\', '/');
            var original = name[..name.IndexOf(".damaged", StringComparison.Ordinal)];
            if (!File.Exists(Path.Combine(startDir, name)) && StoredRoom.Unreadable(original, File.ReadAllBytes(damaged)) is null)
            {
                problems.Add($"\"{original}\" was readable but was moved aside as \"{name}\"");
            }
        }

        // Half-written files this run left (not ones an earlier killed run left in the folder it started from).
        var leftovers = Directory.EnumerateFiles(killedDir, "*.tmp", SearchOption.AllDirectories)
            .Count(tmp => !SameBytes(File.ReadAllBytes(tmp), ReadOrNull(startDir, Path.GetRelativePath(killedDir, tmp))));
        return new KillOutcome(problems.Count == 0 ? null : string.Join("; ", problems), reached, ranToEnd, aroundASave, betweenWriteAndLine, leftovers, checkedFiles);
    }

    /// <summary>The file's contents over the run: as it started, then after each change the reference run made, with the change's place in the journal.</summary>
    private static List<(int Sequence, byte[]? Bytes)> Versions(string startDir, string file, Journal reference)
    {
        var versions = new List<(int, byte[]?)> { (-1, ReadOrNull(startDir, file)) };
        foreach (var change in reference.Entries)
        {
            if (change.Path == file)
            {
                versions.Add((change.Sequence, change.MovedTo is null ? change.Bytes : null));
            }
            else if (change.MovedTo == file)
            {
                versions.Add((change.Sequence, versions[^1].Item2));
            }
        }

        return versions;
    }

    /// <summary>The log lines this run added to the log file, after its own start line.</summary>
    private static List<string> NewLogLines(string startDir, string killedDir)
    {
        var before = new FileInfo(Path.Combine(startDir, LogFile)) is { Exists: true } old ? old.Length : 0;
        var path = Path.Combine(killedDir, LogFile);
        if (!File.Exists(path))
        {
            return [];
        }

        var bytes = File.ReadAllBytes(path);

        // A log that grew too large was moved away at the start: then all of it is this run's.
        var added = bytes.Length >= before ? bytes.AsSpan((int)before) : bytes;
        var text = Encoding.UTF8.GetString(added);
        var all = text.Split('\n').ToList();
        if (all.Count > 0 && all[^1].Length == 0)
        {
            all.RemoveAt(all.Count - 1);
        }

        var start = all.FindIndex(l => l.StartsWith(StartLine, StringComparison.Ordinal));
        return start < 0 ? [] : all.Skip(start + 1).ToList();
    }

    private static byte[]? ReadOrNull(string dir, string file)
    {
        var path = Path.Combine(dir, file);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private static bool SameBytes(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    private static string Describe(byte[]? bytes) => bytes is null ? "nothing (it is missing)" : $"{bytes.Length} bytes";
}
