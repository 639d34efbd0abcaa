using System.Diagnostics;
using System.Globalization;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;

namespace Brimblewood.Reliability.Crashing;

public sealed record CrashOptions(int Kills, int Seed)
{
    /// <summary>Kills of one recorded session, each from a fresh copy of the same data folder.</summary>
    public int KillsPerSession { get; init; } = 5;

    /// <summary>Killed runs of one session that run side by side (each game takes about 1 GB).</summary>
    public int SideBySide { get; init; } = 2;

    /// <summary>Rooms one session decorates: it leaves each but the last with the back button.</summary>
    public int RoomsPerSession { get; init; } = 2;

    /// <summary>Where the data folders live while the harness runs; a fresh temporary folder when not given.</summary>
    public string? WorkFolder { get; init; }
}

public sealed record CrashReport(
    int Seed,
    int Kills,
    int Sessions,
    int KilledAtAWrite,
    int RanToEnd,
    int KilledAroundASave,
    int KilledBetweenAWriteAndTheNextLine,
    int LeftTemporaryFiles,
    int FilesChecked,
    int AimedAtAPairedSave,
    int RoomsReopened,
    TimeSpan Elapsed,
    string? Failure)
{
    public bool Passed => Failure is null;

    public override string ToString()
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"crash: {Kills} kills of {Sessions} recorded sessions from seed {Seed} in {Elapsed.TotalSeconds:F0} s; {KilledAtAWrite} of them the moment a file write began ({AimedAtAPairedSave} of those at a write of a save of both files of a room), the rest after a random time; {RanToEnd} runs ended before their kill; {KilledAroundASave} kills fell between two log lines with a save in between, {KilledBetweenAWriteAndTheNextLine} after a write had completed but before the next log line; {LeftTemporaryFiles} kills left a half-written temporary file beside the store; {FilesChecked} stored files read back; {RoomsReopened} rooms reopened and compared with the session's model");
        return Failure is null ? text + "; no file lost or damaged, no item lost or at another's place" : text + Environment.NewLine + "FAILED: " + Failure;
    }
}

/// <summary>
/// Kills the game's executable with SIGKILL while it saves, over and over, and
/// checks what it left behind. Each session is recorded first by playing it in
/// this process against a copy of the data folder, then replayed here once
/// more with every log line and file write journalled; then copies of the same
/// folder are handed to the executable with the recording, each killed at a
/// random moment or the moment its n-th file write begins, and each killed
/// folder is judged against the journal. One killed folder carries on as the
/// next session's start, so the game also has to pick up after its own crashes.
/// </summary>
public static class CrashHarness
{
    public static CrashReport Run(CrashOptions options, Action<string>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var random = new Random(options.Seed);
        var root = options.WorkFolder ?? Path.Combine(Path.GetTempPath(), $"brimblewood-crash-{options.Seed}-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        var state = Path.Combine(root, "start");
        FirstRunDone(state);

        int kills = 0, sessions = 0, atWrite = 0, atPair = 0, rooms = 0, ranToEnd = 0, aroundSave = 0, betweenWriteAndLine = 0, leftovers = 0, files = 0;
        string? failure = null;
        while (kills < options.Kills && failure is null)
        {
            sessions++;
            var room = GameScenes.Rooms[random.Next(GameScenes.Rooms.Count)];
            var seed = random.Next();
            var scenario = CrashScenario.Make(Copy(state, Path.Combine(root, "recording")), room, seed, random, options.RoomsPerSession, out var problem);
            if (scenario is null)
            {
                failure = $"session {sessions} from \"{state}\": {problem}";
                break;
            }

            var replay = Path.Combine(root, $"session-{sessions}.jsonl");
            using (var writer = new StreamWriter(replay) { NewLine = "\n" })
            {
                scenario.Recording.Write(writer);
            }

            var journal = scenario.Replay(Copy(state, Path.Combine(root, "reference")), replay, out var took);
            if (FirstDifference(scenario.LogLines, journal.Lines.Select(l => l.LogLine!).ToList()) is { } differs)
            {
                failure = $"session {sessions} ({room}, seed {seed}, recording \"{replay}\"): its replay {differs}, so the session's model does not describe what the killed runs do";
                break;
            }

            var writes = journal.Entries.Count(IsWrite);
            var paired = PairedSaveWrites(journal, out var withinATakingOut);

            // Drawn here, in order, so the same seed kills the same way whatever the machine.
            var count = Math.Min(options.KillsPerSession, options.Kills - kills);
            var plans = Enumerable.Range(0, count).Select(k =>
            {
                var byWrite = random.Next(2) == 0 && writes > 0;
                var atPair = byWrite && paired.Count > 0 && random.Next(3) != 0;
                var within = atPair && withinATakingOut.Count > 0 && random.Next(2) == 0;
                return (Dir: Path.Combine(root, $"killed-{k}"),
                    After: byWrite ? (TimeSpan?)null : TimeSpan.FromSeconds(0.2 + random.NextDouble() * (1.0 + 2.0 * took.TotalSeconds)),
                    AtWrite: !byWrite ? (int?)null : within ? withinATakingOut[random.Next(withinATakingOut.Count)] : atPair ? paired[random.Next(paired.Count)] : 1 + random.Next(writes),
                    AtPair: atPair);
            }).ToList();

            var outcomes = new KillOutcome[count];
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.SideBySide) }, k =>
            {
                var plan = plans[k];
                Copy(state, plan.Dir);
                var ending = GameChild.Run(scenario.Arguments(replay, plan.Dir), plan.Dir, plan.After, plan.AtWrite);
                var outcome = KillCheck.Judge(state, plan.Dir, journal, ranToEnd: !ending.Killed);
                if (!ending.Killed && ending.ExitCode != 0)
                {
                    outcome = outcome with { Problem = $"the game exited with {ending.ExitCode}: {ending.Errors}" };
                }

                outcomes[k] = outcome;
            });

            // One at a time: the game in this process has one world. Each room of the session is opened
            // as a start of the game would open it, on a copy of the killed folder, and compared with the model.
            for (var k = 0; k < count; k++)
            {
                if (outcomes[k].Problem is not null)
                {
                    continue;
                }

                var reopened = Copy(plans[k].Dir, Path.Combine(root, "reopened"));
                var wrong = new List<string>();
                foreach (var history in scenario.Model.Rooms.Values)
                {
                    rooms++;
                    var shown = CrashScenario.Reopen(reopened, history.Room, seed, out var unopened);
                    if ((shown is null ? unopened : history.Judge(shown, outcomes[k].LogLines, outcomes[k].RanToEnd)) is { } why)
                    {
                        wrong.Add(why);
                    }
                }

                if (wrong.Count > 0)
                {
                    outcomes[k] = outcomes[k] with { Problem = string.Join("; ", wrong) };
                }
            }

            for (var k = 0; k < count && failure is null; k++)
            {
                var outcome = outcomes[k];
                kills++;
                atWrite += plans[k].AtWrite is null ? 0 : 1;
                atPair += plans[k].AtPair ? 1 : 0;
                ranToEnd += outcome.RanToEnd ? 1 : 0;
                aroundSave += outcome.KilledAroundASave ? 1 : 0;
                betweenWriteAndLine += outcome.KilledBetweenAWriteAndTheNextLine ? 1 : 0;
                leftovers += outcome.LeftoverTemporaryFiles > 0 ? 1 : 0;
                files += outcome.FilesChecked;
                if (outcome.Problem is { } why)
                {
                    var how = plans[k].AtWrite is { } n ? $"at write {n}" : $"after {plans[k].After!.Value.TotalSeconds:F2} s";
                    var kept = Path.Combine(root, $"failed-session-{sessions}-kill-{k}");
                    Copy(plans[k].Dir, kept);
                    failure = $"session {sessions} ({room}, seed {seed}, recording \"{replay}\"), kill {k} {how}, after {outcome.LogLines} log lines: {why}. The killed folder is kept at \"{kept}\", its start at \"{state}\".";
                }
            }

            if (failure is null)
            {
                var carried = plans[random.Next(count)].Dir;
                Copy(carried, Path.Combine(root, "next"));
                Copy(Path.Combine(root, "next"), state);
            }

            progress?.Invoke($"crash: {kills} kills, {sessions} sessions");
        }

        if (failure is null && options.WorkFolder is null)
        {
            Directory.Delete(root, recursive: true);
        }

        return new CrashReport(options.Seed, kills, sessions, atWrite, ranToEnd, aroundSave, betweenWriteAndLine, leftovers, files, atPair, rooms, clock.Elapsed, failure);
    }

    /// <summary>A completed write of a file (not a move, a deletion or the analytics log); the n-th is the n-th temporary file the game makes.</summary>
    private static bool IsWrite(JournalEntry e) => e.Bytes is not null && e.Path is not null && !e.Path.EndsWith(".jsonl", StringComparison.Ordinal);

    /// <summary>
    /// The numbers of the writes that belong to a save of two or more files of
    /// one room with no log line between them (a delete, a throw-away, leaving
    /// a room): a kill at the moment one of them begins falls between two
    /// writes of the same save. <paramref name="withinATakingOut"/>: the second
    /// and later writes of such a save that takes items out of the room (its
    /// record holds fewer names than before), the kills most likely to find an
    /// item at another's place.
    /// </summary>
    private static List<int> PairedSaveWrites(Journal journal, out List<int> withinATakingOut)
    {
        var found = new List<int>();
        var takingOut = new List<int>();
        var group = new List<(int Number, string Room, string File)>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var shrunk = new HashSet<string>(StringComparer.Ordinal);
        var number = 0;
        void Close()
        {
            var rooms = group.Where(w => group.Any(o => o.Room == w.Room && o.File != w.File)).ToList();
            found.AddRange(rooms.Select(w => w.Number));
            takingOut.AddRange(rooms.Where(w => shrunk.Contains(w.Room)).Skip(1).Select(w => w.Number));
            group.Clear();
            shrunk.Clear();
        }

        foreach (var entry in journal.Entries)
        {
            if (entry.LogLine is not null)
            {
                Close();
            }
            else if (IsWrite(entry))
            {
                number++;
                if (GameScenes.Rooms.FirstOrDefault(r => entry.Path == StoredRoom.RecordFile(r) || entry.Path == StoredRoom.TransformsFile(r) || entry.Path == StoredRoom.NoteFile(r)) is { } room)
                {
                    group.Add((number, room, entry.Path!));
                    if (entry.Path == StoredRoom.RecordFile(room) && Count(entry.Bytes!) is { } count)
                    {
                        if (names.TryGetValue(room, out var before) && count < before)
                        {
                            shrunk.Add(room);
                        }

                        names[room] = count;
                    }
                }
            }
        }

        Close();
        withinATakingOut = takingOut;
        return found;
    }

    private static int? Count(byte[] record)
    {
        try
        {
            return StoredRoom.NamesIn(record).Count;
        }
        catch (Store.StoreFormatException)
        {
            return null;
        }
    }

    private static string? FirstDifference(IReadOnlyList<string> recorded, List<string> replayed)
    {
        for (var i = 0; i < Math.Min(recorded.Count, replayed.Count); i++)
        {
            if (recorded[i] != replayed[i])
            {
                return $"wrote \"{replayed[i]}\" as log line {i} where the recording run wrote \"{recorded[i]}\"";
            }
        }

        return recorded.Count == replayed.Count ? null : $"wrote {replayed.Count} log lines where the recording run wrote {recorded.Count}";
    }

    /// <summary>A data folder whose first run is behind it, so no tutorial stands in the way.</summary>
    private static void FirstRunDone(string dir)
    {
        Directory.CreateDirectory(dir);
        var settings = new JsonSettingsStore(new DiskDataFolder(dir), new DebugLog());
        settings.SetInt("FirstTimeGame", 1);
        settings.SetInt("TutClear", 1);
        settings.Flush();
    }

    /// <summary>Replaces <paramref name="to"/> with a copy of <paramref name="from"/>; returns <paramref name="to"/>.</summary>
    private static string Copy(string from, string to)
    {
        if (Directory.Exists(to))
        {
            Directory.Delete(to, recursive: true);
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return to;
    }
}
