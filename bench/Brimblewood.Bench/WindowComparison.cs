using System.Diagnostics;
using System.Globalization;

namespace Brimblewood.Bench;

/// <summary>
/// The window figures measured side by side in one run, the two programs taking
/// turns (A B B A …) so that the shared machine's moods fall on both alike:
/// frames per second with many items, the peak resident size (VmHWM) of each
/// program after it has drawn a room of items, and the time from process start
/// to the first frame with content against an empty window's first frame, for a
/// first start (a fresh data folder) and a warm one. Medians throughout.
/// <code>
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet bench/Brimblewood.Bench/bin/Release/net10.0/Brimblewood.Bench.dll window-compare [ROUNDS] [STARTS]
/// </code>
/// Zero frame-rate rounds measures the start-up alone.
/// </summary>
internal static class WindowComparison
{
    public const string Command = "window-compare";

    public static void Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        var starts = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 7;
        // No rounds, or no starts, leaves that part out.
        if (rounds > 0)
        {
            FrameRate(5000, rounds);
            FrameRate(1000, rounds);
        }

        if (starts > 0)
        {
            Start(starts);
        }
    }

    private static void FrameRate(int items, int rounds)
    {
        var count = items.ToString(CultureInfo.InvariantCulture);
        using var bare = WindowProgram.StartFrameServer(WindowProgram.BenchWindow, ["bare", count]);
        using var engine = WindowProgram.StartFrameServer(WindowProgram.BenchWindow, ["engine", count]);
        bare.ShowFrames();
        engine.ShowFrames();
        var bareFps = new List<double>();
        var engineFps = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var (first, second, firstFps, secondFps) = round % 2 == 0 ? (bare, engine, bareFps, engineFps) : (engine, bare, engineFps, bareFps);
            firstFps.Add(Fps(first));
            secondFps.Add(Fps(second));
        }

        var ratios = bareFps.Zip(engineFps, (b, e) => e / b).ToList();
        Console.WriteLine($"frame rate, {items} items: game {Median(engineFps):F2} fps, bare {Median(bareFps):F2} fps, "
            + $"ratio of medians {Median(engineFps) / Median(bareFps):F2}x, median of round ratios {Median(ratios):F2}x "
            + $"(rounds: game {string.Join(' ', engineFps.Select(f => f.ToString("F2", CultureInfo.InvariantCulture)))}; bare {string.Join(' ', bareFps.Select(f => f.ToString("F2", CultureInfo.InvariantCulture)))})");
        var bareKib = bare.PeakResidentKib();
        var engineKib = engine.PeakResidentKib();
        Console.WriteLine($"peak resident, {items} items: game {engineKib / 1024.0:F0} MiB, bare {bareKib / 1024.0:F0} MiB, ratio {engineKib / (double)bareKib:F2}x");
    }

    private static double Fps(WindowProgram program)
    {
        var clock = Stopwatch.StartNew();
        program.ShowFrames();
        return WindowProgram.FramesPerRequest / clock.Elapsed.TotalSeconds;
    }

    private static void Start(int runs)
    {
        var firstTime = new List<double>();
        var warm = new List<double>();
        var empty = new List<double>();
        var warmDir = Path.Combine(Path.GetTempPath(), "brimblewood-start-warm-" + Environment.ProcessId);
        try
        {
            // The warm folder has seen one start already; the first-time folders are new for each run.
            WindowProgram.StartUntilShown(WindowProgram.Game, ["--data-dir", warmDir, "--seed", "1"], WindowProgram.StartingScene);
            for (var run = 0; run < runs; run++)
            {
                var freshDir = Path.Combine(Path.GetTempPath(), $"brimblewood-start-first-{Environment.ProcessId}-{run}");
                try
                {
                    empty.Add(WindowProgram.StartUntilShown(WindowProgram.BenchWindow, ["empty"]).TotalMilliseconds);
                    firstTime.Add(WindowProgram.StartUntilShown(WindowProgram.Game, ["--data-dir", freshDir, "--seed", "1"], WindowProgram.StartingScene).TotalMilliseconds);
                    warm.Add(WindowProgram.StartUntilShown(WindowProgram.Game, ["--data-dir", warmDir, "--seed", "1"], WindowProgram.StartingScene).TotalMilliseconds);
                }
                finally
                {
                    Delete(freshDir);
                }
            }
        }
        finally
        {
            Delete(warmDir);
        }

        var baseline = Median(empty);
        Console.WriteLine($"first frame with content, first start: game {Median(firstTime):F0} ms, empty window {baseline:F0} ms, ratio {Median(firstTime) / baseline:F2}x");
        Console.WriteLine($"first frame with content, warm start: game {Median(warm):F0} ms, empty window {baseline:F0} ms, ratio {Median(warm) / baseline:F2}x");
        Console.WriteLine($"  (runs: empty {Join(empty)}; first {Join(firstTime)}; warm {Join(warm)})");
    }

    private static string Join(List<double> values) => string.Join(' ', values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));

    private static void Delete(string dir)
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
