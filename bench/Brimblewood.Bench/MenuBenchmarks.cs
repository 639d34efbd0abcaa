using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Scenes;
using Brimblewood.Input;
using Brimblewood.Scenes;
using Brimblewood.Setup;

namespace Brimblewood.Bench;

/// <summary>
/// One idle frame of the real main menu (seven drifting and twinkling
/// decorations, two breathing widgets, the banner) and of the real room
/// selection (four sprite-button cards riding the row, the swinging sign, its
/// two hearts), headless, against a bare loop that works out the same eleven
/// eased motions and writes them into plain vectors.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private const int Motions = 11;
    private readonly Vector3[] _plainPositions = new Vector3[Motions];
    private HeadlessHost _menu = null!;
    private HeadlessHost _selection = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _menu = Open(GameScenes.MainMenuIndex);
        _selection = Open(GameScenes.LevelSelectionIndex);
    }

    [Benchmark(Baseline = true)]
    public float BareEasedMotions()
    {
        _t = (_t + 1 / 60f) % 1f;
        var sum = 0f;
        for (var i = 0; i < Motions; i++)
        {
            var eased = InOutBack((_t + i * 0.07f) % 1f);
            _plainPositions[i] = new Vector3(i + eased * 0.4f, eased * 0.2f, 50);
            sum += _plainPositions[i].X;
        }

        return sum;
    }

    [Benchmark]
    public int MainMenuFrame()
    {
        _menu.Step();
        return _menu.World.Time.FrameCount;
    }

    [Benchmark]
    public int RoomSelectionFrame()
    {
        _selection.Step();
        return _selection.World.Time.FrameCount;
    }

    private static HeadlessHost Open(int buildIndex)
    {
        var host = new HeadlessHost(GameSetup.CreateScenes());
        GameRuntime.Attach(host.World);
        host.Start(buildIndex);

        // Past the sweep and the first swing, so the frame is the idle one the player sees.
        host.Step(180);
        return host;
    }

    private static float InOutBack(float t)
    {
        const float s = 1.70158f * 1.525f;
        t *= 2;
        return t < 1
            ? 0.5f * (t * t * ((s + 1) * t - s))
            : 0.5f * ((t - 2) * (t - 2) * ((s + 1) * (t - 2) + s) + 2);
    }
}

/// <summary>
/// The pointer questions' tap test on a touch that just came down, among 1,000
/// colliders in a 40 × 25 grid, against a bare loop that finds the nearest of
/// the same 1,000 rectangles under the point.
/// </summary>
[MemoryDiagnoser]
public class PointerQueryBenchmarks
{
    private const int Columns = 40, Rows = 25;
    private HeadlessHost _host = null!;
    private BoxCollider2D _target = null!;
    private Vector4[] _plainRects = null!;
    private float[] _plainDepths = null!;

    [GlobalSetup]
    public void Setup()
    {
        var colliders = new List<BoxCollider2D>();
        _host = new HeadlessHost(new SceneList().Add("Bench", world =>
        {
            var camera = world.CreateObject("Main Camera");
            camera.Tag = Engine.Rendering.Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(9.6f, 5.4f, -10);
            camera.AddComponent<Engine.Rendering.Camera>().OrthographicSize = 5.4f;
            for (var i = 0; i < Columns * Rows; i++)
            {
                var obj = world.CreateObject("item " + i);
                obj.Transform.Position = new Vector3(0.25f + (i % Columns) * 0.48f, 0.25f + (i / Columns) * 0.42f, i % 7);
                var collider = obj.AddComponent<BoxCollider2D>();
                collider.Size = new Vector2(0.6f, 0.5f);
                colliders.Add(collider);
            }
        }));
        GameRuntime.Attach(_host.World);
        _host.Start();
        _target = colliders[Columns * 12 + 20];
        var at = _target.Transform.Position;
        _host.PointerDown(new Vector2(at.X * 100, at.Y * 100), finger: 0);
        _host.Step();

        _plainRects = colliders.Select(c => new Vector4(c.Bounds.Min.X, c.Bounds.Min.Y, c.Bounds.Max.X, c.Bounds.Max.Y)).ToArray();
        _plainDepths = colliders.Select(c => c.Transform.Position.Z).ToArray();
    }

    [Benchmark(Baseline = true)]
    public int BareNearestRectangleUnderPoint()
    {
        var point = new Vector2(_target.Transform.Position.X, _target.Transform.Position.Y);
        var best = -1;
        for (var i = 0; i < _plainRects.Length; i++)
        {
            var r = _plainRects[i];
            if (point.X >= r.X && point.X <= r.Z && point.Y >= r.Y && point.Y <= r.W && (best < 0 || _plainDepths[i] < _plainDepths[best]))
            {
                best = i;
            }
        }

        return best;
    }

    [Benchmark]
    public bool TapTestAmongThousandColliders() => Utility.isClicked_2D(_target);
}
