using System.Diagnostics;

namespace Brimblewood.Desktop.Tests.Window;

/// <summary>
/// Runs the built game as a child process: only one window framework game can
/// live in a process, so every window test gets a process of its own.
/// </summary>
internal static class GameProcess
{
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>The game's own build next to this test build (same configuration).</summary>
    public static string Program
    {
        get
        {
            var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            var framework = Path.GetFileName(here);
            var configuration = Path.GetFileName(Path.GetDirectoryName(here)!);
            for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Brimblewood.Desktop", "bin", configuration, framework, "Brimblewood.Desktop.dll");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new FileNotFoundException("The game's build was not found above " + here);
        }
    }

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Start(args, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        return Finish(process, output, errors);
    }

    /// <summary>Games that do not depend on each other, played at the same time; their results in the same order.</summary>
    public static Result[] RunSideBySide(params IEnumerable<string>[] runs) =>
        Task.WhenAll(runs.Select(args => Task.Run(() => Run(args)))).GetAwaiter().GetResult();

    /// <summary>Starts the game and waits for its first frame on the screen, then asks it to stop as the system would.</summary>
    public static Result RunUntilFirstFrameThenStop(IEnumerable<string> args)
    {
        using var process = Start(args, null);
        var output = process.StandardOutput.ReadToEndAsync();
        var seen = new StringWriter();
        var deadline = DateTime.UtcNow + Patience;
        while (process.StandardError.ReadLine() is { } line && DateTime.UtcNow < deadline)
        {
            seen.WriteLine(line);
            if (line.Contains("The first frame is on the screen.", StringComparison.Ordinal))
            {
                using var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
                break;
            }
        }

        var rest = process.StandardError.ReadToEndAsync();
        var result = Finish(process, output, rest);
        return result with { Errors = seen + result.Errors };
    }

    private static Result Finish(Process process, Task<string> output, Task<string> errors)
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {Patience}.");
        }

        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    internal static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Without a sound card the sound library opens a silent device instead of failing.
        start.Environment.TryAdd("ALSOFT_DRIVERS", "null");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

        return Process.Start(start)!;
    }

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>Everything a failed run told: its exit code (a signal shows as 128 + its number) and both streams.</summary>
        public override string ToString() =>
            $"the game exited with {ExitCode}\n--- its error output ---\n{Errors}\n--- its output ---\n{Output}";
    }

    /// <summary>Fails the test with the game's exit code and output unless it ended with 0.</summary>
    public static void AssertExitedCleanly(Result run)
    {
        if (run.ExitCode != 0)
        {
            Assert.Fail(run.ToString());
        }
    }
}

/// <summary>
/// A test that opens the real window: skipped where there is no display to open it on,
/// unless the window tests are required (CI sets BRIMBLEWOOD_WINDOW_TESTS=required), where
/// it runs and fails instead of passing unseen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = NoWindowReason();

    /// <summary>Whether the window tests must run here (CI): then nothing they need is let off.</summary>
    internal static bool Required => Environment.GetEnvironmentVariable("BRIMBLEWOOD_WINDOW_TESTS") == "required";

    /// <summary>Why a window cannot be opened here, or null.</summary>
    internal static string? NoWindowReason() =>
        !Required && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No display (run the tests under xvfb-run to open the window)."
            : null;
}
