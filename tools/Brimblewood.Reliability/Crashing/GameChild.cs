using System.Diagnostics;

namespace Brimblewood.Reliability.Crashing;

/// <summary>
/// The game's executable run as a child process, to be killed with SIGKILL:
/// either after a time, or the moment it has begun its n-th file write (its
/// data folder sees a temporary file appear, which every atomic write makes
/// first), so kills also land in the middle of saving.
/// </summary>
public static class GameChild
{
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>The game's build: beside this program when it references the game, else in the game's own build folder.</summary>
    public static string Program
    {
        get
        {
            var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            var beside = Path.Combine(here, "Brimblewood.Desktop.dll");
            if (File.Exists(beside) && File.Exists(Path.Combine(here, "Brimblewood.Desktop.runtimeconfig.json")))
            {
                return beside;
            }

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

            throw new FileNotFoundException("The game's build was not found beside " + here);
        }
    }

    /// <summary>How a run ended: killed (and when), or by itself with an exit code.</summary>
    public sealed record Ending(bool Killed, TimeSpan After, int? ExitCode, string Errors);

    /// <summary>Runs the game and kills it after <paramref name="killAfter"/>, or once <paramref name="killAtWrite"/> writes have begun.</summary>
    public static Ending Run(IReadOnlyList<string> arguments, string dataDir, TimeSpan? killAfter, int? killAtWrite)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Program);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Without a sound card the sound library opens a silent device instead of failing.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var writes = new WriteWatch(dataDir, killAtWrite);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
        var errors = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var deadline = killAfter ?? Patience;
        var exited = killAtWrite is { } ? WaitForWriteOrExit(process, writes, deadline) : process.WaitForExit(deadline);
        if (!exited || !process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
            return new Ending(true, clock.Elapsed, null, Text(errors));
        }

        process.WaitForExit();
        return new Ending(false, clock.Elapsed, process.ExitCode, Text(errors));
    }

    private static bool WaitForWriteOrExit(Process process, WriteWatch writes, TimeSpan deadline)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < deadline)
        {
            if (writes.Reached.Wait(0))
            {
                return false;
            }

            if (process.WaitForExit(1))
            {
                return true;
            }
        }

        return false;
    }

    private static string Text(System.Text.StringBuilder errors)
    {
        lock (errors)
        {
            return errors.ToString();
        }
    }

    /// <summary>Counts temporary files appearing in the data folder, and signals at the n-th.</summary>
    private sealed class WriteWatch : IDisposable
    {
        private readonly FileSystemWatcher? _watcher;
        private int _seen;

        public WriteWatch(string dataDir, int? at)
        {
            if (at is not { } target)
            {
                return;
            }

            _watcher = new FileSystemWatcher(dataDir, "*.tmp") { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite };
            _watcher.Created += (_, _) =>
            {
                if (Interlocked.Increment(ref _seen) == target)
                {
                    Reached.Release();
                }
            };
            _watcher.EnableRaisingEvents = true;
        }

        public SemaphoreSlim Reached { get; } = new(0);

        public void Dispose()
        {
            _watcher?.Dispose();
            Reached.Dispose();
        }
    }
}
