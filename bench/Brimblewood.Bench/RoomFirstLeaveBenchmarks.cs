using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Services;
using Brimblewood.Store;

namespace Brimblewood.Bench;

/// <summary>
/// The first leave of a session, cold: each of twenty fresh processes opens a saved room of 1,000 items from
/// the disk (every item restored, as the player sees it) and then leaves it once, as the back button does.
/// The baseline is the same fresh process, the same room opened, and then the two files' bytes written
/// by two plain atomic writes instead: the very bytes the leave writes, since the saved items lie inside the
/// drop area and come back where they were (checked after the leave). The saved room is made by the process
/// that starts the run (<see cref="SavedRoom"/>), so no measured process has run a save before its one measured leave.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 20, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class RoomFirstLeaveBenchmarks
{
    private const string Transforms = "SavedPrefabs.txt";
    private const string Records = "SaveFile.dat";
    private string _root = null!;
    private HeadlessHost _room = null!;
    private byte[] _transforms = null!;
    private byte[] _records = null!;

    [GlobalSetup]
    public void Setup()
    {
        var saved = Environment.GetEnvironmentVariable(SavedRoom.Variable)
            ?? throw new InvalidOperationException($"{SavedRoom.Variable} is not set: run the benchmarks through the bench program.");
        _root = Path.Combine(Path.GetTempPath(), "brimblewood-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        foreach (var file in new[] { Transforms, Records })
        {
            File.Copy(Path.Combine(saved, file), Path.Combine(_root, file));
        }

        _transforms = File.ReadAllBytes(Path.Combine(_root, Transforms));
        _records = File.ReadAllBytes(Path.Combine(_root, Records));
        _room = RoomStoreBenchmarks.OpenRoom(new DiskDataFolder(_root));
        if (SaveManager.Instance!.createdPrefabs.Count != SavedRoom.Items)
        {
            throw new InvalidOperationException("The saved room did not come back whole.");
        }

        // A player cannot press the back button in the moment the room appears; the room's own warm-up is done by then.
        SavePathsWarmUp.Done.Wait();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _room.Quit();
        var same = File.ReadAllBytes(Path.Combine(_root, Transforms)).AsSpan().SequenceEqual(_transforms)
            && File.ReadAllBytes(Path.Combine(_root, Records)).AsSpan().SequenceEqual(_records);
        Directory.Delete(_root, recursive: true);
        if (!same)
        {
            throw new InvalidOperationException("The leave wrote other bytes than the baseline writes: the two no longer do the same work.");
        }
    }

    [Benchmark(Baseline = true)]
    public void FirstAtomicWritesOfBothFiles()
    {
        RoomStoreBenchmarks.AtomicWrite(Path.Combine(_root, Transforms), _transforms);
        RoomStoreBenchmarks.AtomicWrite(Path.Combine(_root, Records), _records);
    }

    [Benchmark]
    public void FirstLeaveRoom() => SaveManager.Instance!.OnSceneChangeSave();
}

/// <summary>The saved room of 1,000 items the cold leave opens, made once per run by the process that starts it.</summary>
public static class SavedRoom
{
    public const string Variable = "BRIMBLEWOOD_BENCH_SAVED_ROOM";

    public const int Items = 1000;

    /// <summary>Saves the room in memory and puts its two files in a folder the benchmark processes inherit the name of.</summary>
    public static void Prepare()
    {
        var memory = new MemoryDataFolder();
        var host = RoomStoreBenchmarks.OpenRoom(memory);
        var store = SaveManager.Instance!;
        for (var i = 0; i < Items; i++)
        {
            var item = store.CreateRandomPrefab("item");
            item.GetComponent<SpriteRenderer>()!.Sprite = RoomStoreBenchmarks.Catalogue.spriteSet[0];
            // Inside the drop area (x 0.1–18, y 0.5–9.5), where a restored item stays put.
            item.Transform.Position = new Vector3(1 + i % 17, 1 + i % 8, -i);
            store.AddPrefab(item, "kitchen_item");
        }

        store.OnSceneChangeSave();
        host.Quit();
        var folder = Path.Combine(Path.GetTempPath(), "brimblewood-bench-saved-room-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        foreach (var file in new[] { "SavedPrefabs.txt", "SaveFile.dat" })
        {
            File.WriteAllBytes(Path.Combine(folder, file), memory.ReadAllBytes(file));
        }

        Environment.SetEnvironmentVariable(Variable, folder);
    }
}
