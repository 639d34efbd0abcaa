using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Scenes;
using Brimblewood.Setup;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Bench;

/// <summary>
/// One frame of the real kitchen's logic, headless (nothing is drawn), with
/// 1,000 placed items standing idle, and with one of them held and dragged
/// across the room, against a bare loop doing what an idle frame of them needs:
/// finding that none of the 1,000 moved, turned or grew since the last frame, so
/// no matrix, collider or draw order has to be made again. The dragging frame
/// does more than that by its nature (one item's matrix, collider and place in
/// the draw order); the baseline shows how far above an idle frame's need it is.
/// </summary>
[MemoryDiagnoser]
public class RoomFrameBenchmarks
{
    private const int Items = 1000;
    private readonly PlainItem[] _plain = new PlainItem[Items];
    private HeadlessHost _room = null!;
    private bool _across;

    [GlobalSetup(Target = nameof(BareIdleChecks))]
    public void SetupBare()
    {
        for (var i = 0; i < Items; i++)
        {
            _plain[i] = new PlainItem { Position = Place(i), Rotation = Quaternion.Identity, Scale = Vector3.One };
            _plain[i].Seen();
        }
    }

    [GlobalSetup(Target = nameof(IdleRoomFrame))]
    public void SetupIdle() => _room = RoomWithItems(GameScenes.Kitchen, Items);

    [GlobalSetup(Target = nameof(DraggingRoomFrame))]
    public void SetupDragging()
    {
        _room = RoomWithItems(GameScenes.Kitchen, Items);

        // The newest item is in front of all the others: the finger takes it in the middle of the room.
        var held = SaveManager.Instance!.createdPrefabs[^1];
        held.Transform.Position = new Vector3(8, 5, held.Transform.Position.Z);
        _room.Step();
        _room.PointerDown(new Vector2(800, 500));
        _room.Step();
    }

    [Benchmark(Baseline = true)]
    public int BareIdleChecks()
    {
        var changed = 0;
        foreach (var item in _plain)
        {
            if (item.Changed())
            {
                item.Seen();
                changed++;
            }
        }

        return changed;
    }

    [Benchmark]
    public int IdleRoomFrame()
    {
        _room.Step();
        return _room.World.Time.FrameCount;
    }

    [Benchmark]
    public int DraggingRoomFrame()
    {
        _across = !_across;
        _room.PointerMove(_across ? new Vector2(900, 560) : new Vector2(820, 510));
        _room.Step();
        return _room.World.Time.FrameCount;
    }

    /// <summary>The real room with items made by its tool tab, spread over the room away from the bin.</summary>
    internal static HeadlessHost RoomWithItems(string room, int items, HeadlessHost? host = null)
    {
        host ??= StartGame();
        host.World.Scenes.Load(room);
        if (!host.RunUntil(() => host.World.Scenes.Active.Name == room, 900))
        {
            throw new InvalidOperationException($"{room} did not open");
        }

        host.Step(3);
        var tab = ToolTab.Instance!;
        var catalogue = tab.SpriteSet!.spriteSet.Length;
        for (var i = 0; i < items; i++)
        {
            tab.DataSet1(1 + (i % catalogue));
            var item = SaveManager.Instance!.createdPrefabs[^1];
            item.Transform.Position = Place(i) with { Z = item.Transform.Position.Z };
        }

        host.Step(60);
        return host;
    }

    internal static HeadlessHost StartGame()
    {
        var log = new DebugLog();
        var folder = new MemoryDataFolder();
        var settings = new JsonSettingsStore(folder, log);
        settings.SetInt("FirstTimeGame", 1);
        settings.SetInt("TutClear", 1);
        settings.Flush();
        var host = new HeadlessHost(GameSetup.CreateScenes(), 1, DeviceServices.InMemory(log, folder), log);
        GameRuntime.Attach(host.World);
        host.Start(GameScenes.SplashIndex);
        if (!host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.MainMenu, 900))
        {
            throw new InvalidOperationException("the game did not reach its main menu");
        }

        return host;
    }

    /// <summary>A spot of the room for item i: spread over it, clear of the bin in the corner.</summary>
    private static Vector3 Place(int i) => new(3.5f + (i * 7 % 140) / 10f, 0.8f + (i * 13 % 86) / 10f, 0);

    /// <summary>An item's placement now and as last seen.</summary>
    public sealed class PlainItem
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        private Vector3 _seenPosition;
        private Quaternion _seenRotation;
        private Vector3 _seenScale;

        public bool Changed() => Position != _seenPosition || Rotation != _seenRotation || Scale != _seenScale;

        public void Seen()
        {
            _seenPosition = Position;
            _seenRotation = Rotation;
            _seenScale = Scale;
        }
    }
}

/// <summary>
/// The game's peak working set after visiting all four rooms and placing 200
/// items in each (leaving every room with its saving back button), against
/// the game started to its main menu. The figures are the peak working sets
/// printed at the end of each benchmark's own process; the times are those of
/// the visits.
/// </summary>
[MemoryDiagnoser]
public class RoomMemoryBenchmarks
{
    private const int ItemsPerRoom = 200;

    [GlobalCleanup]
    public void Report()
    {
        using var process = Process.GetCurrentProcess();
        Console.WriteLine($"// peak working set: {process.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MB");
    }

    [Benchmark(Baseline = true)]
    public int StartToMainMenu()
    {
        var host = RoomFrameBenchmarks.StartGame();
        var frames = host.World.Time.FrameCount;
        host.Quit();
        return frames;
    }

    [Benchmark]
    public int VisitFourRoomsWith200ItemsEach()
    {
        var host = RoomFrameBenchmarks.StartGame();
        foreach (var room in GameScenes.Rooms)
        {
            RoomFrameBenchmarks.RoomWithItems(room, ItemsPerRoom, host);
            SaveManager.Instance!.OnSceneChangeSave();
            host.World.Scenes.Load(GameScenes.LevelSelection);
            host.RunUntil(() => host.World.Scenes.Active.Name == GameScenes.LevelSelection, 900);
        }

        var frames = host.World.Time.FrameCount;
        host.Quit();
        return frames;
    }
}
