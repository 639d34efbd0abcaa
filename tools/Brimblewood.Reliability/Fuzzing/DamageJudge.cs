using System.Text.RegularExpressions;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>
/// What the game owes the player when a stored file it opens is damaged: a lost
/// item is forgiven only when the game said so in its log and kept the damaged
/// bytes aside, so a person (or a later version) can still bring it back; and no
/// part of the game may fail on the way.
/// </summary>
public static class DamageJudge
{
    /// <summary>Failures of the game's own code, never of a file: the store's guard naming one of these is a fault.</summary>
    private static readonly string[] s_codeFaults =
    [
        nameof(NullReferenceException), nameof(IndexOutOfRangeException), nameof(ArgumentOutOfRangeException), nameof(ArgumentException),
        nameof(InvalidCastException), nameof(OverflowException), nameof(KeyNotFoundException), nameof(DivideByZeroException),
        nameof(OutOfMemoryException), nameof(FormatException),
    ];

    /// <summary>
    /// Whether the loss of item <paramref name="index"/> (named <paramref name="name"/>)
    /// from <paramref name="file"/> is accounted for: a warning or error names the
    /// file and either this item or no item in particular (a line about another
    /// item's loss says nothing about this one), and some other file of the folder
    /// beginning with the file's name holds exactly the bytes the game found there
    /// (".damaged", ".unrestored" or any other name the game keeps copies under).
    /// </summary>
    public static bool LossAccountedFor(IDataFolder folder, string file, ReadOnlySpan<byte> found, IEnumerable<LogEntry> log, int index, string name)
    {
        var told = log.Any(e => e.Level is LogLevel.Warning or LogLevel.Error
            && e.Text.Contains(file, StringComparison.Ordinal)
            && (Regex.IsMatch(e.Text, $@"\b[Ii]tem {index}\b") || e.Text.Contains('"' + name + '"', StringComparison.Ordinal) || !Regex.IsMatch(e.Text, @"\b[Ii]tem \d")));
        return told && KeepsCopy(folder, file, found);
    }

    /// <summary>Whether a file of the folder other than <paramref name="file"/>, beginning with its name, holds exactly these bytes.</summary>
    public static bool KeepsCopy(IDataFolder folder, string file, ReadOnlySpan<byte> found)
    {
        foreach (var listed in folder.ListFiles(string.Empty))
        {
            var plain = listed[(listed.LastIndexOf('/') + 1)..];
            if (plain.StartsWith(file + ".", StringComparison.Ordinal) && folder.ReadAllBytes(plain).AsSpan().SequenceEqual(found))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first log line saying a part of the game failed, rather than that a file was damaged; null when none did.</summary>
    public static string? CodeFault(IEnumerable<LogEntry> log) =>
        log.Where(e => e.Level is LogLevel.Warning or LogLevel.Error)
            .Select(e => e.Text)
            .FirstOrDefault(t => (t.Contains(" failed: ", StringComparison.Ordinal) && t.Contains("Exception", StringComparison.Ordinal))
                || (t.Contains(" stopped: ", StringComparison.Ordinal) && s_codeFaults.Any(f => t.Contains(" stopped: " + f, StringComparison.Ordinal))));
}
