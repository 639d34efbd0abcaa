/*
 * Times hit testing and draw-list collection on a headless widget tree against a plain loop over
 * matching rectangles. Setup builds the tree inside the scene callback, runs one frame, then fills
 * an array with the same layout in the same order. The benchmarks only query that state and refill
 * lists kept in fields, so list growth is not paid on each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Bench;

/// <summary>
/// Widget ray casts and the draw list over a tool tab of 10 sub panels with 20
/// item buttons each (an image and a label per button), against a bare loop
/// testing the same 210 rectangles topmost first.
/// </summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private const int Panels = 10;
    private const int ButtonsPerPanel = 20;
    private readonly List<WidgetHit> _hits = [];
    private readonly List<WidgetDrawItem> _drawn = [];
    private readonly List<int> _plainHits = [];
    private HeadlessHost _host = null!;
    private Vector4[] _plainRects = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", world =>
        {
            var canvas = world.CreateObject("canvas").AddComponent<Canvas>();
            for (var p = 0; p < Panels; p++)
            {
                // All panels share one rectangle at the origin, so they overlap fully and a
                // button's offset within its panel equals its offset in the canvas.
                var panel = Rect(world.CreateObject("panel " + p, canvas.Object), 0, 0, 1920, 300);
                panel.Object.AddComponent<Image>();
                for (var b = 0; b < ButtonsPerPanel; b++)
                {
                    var button = Rect(world.CreateObject("button " + b, panel.Object), b * 96, 100, 90, 90);
                    button.Object.AddComponent<Image>();
                    button.Object.AddComponent<Button>();
                    world.CreateObject("label", button.Object).AddComponent<TextLabel>().Text = "item";
                }
            }
        }));
        _host.Start();
        _host.Step();

        var rects = new List<Vector4>();
        for (var p = 0; p < Panels; p++)
        {
            rects.Add(new Vector4(0, 0, 1920, 300));
            for (var b = 0; b < ButtonsPerPanel; b++)
            {
                // Stored as minimum and maximum corners, not position and size: button 5 becomes
                // 480, 100, 570, 190. Change these numbers together with those in the scene above,
                // or the baseline tests another layout.
                rects.Add(new Vector4(b * 96, 100, b * 96 + 90, 190));
            }
        }

        _plainRects = rects.ToArray();
    }

    [Benchmark(Baseline = true)]
    public int BareRectangleLoop()
    {
        _plainHits.Clear();
        var point = new Vector2(500, 150);
        // Runs backwards because later entries lie on top. The point lies in each panel and in its
        // button 5, giving 2 hits per panel, 20 in all.
        for (var i = _plainRects.Length - 1; i >= 0; i--)
        {
            var r = _plainRects[i];
            if (point.X >= r.X && point.X <= r.Z && point.Y >= r.Y && point.Y <= r.W)
            {
                _plainHits.Add(i);
            }
        }

        return _plainHits.Count;
    }

    [Benchmark]
    public int RaycastAllOverToolTab()
    {
        _host.World.Widgets.RaycastAll(new Vector2(500, 150), _hits);
        return _hits.Count;
    }

    /// <summary>
    /// At y 900 the point is beyond the panels, which end at 300, so no rectangle contains it.
    /// </summary>
    [Benchmark]
    public bool PointerOverWidgetMiss() => _host.World.Widgets.IsOverWidget(new Vector2(500, 900));

    [Benchmark]
    public int DrawListOfToolTab()
    {
        _host.World.Widgets.CollectDrawList(_drawn);
        return _drawn.Count;
    }

    private static WidgetRect Rect(Engine.Core.SceneObject obj, float x, float y, float width, float height)
    {
        var rect = obj.AddComponent<WidgetRect>();
        // With both anchors and the pivot at zero, the position places the lower-left corner and
        // the size is not stretched by the parent.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.Size = new Vector2(width, height);
        return rect;
    }
}
