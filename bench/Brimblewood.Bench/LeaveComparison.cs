using System.Diagnostics;
using System.Globalization;

namespace Brimblewood.Bench;

/// <summary>
/// The first leave of a session against two plain atomic writes of the same bytes, each in a fresh process
/// (as <see cref="RoomFirstLeaveBenchmarks"/>), the two taking turns (A B B A …) so that the disk's and the
/// machine's moods fall on both alike; the benchmark runs all of one before all of the other. Medians and
/// quartiles of the one measured operation per process.
/// <code>
/// dotnet bench/Brimblewood.Bench/bin/Release/net10.0/Brimblewood.Bench.dll leave-compare [PAIRS]
/// </code>
/// </summary>
internal static class LeaveComparison
{
    public const string Command = "leave-compare";

    /// <summary>What a measured child process is asked to do: open the saved room, time one operation, check the bytes.</summary>
    public const string ChildCommand = "leave-once";

    public static void Run(string[] args)
    {
        var pairs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        SavedRoom.Prepare();
        var leave = new List<double>();
        var writes = new List<double>();
        for (var pair = 0; pair < pairs; pair++)
        {
            var order = pair % 2 == 0 ? new[] { "writes", "leave" } : ["leave", "writes"];
            foreach (var what in order)
            {
                (what == "leave" ? leave : writes).Add(Child(what));
            }
        }

        var ratios = writes.Zip(leave, (w, l) => l / w).ToList();
        Console.WriteLine($"first leave of a session, {SavedRoom.Items} items, {pairs} cold processes each: leave {Summary(leave)}, "
            + $"two plain atomic writes of the same bytes {Summary(writes)}; ratio of medians {Median(leave) / Median(writes):F2}x, median of pair ratios {Median(ratios):F2}x");
    }

    /// <summary>In the child: the same set-up, operation and check as the benchmark's, timed once.</summary>
    public static void RunChild(string what)
    {
        var bench = new RoomFirstLeaveBenchmarks();
        bench.Setup();
        var clock = Stopwatch.StartNew();
        if (what == "leave")
        {
            bench.FirstLeaveRoom();
        }
        else
        {
            bench.FirstAtomicWritesOfBothFiles();
        }

        var ms = clock.Elapsed.TotalMilliseconds;
        bench.Cleanup();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ms {ms:R}"));
    }

    private static double Child(string what)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(LeaveComparison).Assembly.Location);
        start.ArgumentList.Add(ChildCommand);
        start.ArgumentList.Add(what);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("ms ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The {what} process said nothing measurable (exit code {process.ExitCode}).");
        return double.Parse(line[3..], CultureInfo.InvariantCulture);
    }

    private static string Summary(List<double> values)
    {
        var sorted = values.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{Median(sorted):F2} ms (quartiles {sorted[sorted.Count / 4]:F2}–{sorted[sorted.Count * 3 / 4]:F2})");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
