/*
 * Two benchmark classes each time a full read of generated data against a plain baseline over the
 * same data. Their setup methods run before measurement and leave the input in fields that the
 * timed methods only read, so generating it is not timed. The recording input stays in memory,
 * while the inspection input is written to a temporary folder that cleanup deletes. Each timed
 * method returns a number computed from its work, so the work cannot be optimised away.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Brimblewood.Desktop.StoredData;
using Brimblewood.Desktop.Recording;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;
using Brimblewood.Store;

namespace Brimblewood.Bench;

/// <summary>
/// Reading a long input recording (10,000 events: a finger dragged around
/// for a few minutes) with every check, against bare parsing of the same lines
/// into JSON documents.
/// </summary>
[MemoryDiagnoser]
public class RecordingReadBenchmarks
{
    private string _text = null!;
    private string[] _lines = null!;

    [GlobalSetup]
    public void Setup()
    {
        // One event every second frame, 50 to a drag: down at frame 0, moves at 2 to 96, up at 98,
        // down again at 100. 10,000 events make 200 whole drags, so the last finger is lifted.
        var events = new List<InputEvent>();
        for (var frame = 0; events.Count < 10_000; frame += 2)
        {
            var where = new Vector2(100 + frame % 1700, 100 + frame % 900);
            events.Add((frame / 2 % 50) switch
            {
                0 => InputEvent.Down(frame, where, finger: 0),
                49 => InputEvent.Up(frame, where, finger: 0),
                _ => InputEvent.Move(frame, where, finger: 0),
            });
        }

        var writer = new StringWriter();
        InputRecording.From(events).Write(writer);
        _text = writer.ToString();
        // Split here so the baseline's time covers parsing alone; the empty piece after a final
        // newline would not parse as JSON.
        _lines = _text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Benchmark(Baseline = true)]
    public int BareJsonLines()
    {
        var sum = 0;
        foreach (var line in _lines)
        {
            using var document = JsonDocument.Parse(line);
            // Throws if a line has no integer "frame", so each line written must carry one.
            sum += document.RootElement.GetProperty("frame").GetInt32();
        }

        return sum;
    }

    [Benchmark]
    public int ReadRecording() => InputRecording.Parse(new StringReader(_text)).Events.Count;
}

/// <summary>
/// Inspecting a data folder whose four rooms hold 1,000 items each, against
/// just reading the same files' bytes.
/// </summary>
[MemoryDiagnoser]
public class InspectBenchmarks
{
    private string _root = null!;
    private string[] _files = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes running at once out of each other's folder.
        _root = Path.Combine(Path.GetTempPath(), "brimblewood-bench-inspect-" + Environment.ProcessId);
        var folder = new DiskDataFolder(_root);
        foreach (var scene in GameScenes.Rooms)
        {
            var record = new ObjectData();
            // The count must match the loop below, which adds one transform entry per item, tagged
            // "0" to "999".
            var entries = new List<TaggedEntryFile.Entry> { TaggedEntryFile.IntegerEntry(SaveManager.CountTag, 1000) };
            for (var i = 0; i < 1000; i++)
            {
                record.name.Add("item_" + i);
                record.IsFlip.Add(i % 3 == 0);
                entries.Add(TaggedEntryFile.TransformEntry(i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    new(new Vector3(i % 18, i % 9, -i), Quaternion.Identity, Vector3.One, "Player")));
            }

            folder.WriteAllBytes($"SaveFile_{scene}.dat", RecordFileWriter.Write(record));
            folder.WriteAllBytes($"SavedPrefabs_{scene}.txt", TaggedEntryFile.Compose([], entries, out _));
        }

        folder.WriteAllBytes("settings.json", Encoding.UTF8.GetBytes("{\"SaveLayer\": -2000}"));
        // Listed after the last write, so the baseline reads the settings file too.
        _files = Directory.GetFiles(_root);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public long BareReadFiles() => _files.Sum(f => (long)File.ReadAllBytes(f).Length);

    [Benchmark]
    public int Inspect() => StoredDataCommand.Render(_root).Length;
}
