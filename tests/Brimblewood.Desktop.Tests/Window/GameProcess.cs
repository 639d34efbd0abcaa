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

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {Patience}: {string.Join(' ', args)}");
        }

        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    public sealed record Result(int ExitCode, string Output, string Errors);
}

/// <summary>A test that opens the real window: skipped where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (run the tests under xvfb-run to open the window).";
        }
    }
}
