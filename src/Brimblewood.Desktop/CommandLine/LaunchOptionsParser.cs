/*
 * Folds the arguments, left to right, into one immutable options record. Help and version requests
 * are answered before that walk, so mistakes elsewhere on the line do not stop them. In the walk
 * each name is looked up in the option table, its value is found and checked, and the table's
 * delegate returns the next record or a refusal. Rules that span several options wait until the
 * whole line is read, because options may come in any order.
 */
using System.Diagnostics.CodeAnalysis;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>
/// Turns the arguments into <see cref="LaunchOptions"/>. Values follow their
/// option ("--seed 7") or are joined to it ("--seed=7"). Every mistake ends the
/// parse with one line of explanation; nothing is guessed, because a tester's
/// typo that silently ran a different session would waste their afternoon.
/// </summary>
internal static class LaunchOptionsParser
{
    /// <summary>
    /// Counts as the command only when it is the first argument; the parser looks for it nowhere
    /// else.
    /// </summary>
    public const string StoredDataCommand = "inspect";

    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out LaunchOptions? options, [NotNullWhen(false)] out string? error)
    {
        options = null;
        // Matches whole arguments only: "--help=x" falls through to the loop and is refused there
        // as a flag with a value. Help wins when --version is given too.
        if (args.Any(a => a is LaunchOptionTable.Help or "-h"))
        {
            options = new LaunchOptions { Mode = LaunchMode.Help };
            error = null;
            return true;
        }

        // Asked for the version, the program only answers: whatever else the line holds is not looked at.
        if (args.Any(a => a == LaunchOptionTable.Version))
        {
            options = new LaunchOptions { Mode = LaunchMode.Version };
            error = null;
            return true;
        }

        var result = new LaunchOptions();
        // Holds names without their values, so "--seed=1 --seed 2" is caught as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var start = 0;
        if (args.Count > 0 && args[0] == StoredDataCommand)
        {
            result = result with { Mode = LaunchMode.Inspect };
            start = 1;
        }

        for (var i = start; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument \"{arg}\"";
                return false;
            }

            // Only the first equals sign splits: "--data-dir=a=b" gives the value "a=b". "--seed="
            // gives an empty value, not null, so the next argument is not taken in its place.
            var equals = arg.IndexOf('=');
            var name = equals < 0 ? arg : arg[..equals];
            string? value = equals < 0 ? null : arg[(equals + 1)..];
            if (LaunchOptionTable.Find(name) is not { } option)
            {
                error = $"unknown option {name}";
                return false;
            }

            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            if (option.IsFlag)
            {
                if (value is not null)
                {
                    error = $"{name} takes no value";
                    return false;
                }
            }
            else
            {
                // A following option is never taken as a value: "--replay --headless" means the file was forgotten.
                if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Advancing i keeps the value from being read as an argument of its own. A
                    // single dash is accepted, so "--seed -5" works.
                    value = args[++i];
                }

                // Past this check the value is not null, which the table's delegates rely on.
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = $"{name} needs a value";
                    return false;
                }

                if (option.IsPath && !IsUsablePath(value))
                {
                    error = $"{name}: \"{value}\" is not a usable path";
                    return false;
                }
            }

            if (option.Applied(result, value, out var refusal) is not { } next)
            {
                error = refusal ?? $"{name}: \"{value}\" cannot be used";
                return false;
            }

            result = next;
        }

        error = CheckCombination(result, seen);
        if (error is not null)
        {
            return false;
        }

        options = result;
        return true;
    }

    private static string? CheckCombination(LaunchOptions options, HashSet<string> seen)
    {
        // Looks at the names typed, so the message can quote the offending option.
        if (options.Mode == LaunchMode.Inspect && seen.FirstOrDefault(n => n != "--data-dir") is { } other)
        {
            return $"inspect takes only --data-dir, not {other}";
        }

        if (options.Window is not null && options.Fullscreen)
        {
            return "--window and --fullscreen cannot be used together";
        }

        if (options.Headless && options.ReplayFile is null && options.Frames is null)
        {
            return "--headless needs --replay or --frames, or the run would never end";
        }

        // Full paths make "a.rec" and "./a.rec" count as the same file.
        if (options.ReplayFile is { } replay && options.RecordFile is { } record
            && string.Equals(Path.GetFullPath(replay), Path.GetFullPath(record), StringComparison.Ordinal))
        {
            return "--record cannot write over the file given to --replay";
        }

        return null;
    }

    /// <summary>
    /// Resolves the path only to see whether that throws; a file that does not exist still passes.
    /// </summary>
    private static bool IsUsablePath(string text)
    {
        try
        {
            Path.GetFullPath(text);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
