using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Brimblewood.Bench;

/// <summary>
/// Frames per second with a room full of items in the game's window (1280 × 720):
/// the bare window framework drawing the pictures itself with its sprite batch
/// from atlas pages with smaller copies packed as the game packs them, against the same pictures as scene objects stepped by the engine and drawn
/// by the game's host. Each runs in a window program of its own (one game per
/// process); an operation is one frame. Needs a display: run under xvfb-run on
/// a machine without one. Frames per second = 1 s / the time per operation.
/// </summary>
public class WindowFrameRateBenchmarks
{
    private WindowProgram? _program;

    [Params(1000, 5000)]
    public int Items;

    [GlobalSetup(Target = nameof(BareFrameworkWithAtlasPages))]
    public void StartBare() => _program = WindowProgram.StartFrameServer(WindowProgram.BenchWindow, ["bare", Items.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    [GlobalSetup(Target = nameof(EngineAndHost))]
    public void StartEngine() => _program = WindowProgram.StartFrameServer(WindowProgram.BenchWindow, ["engine", Items.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    [GlobalCleanup]
    public void Stop() => _program?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = WindowProgram.FramesPerRequest)]
    public void BareFrameworkWithAtlasPages() => _program!.ShowFrames();

    [Benchmark(OperationsPerInvoke = WindowProgram.FramesPerRequest)]
    public void EngineAndHost() => _program!.ShowFrames();
}

/// <summary>
/// From process start to the first frame on the screen: an empty window of the
/// framework against the game's first frame (the install check, log, data folder
/// and world made beside the window, which shows only the paper colour of the
/// game's screens), and against the game's first frame with content (the
/// loading screen with its art). The data folder is new at the first start only;
/// WindowComparison measures first and warm starts apart.
/// </summary>
[InvocationCount(1, 1)]
public class WindowStartBenchmarks
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "brimblewood-bench-start-" + Environment.ProcessId);

    [Benchmark(Baseline = true)]
    public void EmptyWindow() => WindowProgram.StartUntilShown(WindowProgram.BenchWindow, ["empty"]);

    [Benchmark]
    public void GameFirstBlankFrame() => WindowProgram.StartUntilShown(WindowProgram.Game, ["--data-dir", _dataDir, "--seed", "1"]);

    [Benchmark]
    public void GameFirstFrameWithContent() => WindowProgram.StartUntilShown(WindowProgram.Game, ["--data-dir", _dataDir, "--seed", "1"], WindowProgram.StartingScene);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }
}

/// <summary>A window program run as a child process of a benchmark.</summary>
internal sealed class WindowProgram : IDisposable
{
    public const int FramesPerRequest = 30;
    public const string FirstFrame = "The first frame is on the screen.";
    public const string StartingScene = "The starting scene is on the screen.";

    private readonly Process _process;
    private readonly Queue<string> _errors = new();

    private WindowProgram(Process process) => _process = process;

    public static string BenchWindow => Built(Path.Combine("bench", "Brimblewood.Bench.Window"), "Brimblewood.Bench.Window.dll");

    public static string Game => Built(Path.Combine("src", "Brimblewood.Desktop"), "Brimblewood.Desktop.dll");

    public static WindowProgram StartFrameServer(string program, string[] args)
    {
        var process = Start(program, args);
        var started = new WindowProgram(process);

        // Read as it comes, so a program that logs much never stalls on a full pipe; the last lines explain a failure.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (started._errors)
                {
                    started._errors.Enqueue(line);
                    if (started._errors.Count > 40)
                    {
                        started._errors.Dequeue();
                    }
                }
            }
        };
        process.BeginErrorReadLine();
        started.Expect("ready");
        return started;
    }

    /// <summary>Starts the program and waits for the line that says the frame is shown; the time from just before the start.</summary>
    public static TimeSpan StartUntilShown(string program, string[] args, string shownLine = FirstFrame)
    {
        var clock = Stopwatch.StartNew();
        using var process = Start(program, args);
        try
        {
            while (process.StandardError.ReadLine() is { } line)
            {
                if (line.Contains(shownLine, StringComparison.Ordinal))
                {
                    return clock.Elapsed;
                }
            }

            throw new InvalidOperationException($"{program} ended before showing a frame (exit code {process.ExitCode}).");
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
        }
    }

    /// <summary>Asks for the next frames and waits until they are on the screen.</summary>
    public void ShowFrames()
    {
        _process.StandardInput.WriteLine($"frames {FramesPerRequest}");
        _process.StandardInput.Flush();
        Expect("done");
    }

    /// <summary>The program's peak resident size so far (VmHWM), in KiB.</summary>
    public long PeakResidentKib()
    {
        _process.StandardInput.WriteLine("peak");
        _process.StandardInput.Flush();
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("peak ", StringComparison.Ordinal))
            {
                return long.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException("The window program ended before saying its peak resident size.");
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("quit");
            _process.StandardInput.Flush();
            if (!_process.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        catch (IOException)
        {
            // The program is gone already.
        }

        _process.Dispose();
    }

    /// <summary>A window program started with its standard streams redirected, its sound off, and with <paramref name="frameTrace"/> its frames traced there.</summary>
    internal static Process Start(string program, string[] args, string? frameTrace = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.TryAdd("ALSOFT_DRIVERS", "null");
        if (frameTrace is not null)
        {
            start.Environment["BRIMBLEWOOD_FRAME_TRACE"] = frameTrace;
        }

        return Process.Start(start)!;
    }

    /// <summary>The Release build of a project of this repository, found from wherever the benchmark runs.</summary>
    private static string Built(string project, string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brimblewood.slnx")))
            {
                var path = Path.Combine(dir.FullName, project, "bin", "Release", "net10.0", file);
                return File.Exists(path) ? path : throw new FileNotFoundException($"Build it first: dotnet build -c Release {project}", path);
            }
        }

        throw new DirectoryNotFoundException("The repository was not found above " + AppContext.BaseDirectory);
    }

    private void Expect(string word)
    {
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            if (line == word)
            {
                return;
            }
        }

        lock (_errors)
        {
            throw new InvalidOperationException($"The window program ended while waiting for \"{word}\": {string.Join(Environment.NewLine, _errors)}");
        }
    }
}
