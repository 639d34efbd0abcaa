using System.Diagnostics;
using System.Globalization;
using Brimblewood.Scenes;

namespace Brimblewood.Bench;

/// <summary>
/// The peak resident size (VmHWM) of the real game in each room of 1,000 stored
/// items, against a bare program drawing what that room shows (<see cref="VisibleSprites"/>,
/// drawn by the window program's "room" mode): first a fresh process per room
/// (the game started on the room with --scene, the bare program on its list),
/// then one process going through all four rooms as a player does (the game
/// replaying a visit of the house, <see cref="RoomTour"/>; the bare program
/// drawing the four lists in turn, each room's textures freed before the next's
/// are made). The game's figure for a room is its peak up to the last frame that
/// room was on show, read from the kernel every 20 ms while it runs and placed
/// in time by the game's frame trace. The programs run one at a time.
/// <code>
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet bench/Brimblewood.Bench/bin/Release/net10.0/Brimblewood.Bench.dll window-memory [KEEP_DIR]
/// </code>
/// With a folder named, the rooms, the lists, the visit's recording and the game's
/// frame trace of the visit are kept there, to replay or look into.
/// </summary>
internal static class RoomMemoryComparison
{
    public const string Command = "window-memory";

    public static void Run(string? keep)
    {
        var work = keep ?? Path.Combine(Path.GetTempPath(), "brimblewood-memory-" + Environment.ProcessId);
        var rooms = Path.Combine(work, "rooms");
        try
        {
            FullRooms.Make(rooms);
            var lists = GameScenes.Rooms.Select(room => Path.Combine(work, room + ".txt")).ToArray();
            for (var i = 0; i < lists.Length; i++)
            {
                VisibleSprites.Write(rooms, GameScenes.Rooms[i], lists[i]);
            }

            var idle = Path.Combine(work, "idle.jsonl");
            File.WriteAllText(idle, """{"frame":250,"type":"move","x":5,"y":5}""" + "\n");
            var tour = Path.Combine(work, "tour.jsonl");
            RoomTour.Record(rooms, tour);

            Console.WriteLine("peak resident size, rooms of 1,000 items (MiB): room | game, fresh process | bare, fresh process | ratio");
            for (var i = 0; i < lists.Length; i++)
            {
                var room = GameScenes.Rooms[i];
                var game = Game(work, rooms, ["--scene", room, "--replay", idle])[room];
                var bare = Bare([lists[i]])[room];
                Console.WriteLine($"  {room,-10} | {Mib(game),6:F0} | {Mib(bare),6:F0} | {game / (double)bare:F2}x");
            }

            var gameTour = Game(work, rooms, ["--scene", GameScenes.LevelSelection, "--replay", tour]);
            var bareTour = Bare(lists);
            Console.WriteLine("peak resident size so far, one process visiting the rooms in turn (MiB): room | game | bare | ratio");
            foreach (var room in GameScenes.Rooms)
            {
                var game = gameTour.GetValueOrDefault(room);
                var bare = bareTour[room];
                Console.WriteLine($"  {room,-10} | {Mib(game),6:F0} | {Mib(bare),6:F0} | {game / (double)bare:F2}x");
            }
        }
        finally
        {
            if (keep is null && Directory.Exists(work))
            {
                Directory.Delete(work, recursive: true);
            }
        }
    }

    private static double Mib(long kib) => kib / 1024.0;

    /// <summary>The game on a fresh copy of the rooms; for each room it showed, its peak resident size (KiB) up to that room's last frame.</summary>
    private static Dictionary<string, long> Game(string work, string rooms, string[] args)
    {
        var data = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"));
        var trace = Path.Combine(work, "trace-" + string.Join('-', args.Where(a => !a.StartsWith('-')).Select(Path.GetFileNameWithoutExtension)) + ".txt");
        RoomTour.CopyFolder(rooms, data);
        var samples = new List<(double Ms, long Kib)>();
        try
        {
            using var process = Start(WindowProgram.Game, ["--data-dir", data, "--seed", "1", .. args], trace);
            var started = process.StartTime.ToUniversalTime();
            while (!process.HasExited)
            {
                if (PeakResidentKib(process.Id) is { } kib)
                {
                    samples.Add(((DateTime.UtcNow - started).TotalMilliseconds, kib));
                }

                Thread.Sleep(20);
            }

            process.WaitForExit();
            if (process.ExitCode != 0 || samples.Count == 0)
            {
                throw new InvalidOperationException($"The game ended with exit code {process.ExitCode}.");
            }

            // Each line of the trace: frame, milliseconds since the process started, ..., the scene on show.
            var lastShown = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var line in File.ReadLines(trace))
            {
                var parts = line.Split(' ');
                if (parts.Length >= 5 && GameScenes.Rooms.Contains(parts[4]))
                {
                    lastShown[parts[4]] = double.Parse(parts[1], CultureInfo.InvariantCulture);
                }
            }

            return lastShown.ToDictionary(p => p.Key, p => samples.Where(s => s.Ms <= p.Value).Select(s => s.Kib).DefaultIfEmpty(samples[0].Kib).Max());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The bare program drawing the lists in turn; its peak resident size (KiB) after each room.</summary>
    private static Dictionary<string, long> Bare(string[] lists)
    {
        using var process = Start(WindowProgram.BenchWindow, ["room", .. lists], trace: null);
        var peaks = new Dictionary<string, long>(StringComparer.Ordinal);
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts is ["room", var room, "peak", var kib])
            {
                peaks[room] = long.Parse(kib, CultureInfo.InvariantCulture);
            }
        }

        process.WaitForExit();
        return peaks.Count == lists.Length ? peaks : throw new InvalidOperationException($"The bare program ended with exit code {process.ExitCode} after {peaks.Count} rooms.");
    }

    private static Process Start(string program, string[] args, string? trace)
    {
        var process = WindowProgram.Start(program, args, trace);

        // The game logs a line for every restored item: read as it comes, so it never stalls on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        if (trace is not null)
        {
            process.OutputDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
        }

        return process;
    }

    /// <summary>The process's peak resident size so far (VmHWM), in KiB; null once it has gone.</summary>
    private static long? PeakResidentKib(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line is null ? null : long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return null;
        }
    }
}
