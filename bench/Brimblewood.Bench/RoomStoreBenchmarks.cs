using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Brimblewood.Room;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Bench;

/// <summary>
/// Leaving a room (its layout written), the frame in which the room saves
/// itself after a change, and opening it again (every item restored in its
/// first frame), with 10, 100 and 1,000 items, warm, against the baseline:
/// one plain atomic write (new temporary file, write, one fsync, rename) of
/// each of the two files the leaving writes, the same bytes.
/// </summary>
[MemoryDiagnoser]
public class RoomStoreBenchmarks
{
    private const string Transforms = "SavedPrefabs.txt";
    private const string Records = "SaveFile.dat";
    private string _root = null!;
    private DiskDataFolder _folder = null!;
    private HeadlessHost _room = null!;
    private byte[] _transforms = null!;
    private byte[] _records = null!;

    [Params(10, 100, 1000)]
    public int Items;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "brimblewood-bench-" + Guid.NewGuid().ToString("N"));
        _folder = new DiskDataFolder(_root);
        _room = OpenRoom();
        var store = SaveManager.Instance!;
        for (var i = 0; i < Items; i++)
        {
            var item = store.CreateRandomPrefab("item");
            item.GetComponent<SpriteRenderer>()!.Sprite = Catalogue.spriteSet[0];
            item.Transform.Position = new Vector3(i % 18, i % 9, -i);
            store.AddPrefab(item, "kitchen_item");
        }

        store.OnSceneChangeSave();
        _transforms = _folder.ReadAllBytes(Transforms);
        _records = _folder.ReadAllBytes(Records);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public void AtomicWritesOfBothFiles()
    {
        AtomicWrite(Path.Combine(_root, Transforms), _transforms);
        AtomicWrite(Path.Combine(_root, Records), _records);
    }

    /// <summary>One atomic replacement of a file with nothing else around it: a new temporary file, written, flushed to the disk once, renamed over the file.</summary>
    public static void AtomicWrite(string path, byte[] bytes)
    {
        var temporary = path + ".baseline.tmp";
        using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    [Benchmark]
    public void LeaveRoom() => SaveManager.Instance!.OnSceneChangeSave();

    /// <summary>A frame of the room that saves it as a change asks: the same two files written as leaving writes.</summary>
    [Benchmark]
    public void AutosaveFrame()
    {
        SaveManager.Instance!.SaveNow();
        _room.Step();
    }

    [Benchmark]
    public int OpenRoomAndRestore()
    {
        var host = OpenRoom();
        var count = SaveManager.Instance!.createdPrefabs.Count;
        host.Quit();
        GameRuntime.Attach(_room.World);
        return count;
    }

    internal static readonly SpriteSet Catalogue = new()
    {
        spriteSet = [new Sprite("kitchen_item", Texture.Filled("kitchen_item", 8, 8, PixelFormat.Rgba32, 1, 2, 3))],
    };

    private HeadlessHost OpenRoom() => OpenRoom(_folder);

    /// <summary>The room as the game builds it: a game manager, the item template and the store, its first frame run.</summary>
    internal static HeadlessHost OpenRoom(IDataFolder folder)
    {
        var log = new DebugLog();
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log));
        var host = new HeadlessHost(new SceneList().Add("Kitchen", world =>
        {
            world.CreateObject("GameManager").AddComponent<GameManager>();
            var template = world.CreateTemplate("item");
            template.Tag = "Player";
            template.AddComponent<SpriteRenderer>();
            template.AddComponent<Drag>().set = Catalogue;
            world.CreateObject("SaveManager").AddComponent<SaveManager>().prefab = template;
        }), services: services, log: log);
        GameRuntime.Attach(host.World);
        host.Start();
        host.Step();
        return host;
    }
}
