using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;
using Brimblewood.Room;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Bench;

/// <summary>
/// An undo and a redo in a room of 1,000 items (each named for itself, as the catalogue's sprites are), saved on the disk, against the
/// plain edits doing the same store work. A move: undo and redo put an item's
/// place back and forth, against moving it back and forth by hand. A delete:
/// the undo registers the item again at its place in the lists and the redo
/// takes it out (each a paired save of both files), against the panel's delete
/// of the same item and the tool tab's adding it back, with the frame after.
/// The goal is each under a tenth of a 60 Hz frame, 1.67 ms.
/// </summary>
[MemoryDiagnoser]
public class RoomHistoryBenchmarks
{
    private const int Items = 1000;
    private const int Middle = Items / 2;
    private string _root = null!;
    private HeadlessHost _room = null!;
    private SaveManager _store = null!;
    private RoomHistory _history = null!;
    private readonly Vector3 _from = new(4, 4, -10), _to = new(12, 7, -2000);

    [GlobalSetup(Targets = [nameof(MoveBackAndForthByHand), nameof(UndoAndRedoAMove)])]
    public void SetupMove()
    {
        Open();
        var item = _store.createdPrefabs[Middle];
        item.Transform.Position = _from;
        var before = ItemLook.Of(item);
        item.Transform.Position = _to;
        _history.ItemChanged(item, LookChange.Move, before);
    }

    [GlobalSetup(Targets = [nameof(DeleteAndAddBackByHand), nameof(UndoAndRedoADelete)])]
    public void SetupDelete()
    {
        Open();
        var item = _store.createdPrefabs[Middle];
        _history.ItemRemoving(item, intoBin: false);
        _store.createdPrefabs.RemoveAt(Middle);
        _store.Remove(Middle);
        _room.World.Destroy(item);
        _room.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _room.Quit();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void MoveBackAndForthByHand()
    {
        var item = _store.createdPrefabs[Middle];
        item.Transform.Position = _from;
        _store.ChangeSettled();
        item.Transform.Position = _to;
        _store.ChangeSettled();
    }

    [Benchmark]
    public void UndoAndRedoAMove()
    {
        _history.Undo();
        _history.Redo();
    }

    [Benchmark]
    public void DeleteAndAddBackByHand()
    {
        var item = _store.createdPrefabs[Middle];
        _store.createdPrefabs.RemoveAt(Middle);
        _store.Remove(Middle);
        _room.World.Destroy(item);
        var back = _store.CreateRandomPrefab(item.Name);
        back.GetComponent<SpriteRenderer>()!.Sprite = RoomStoreBenchmarks.Catalogue.spriteSet[0];
        back.AddComponent<BoxCollider2D>();
        back.Transform.Position = _from;
        _store.AddPrefab(back, item.Name);
        _room.Step();
    }

    [Benchmark]
    public void UndoAndRedoADelete()
    {
        _history.Undo();
        _history.Redo();
        _room.Step();
    }

    private void Open()
    {
        _root = Path.Combine(Path.GetTempPath(), "brimblewood-bench-history-" + Guid.NewGuid().ToString("N"));
        var folder = new DiskDataFolder(_root);
        var log = new DebugLog();
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log));
        _room = new HeadlessHost(new SceneList().Add("Kitchen", world =>
        {
            world.CreateObject("GameManager").AddComponent<GameManager>();
            var template = world.CreateTemplate("item");
            template.Tag = "Player";
            template.AddComponent<SpriteRenderer>();
            template.AddComponent<Drag>().set = RoomStoreBenchmarks.Catalogue;
            world.CreateObject("SaveManager").AddComponent<SaveManager>().prefab = template;
            world.CreateObject("room edits").AddComponent<RoomHistory>();
        }), services: services, log: log);
        GameRuntime.Attach(_room.World);
        _room.Start();
        _room.Step();
        _store = SaveManager.Instance!;
        _history = RoomHistory.Instance!;
        for (var i = 0; i < Items; i++)
        {
            var item = _store.CreateRandomPrefab("kitchen_item");
            item.GetComponent<SpriteRenderer>()!.Sprite = RoomStoreBenchmarks.Catalogue.spriteSet[0];
            item.AddComponent<BoxCollider2D>();
            item.Transform.Position = new Vector3(i % 18, i % 9, -i);
            _store.AddPrefab(item, "kitchen_item_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        _store.OnSceneChangeSave();
        _room.Step();
    }
}
