using System.Diagnostics;

namespace Brimblewood.Reliability.Fuzzing;

/// <summary>How long a run is and what counts as a fault.</summary>
public sealed record FuzzOptions(long Inputs, int Seed)
{
    /// <summary>No input may take longer than this to read.</summary>
    public double TimeLimitMilliseconds { get; init; } = 100;

    /// <summary>An input still being read after this long is a hang: the run stops there.</summary>
    public TimeSpan HangLimit { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Allocation may be this many times the input's size …</summary>
    public long BytesPerInputByte { get; init; } = 64;

    /// <summary>… plus this much.</summary>
    public long FixedBytes { get; init; } = 1 << 20;

    public int CorpusLimit { get; init; } = 512;

    public int FindingLimit { get; init; } = 16;

    /// <summary>
    /// One input in this many is a damaged copy of a small known room's file,
    /// followed into the room the game opens over it (0: none). Opening a room
    /// costs as much as thousands of reads, so only a sample is followed.
    /// </summary>
    public int RoomEvery { get; init; } = DefaultRoomEvery;

    /// <summary>Room openings a finding in the room may spend on being shrunk.</summary>
    public int RoomShrinkBudget { get; init; } = 150;

    public const int DefaultRoomEvery = 4000;

    public long Bound(int inputLength) => BytesPerInputByte * inputLength + FixedBytes;
}

/// <summary>
/// A seeded mutation fuzzer run against one reader: it starts from the game's
/// own files, damages them over and over, reads every damaged file the way the
/// game does, and reports each input that throws anything but the documented
/// failure, takes too long, allocates too much or breaks a round trip. Inputs
/// that lead somewhere new join the corpus, so the run reaches deeper than the
/// seeds alone. Every finding is shrunk to a small input before it is reported.
/// The same seed gives the same inputs.
/// </summary>
public sealed class FuzzCampaign
{
    private readonly ReaderTarget _target;
    private readonly FuzzOptions _options;
    private readonly Action<string>? _progress;
    private readonly Random _random;
    private readonly List<byte[]> _corpus = [];
    private readonly List<IReadOnlyList<NumberField>> _fields = [];
    private readonly HashSet<string> _outcomes = new(StringComparer.Ordinal);
    private readonly List<FuzzFinding> _findings = [];
    private readonly HashSet<string> _findingKinds = new(StringComparer.Ordinal);
    private InFlight? _inFlight;
    private long _done;
    private double _slowest;
    private int _slowestLength;
    private double _allocationShare;
    private double _peakShare;

    private readonly IReadOnlyList<byte[]>? _replay;
    private RoomFollowThrough? _room;

    private FuzzCampaign(ReaderTarget target, FuzzOptions options, Action<string>? progress, IReadOnlyList<byte[]>? replay)
    {
        _target = target;
        _options = options;
        _progress = progress;
        _random = new Random(options.Seed);
        _replay = replay;
    }

    /// <summary>Damages the target's seeds <see cref="FuzzOptions.Inputs"/> times and reads each.</summary>
    public static FuzzReport Run(ReaderTarget target, FuzzOptions options, Action<string>? progress = null) =>
        new FuzzCampaign(target, options, progress, null).Run();

    /// <summary>Reads the given inputs, judged as a run judges its own: for regression cases.</summary>
    public static FuzzReport Replay(ReaderTarget target, IReadOnlyList<byte[]> inputs) =>
        new FuzzCampaign(target, new FuzzOptions(inputs.Count, 0), null, inputs).Run();

    private FuzzReport Run()
    {
        var clock = Stopwatch.StartNew();
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                Work();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        }, 16 * 1024 * 1024)
        { IsBackground = true, Name = "fuzz " + _target.Name };
        worker.Start();

        // A hang cannot be interrupted from inside: the worker is watched, and left behind if it never comes back.
        while (!worker.Join(250))
        {
            if (Volatile.Read(ref _inFlight) is { } current && Stopwatch.GetElapsedTime(current.Started) > _options.HangLimit)
            {
                lock (_findings)
                {
                    _findings.Add(new FuzzFinding(_target.Name, FindingKind.Hang, $"still reading after {_options.HangLimit.TotalSeconds:F0} s", current.Input));
                }

                return Report(clock.Elapsed);
            }
        }

        if (failure is not null)
        {
            throw new InvalidOperationException($"The fuzzer itself failed on the {_target.Name}: {failure.Message}", failure);
        }

        return Report(clock.Elapsed);
    }

    private FuzzReport Report(TimeSpan elapsed)
    {
        lock (_findings)
        {
            return new FuzzReport(_target.Name, _options.Seed, Interlocked.Read(ref _done), elapsed, _outcomes.Count, _corpus.Count,
                _slowest, _slowestLength, _allocationShare, _peakShare, [.. _findings]) { RoomsOpened = _room?.Opened ?? 0 };
        }
    }

    private void Work()
    {
        var seeds = _target.Seeds();
        var mutator = new ByteMutator(_random, _target.Tokens);
        for (var round = 0; round < 3; round++)
        {
            foreach (var seed in seeds)
            {
                var trial = Measure(seed);
                if (trial.Error is not null)
                {
                    throw new InvalidOperationException($"a file the game wrote does not read: {trial.Error.GetType().Name}: {trial.Error.Message}");
                }

                if (round == 0)
                {
                    AddToCorpus(seed, trial.Result!.Outcome);
                }
            }
        }

        var roomFile = _replay is null && _options.RoomEvery > 0 ? _target.RoomFile : null;
        ByteMutator? roomMutator = null;
        IReadOnlyList<NumberField> roomFields = [];
        if (roomFile is { } followed)
        {
            // A mutator of its own, so the reader's inputs are the same with or without the room's.
            _room = RoomFollowThrough.Create();
            roomMutator = new ByteMutator(new Random(_options.Seed + 1), _target.Tokens);
            roomFields = _target.FieldsOf(_room.FileOf(followed));
        }

        for (long i = 0; i < _options.Inputs; i++)
        {
            if (roomMutator is not null && i % _options.RoomEvery == _options.RoomEvery - 1)
            {
                var file = roomFile!.Value;
                var damaged = roomMutator.Mutate(_room!.FileOf(file), _corpus, roomFields);
                FollowIntoRoom(file, damaged);
                if (_findings.Count >= _options.FindingLimit)
                {
                    break;
                }
            }

            byte[] input;
            if (_replay is not null)
            {
                input = _replay[(int)i];
            }
            else
            {
                var parent = _random.Next(_corpus.Count);
                input = mutator.Mutate(_corpus[parent], _corpus, _fields[parent]);
                if (_target.CanRepair && _random.Next(2) == 0)
                {
                    input = _target.Repair(input);
                }
            }

            var (kind, detail, result) = Evaluate(input, record: true);
            if (kind is { } found)
            {
                Found(found, detail, input);
                if (_findings.Count >= _options.FindingLimit)
                {
                    break;
                }
            }
            else if (result is not null && WithoutEchoes(result.Outcome, input) is var outcome && !_outcomes.Contains(outcome))
            {
                AddToCorpus(input, outcome);
            }

            var done = Interlocked.Increment(ref _done);
            if (_progress is not null && done % 100_000 == 0)
            {
                _progress($"{_target.Name}: {done:N0} inputs, {_outcomes.Count} kinds of outcome, {_findings.Count} findings");
            }
        }
    }

    private void AddToCorpus(byte[] input, string outcome)
    {
        _outcomes.Add(outcome);
        if (_corpus.Count < _options.CorpusLimit)
        {
            _corpus.Add(input);
            _fields.Add(_target.FieldsOf(input));
        }
    }

    private void Found(FindingKind kind, string detail, byte[] input)
    {
        // One report per kind of fault: the first input that shows it, shrunk.
        var key = kind + ":" + ReaderTarget.Kind(detail);
        if (!_findingKinds.Add(key))
        {
            return;
        }

        var shrunk = kind is FindingKind.Slow or FindingKind.Hang ? input : Shrink(input, kind);
        lock (_findings)
        {
            _findings.Add(new FuzzFinding(_target.Name, kind, detail, shrunk));
        }
    }

    /// <summary>Opens the room over the damaged file; a finding there is shrunk while the room still shows it.</summary>
    private void FollowIntoRoom(StoreFile file, byte[] damaged)
    {
        Volatile.Write(ref _inFlight, new InFlight(damaged, Stopwatch.GetTimestamp()));
        var found = _room!.Follow(file, damaged);
        Volatile.Write(ref _inFlight, null);
        if (found is not { } finding || !_findingKinds.Add(finding.Kind + ":" + ReaderTarget.Kind(finding.Detail)))
        {
            return;
        }

        var shrunk = InputShrinker.Shrink(damaged, candidate => _room.Follow(file, candidate)?.Kind == finding.Kind, _options.RoomShrinkBudget);
        lock (_findings)
        {
            _findings.Add(new FuzzFinding(_target.Name, finding.Kind, _room.Follow(file, shrunk)?.Detail ?? finding.Detail, shrunk));
        }
    }

    /// <summary>
    /// The input cut down while it fails the same way. With checksums made right
    /// after every cut the damage usually survives cutting; when that changes
    /// what the input shows, it is cut as it is.
    /// </summary>
    private byte[] Shrink(byte[] input, FindingKind kind)
    {
        if (_target.CanRepair)
        {
            var repaired = InputShrinker.Shrink(input, candidate => Evaluate(_target.Repair(candidate), record: false).Kind == kind);
            if (Evaluate(_target.Repair(repaired), record: false).Kind == kind)
            {
                return _target.Repair(repaired);
            }
        }

        return InputShrinker.Shrink(input, candidate => Evaluate(candidate, record: false).Kind == kind);
    }

    /// <summary>Reads the input and judges it; slow and large reads are tried again so a busy machine is not blamed on the reader.</summary>
    private (FindingKind? Kind, string Detail, ReadResult? Result) Evaluate(byte[] input, bool record)
    {
        var trial = Measure(input);
        if (trial.Error is { } error && !_target.IsDocumentedFailure(error))
        {
            return (FindingKind.Exception, Describe(error), null);
        }

        var result = trial.Error is { } documented ? new ReadResult("refused: " + ReaderTarget.Kind(documented.Message)) : trial.Result!;
        var milliseconds = trial.Milliseconds;
        var allocated = trial.Allocated;
        var peak = trial.PeakGrowth;
        var bound = _options.Bound(input.Length);
        if (milliseconds > _options.TimeLimitMilliseconds || allocated > bound || peak > bound)
        {
            for (var again = 0; again < 2; again++)
            {
                var retry = Measure(input);
                milliseconds = Math.Min(milliseconds, retry.Milliseconds);
                allocated = Math.Min(allocated, retry.Allocated);
                peak = Math.Min(peak, retry.PeakGrowth);
            }
        }

        var allowance = allocated > bound || peak > bound ? _target.Allowance(input, trial.Error is null ? result : null) : 0;
        if (record)
        {
            if (milliseconds > _slowest)
            {
                (_slowest, _slowestLength) = (milliseconds, input.Length);
            }

            _allocationShare = Math.Max(_allocationShare, (double)allocated / (bound + allowance));
            _peakShare = Math.Max(_peakShare, (double)peak / (bound + allowance));
        }

        if (milliseconds > _options.TimeLimitMilliseconds)
        {
            return (FindingKind.Slow, $"took {milliseconds:F0} ms", result);
        }

        if (allocated > bound + allowance)
        {
            return (FindingKind.Allocation, $"allocated {allocated:N0} bytes, bound {bound + allowance:N0}", result);
        }

        if (peak > bound + allowance)
        {
            return (FindingKind.PeakMemory, $"peak memory rose {peak:N0} bytes, bound {bound + allowance:N0}", result);
        }

        if (trial.Error is null && _target.CheckAfter(input, trial.Prepared, result) is { } problem)
        {
            return (FindingKind.Invariant, problem, result);
        }

        return (null, string.Empty, result);
    }

    private Trial Measure(byte[] input)
    {
        var prepared = _target.Prepare(input);
        var watch = _target.WatchesPeakMemory && PeakMemory.IsAvailable;
        var atReset = watch ? PeakMemory.Reset() : 0;
        Volatile.Write(ref _inFlight, new InFlight(input, Stopwatch.GetTimestamp()));
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        ReadResult? result = null;
        Exception? error = null;
        try
        {
            result = _target.Read(input, prepared);
        }
        catch (Exception ex)
        {
            error = ex;
        }

        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Volatile.Write(ref _inFlight, null);
        var peak = watch ? PeakMemory.GrowthSince(atReset) : 0;
        return new Trial(prepared, result, error, elapsed.TotalMilliseconds, allocated, peak);
    }

    /// <summary>The outcome without the words it only quotes from the input: those say nothing about where the reader went.</summary>
    private static string WithoutEchoes(string outcome, byte[] input)
    {
        var words = outcome.Split(' ');
        var kept = words.Where(w => w.Length < 3 || !w.All(char.IsAsciiLetterLower) || input.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(w)) < 0);
        return string.Join(' ', kept);
    }

    private static string Describe(Exception error)
    {
        var frame = error.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "no stack";
        return $"{error.GetType().Name}: {error.Message} ({frame})";
    }

    private sealed record InFlight(byte[] Input, long Started);

    private readonly record struct Trial(object? Prepared, ReadResult? Result, Exception? Error, double Milliseconds, long Allocated, long PeakGrowth);
}
