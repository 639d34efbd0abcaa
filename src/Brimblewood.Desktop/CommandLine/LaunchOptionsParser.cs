using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Brimblewood.Scenes;

namespace Brimblewood.Desktop.CommandLine;

/// <summary>
/// Turns the arguments into <see cref="LaunchOptions"/>. Values follow their
/// option ("--seed 7") or are joined to it ("--seed=7"). Every mistake ends the
/// parse with one line of explanation; nothing is guessed, because a tester's
/// typo that silently ran a different session would waste their afternoon.
/// </summary>
internal static class LaunchOptionsParser
{
    public const string StoredDataCommand = "inspect";

    private static readonly HashSet<string> s_flags = new(StringComparer.Ordinal) { "--fullscreen", "--headless" };

    private static readonly HashSet<string> s_valued = new(StringComparer.Ordinal)
    {
        "--data-dir", "--window", "--scene", "--seed", "--replay", "--record", "--frames", "--screenshot",
    };

    private static readonly HashSet<string> s_paths = new(StringComparer.Ordinal) { "--data-dir", "--replay", "--record", "--screenshot" };

    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out LaunchOptions? options, [NotNullWhen(false)] out string? error)
    {
        options = null;
        if (args.Any(a => a is "--help" or "-h"))
        {
            options = new LaunchOptions { Mode = LaunchMode.Help };
            error = null;
            return true;
        }

        var result = new LaunchOptions();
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

            var equals = arg.IndexOf('=');
            var name = equals < 0 ? arg : arg[..equals];
            string? value = equals < 0 ? null : arg[(equals + 1)..];
            if (!s_flags.Contains(name) && !s_valued.Contains(name))
            {
                error = $"unknown option {name}";
                return false;
            }

            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            if (s_flags.Contains(name))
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
                    value = args[++i];
                }

                if (string.IsNullOrWhiteSpace(value))
                {
                    error = $"{name} needs a value";
                    return false;
                }

                if (s_paths.Contains(name) && !IsUsablePath(value))
                {
                    error = $"{name}: \"{value}\" is not a usable path";
                    return false;
                }
            }

            if (!TryApply(result, name, value, out result, out error))
            {
                return false;
            }
        }

        error = CheckCombination(result, seen);
        if (error is not null)
        {
            return false;
        }

        options = result;
        return true;
    }

    private static bool TryApply(LaunchOptions current, string name, string? value, out LaunchOptions next, [NotNullWhen(false)] out string? error)
    {
        next = current;
        error = null;
        switch (name)
        {
            case "--data-dir":
                next = current with { DataDir = value };
                break;
            case "--window" when WindowSize.TryParse(value!, out var size):
                next = current with { Window = size };
                break;
            case "--window":
                error = $"--window: \"{value}\" is not a size like 1280x720 (each side 1 to {WindowSize.MaximumSide})";
                break;
            case "--fullscreen":
                next = current with { Fullscreen = true };
                break;
            case "--scene" when TryParseScene(value!, out var index):
                next = current with { SceneBuildIndex = index };
                break;
            case "--scene":
                error = $"--scene: \"{value}\" is neither a scene name nor a build index 0 to {GameScenes.All.Count - 1}";
                break;
            case "--seed" when TryParseInt(value!, out var seed):
                next = current with { Seed = seed };
                break;
            case "--seed":
                error = $"--seed: \"{value}\" is not a 32-bit whole number";
                break;
            case "--replay":
                next = current with { ReplayFile = value };
                break;
            case "--record":
                next = current with { RecordFile = value };
                break;
            case "--frames" when TryParseInt(value!, out var frames) && frames > 0:
                next = current with { Frames = frames };
                break;
            case "--frames":
                error = $"--frames: \"{value}\" is not a whole number of frames above 0";
                break;
            case "--screenshot":
                next = current with { ScreenshotFile = value };
                break;
            case "--headless":
                next = current with { Headless = true };
                break;
        }

        return error is null;
    }

    private static string? CheckCombination(LaunchOptions options, HashSet<string> seen)
    {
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

        if (options.ReplayFile is { } replay && options.RecordFile is { } record
            && string.Equals(Path.GetFullPath(replay), Path.GetFullPath(record), StringComparison.Ordinal))
        {
            return "--record cannot write over the file given to --replay";
        }

        return null;
    }

    private static bool TryParseScene(string text, out int buildIndex)
    {
        buildIndex = -1;
        for (var i = 0; i < GameScenes.All.Count; i++)
        {
            if (string.Equals(GameScenes.All[i], text, StringComparison.OrdinalIgnoreCase))
            {
                buildIndex = i;
                return true;
            }
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out buildIndex)
            && buildIndex >= 0 && buildIndex < GameScenes.All.Count;
    }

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

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
