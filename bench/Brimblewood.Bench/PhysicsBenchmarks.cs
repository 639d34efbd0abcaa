using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;

namespace Brimblewood.Bench;

/// <summary>
/// A room full of items: the point query, the area query, the pointer pick
/// through the room camera, and a frame whose fixed step checks the trash bin's
/// trigger against every item. The items are piled deep (a few hundred touch the
/// bin at 5,000), so the contact reports weigh more than in a played room. Each is measured against a plain linear scan over
/// an array of boxes doing the same search, at two room sizes, so the ratio and
/// the growth from 1,000 to 5,000 items can be read off one run. The scans
/// keep the engine's rules: the same layer and enabled filters, and among equal
/// depths the later joined (drawn in front) wins.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBenchmarks
{
    // Enough spots that the processor cannot learn by heart which boxes each one
    // hits; with a few dozen a small room's scan answers from memory and looks cheap.
    private const int Probes = 1024;

    private HeadlessHost _room = null!;
    private HeadlessHost _roomWithoutBin = null!;
    private Box[] _boxes = null!;
    private Box _bin;
    private Transform _dragged = null!;
    private Vector2[] _points = null!;
    private Vector2[] _corners = null!;
    private Vector3[] _screenPoints = null!;
    private int _next;

    [Params(1000, 5000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var layout = Enumerable.Range(0, Items).Select(i => new Box(
            Centre: new Vector2(0.1f + (float)random.NextDouble() * 17.9f, 0.5f + (float)random.NextDouble() * 9f),
            Half: new Vector2(0.25f + (float)random.NextDouble() * 1.25f, 0.25f + (float)random.NextDouble() * 1.25f),
            Z: -i,
            Layer: 0,
            Enabled: true)).ToArray();
        _boxes = layout;
        _bin = new Box(new Vector2(16, 1.5f), new Vector2(1, 1), 5, 0, true);
        _points = Enumerable.Range(0, Probes).Select(_ => new Vector2((float)random.NextDouble() * 19.2f, (float)random.NextDouble() * 10.8f)).ToArray();
        _corners = _points.Select(p => p + new Vector2(0.5f, 1f)).ToArray();
        _screenPoints = _points.Select(p => new Vector3(p * 100f, 0)).ToArray();

        _room = BuildRoom(layout, withBin: true);
        _roomWithoutBin = BuildRoom(layout, withBin: false);
        _dragged = _room.World.FindWithTag("Player")!.Transform;
        Console.WriteLine($"// {Items} items, {TriggerScan()} of them touching the bin");
    }

    // ----- the point query -----

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Point")]
    public int PointScan() => Scan(NextPoint());

    [Benchmark]
    [BenchmarkCategory("Point")]
    public BoxCollider2D? OverlapPoint() => _room.World.Physics2D.OverlapPoint(NextPoint());

    // ----- the area query -----

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Area")]
    public int AreaScan()
    {
        var i = Next();
        var min = _points[i];
        var max = _corners[i];
        var best = -1;
        for (var b = 0; b < _boxes.Length; b++)
        {
            ref readonly var box = ref _boxes[b];
            var lo = box.Centre - box.Half;
            var hi = box.Centre + box.Half;
            if (lo.X <= max.X && min.X <= hi.X && lo.Y <= max.Y && min.Y <= hi.Y && box.Enabled && (best < 0 || box.Z <= _boxes[best].Z))
            {
                best = b;
            }
        }

        return best;
    }

    [Benchmark]
    [BenchmarkCategory("Area")]
    public BoxCollider2D? OverlapArea()
    {
        var i = Next();
        return _room.World.Physics2D.OverlapArea(_points[i], _corners[i], PhysicsLayers.AllLayers);
    }

    // ----- the pointer pick -----

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Pick")]
    public int PickScan()
    {
        // The room camera's screen-to-world step, done by hand, then the scan.
        var screen = _screenPoints[Next()];
        var world = new Vector2(9.6f + (screen.X / 1920f * 2f - 1f) * 9.6f, 5.4f + (screen.Y / 1080f * 2f - 1f) * 5.4f);
        return Scan(world);
    }

    [Benchmark]
    [BenchmarkCategory("Pick")]
    public SceneObject? PointerPick() => _room.World.GetSystem<ColliderPointerEvents>().ObjectAt(_screenPoints[Next()]);

    // ----- a pick while an item is dragged: one item moved since the last query -----

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Drag")]
    public int DragScan()
    {
        var i = Next();
        _boxes[0] = _boxes[0] with { Centre = _points[i] };
        return Scan(_points[(i + 1) & (Probes - 1)]);
    }

    [Benchmark]
    [BenchmarkCategory("Drag")]
    public BoxCollider2D? OverlapPointAfterDrag()
    {
        var i = Next();
        _dragged.Position = new Vector3(_points[i], _dragged.Position.Z);
        return _room.World.Physics2D.OverlapPoint(_points[(i + 1) & (Probes - 1)]);
    }

    // ----- the trigger step -----

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Trigger")]
    public int TriggerScan()
    {
        var lo = _bin.Centre - _bin.Half;
        var hi = _bin.Centre + _bin.Half;
        var touching = 0;
        for (var b = 0; b < _boxes.Length; b++)
        {
            ref readonly var box = ref _boxes[b];
            var blo = box.Centre - box.Half;
            var bhi = box.Centre + box.Half;
            if (blo.X <= hi.X && lo.X <= bhi.X && blo.Y <= hi.Y && lo.Y <= bhi.Y && box.Enabled)
            {
                touching++;
            }
        }

        return touching;
    }

    /// <summary>A whole frame: its fixed step brings the index up to date and reports the bin's contacts.</summary>
    [Benchmark]
    [BenchmarkCategory("Trigger")]
    public void FrameWithBinTrigger() => _room.Step();

    /// <summary>The same frame in the same room without the bin, to tell the trigger's part from the frame's.</summary>
    [Benchmark]
    [BenchmarkCategory("Trigger")]
    public void FrameWithoutTrigger() => _roomWithoutBin.Step();

    private static HeadlessHost BuildRoom(Box[] layout, bool withBin)
    {
        var host = new HeadlessHost(new SceneList().Add("Room", world =>
        {
            var cameraObject = world.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(9.6f, 5.4f, -100000f);
            cameraObject.AddComponent<Camera>().OrthographicSize = 5.4f;

            for (var i = 0; i < layout.Length; i++)
            {
                var item = world.CreateObject("item " + i);
                item.Tag = "Player";
                item.Transform.Position = new Vector3(layout[i].Centre, layout[i].Z);
                item.AddComponent<BoxCollider2D>().Size = layout[i].Half * 2;
                item.AddComponent<BinLidWatcher>();
            }

            if (withBin)
            {
                var bin = world.CreateObject("bin");
                bin.Tag = "Bin";
                bin.Transform.Position = new Vector3(16, 1.5f, 5);
                var trigger = bin.AddComponent<BoxCollider2D>();
                trigger.Size = new Vector2(2, 2);
                trigger.IsTrigger = true;
            }
        }));
        host.Start();
        host.Step(2);
        return host;
    }

    private int Scan(Vector2 point)
    {
        var best = -1;
        for (var b = 0; b < _boxes.Length; b++)
        {
            ref readonly var box = ref _boxes[b];
            var d = Vector2.Abs(point - box.Centre);
            if (d.X <= box.Half.X && d.Y <= box.Half.Y && box.Enabled && box.Layer != PhysicsLayers.IgnoreRaycastLayer
                && (best < 0 || box.Z <= _boxes[best].Z))
            {
                best = b;
            }
        }

        return best;
    }

    private Vector2 NextPoint() => _points[Next()];

    private int Next() => _next = (_next + 1) & (Probes - 1);

    /// <summary>What every room item does with a contact: looks whether it is over the bin.</summary>
    public sealed class BinLidWatcher : Component
    {
        public int StepsOverBin;

        protected override void OnTriggerStay(BoxCollider2D other)
        {
            if (other.Object.Tag == "Bin")
            {
                StepsOverBin++;
            }
        }
    }

    private readonly record struct Box(Vector2 Centre, Vector2 Half, float Z, int Layer, bool Enabled);
}
