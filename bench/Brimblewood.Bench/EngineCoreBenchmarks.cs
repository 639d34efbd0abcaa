/*
 * Measures two engine costs against plain C# baselines: ticking many components and copying an
 * object tree. In both classes Setup builds a headless host with a single scene and starts it, and
 * the engine benchmarks then step that same host, so world state carries over from one call to the
 * next. The tick counts simply keep growing, while the copy benchmark destroys what it made before
 * it steps.
 */
using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Scenes;

namespace Brimblewood.Bench;

/// <summary>
/// The cost of one frame's ticks over 1,000 components, against a bare loop of
/// virtual calls over 1,000 plain objects doing the same work.
/// </summary>
[MemoryDiagnoser]
public class TickBenchmarks
{
    private const int Count = 1000;
    private HeadlessHost _host = null!;
    private PlainTicker[] _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", world =>
        {
            for (var i = 0; i < Count; i++)
            {
                world.CreateObject("item " + i).AddComponent<CountingTicker>();
            }
        }));
        _host.Start();
        // One frame runs here so that the first frame's work stays out of the measured ones.
        _host.Step();
        // ToArray creates the objects now; a lazy sequence would build new ones inside the timed
        // loop.
        _plain = Enumerable.Range(0, Count).Select(_ => new PlainTicker()).ToArray();
    }

    [Benchmark(Baseline = true)]
    public void BareVirtualLoop()
    {
        foreach (var ticker in _plain)
        {
            ticker.Tick();
        }
    }

    [Benchmark]
    public void WorldFrameWithThousandTickers() => _host.Step();

    public sealed class CountingTicker : Component
    {
        public int Ticks;

        protected override void OnTick() => Ticks++;
    }

    public class PlainTicker
    {
        public int Ticks;

        public virtual void Tick() => Ticks++;
    }
}

/// <summary>
/// Copying a 20-object template with a few components each, against building
/// the same tree of plain objects by hand.
/// </summary>
[MemoryDiagnoser]
public class TemplateCopyBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneObject _template = null!;
    private PlainNode _plainTemplate = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", _ => { }));
        _host.Start();
        var world = _host.World;
        _template = world.CreateTemplate("item");
        var holder = _template.AddComponent<Holder>();
        // Starts at 1 because the template itself is the first of the twenty objects, which leaves
        // 19 parts.
        for (var i = 1; i < 20; i++)
        {
            var child = world.CreateObject("part " + i, _template);
            child.AddComponent<Holder>().Target = _template;
            holder.Parts.Add(child);
        }

        _plainTemplate = new PlainNode("item");
        for (var i = 1; i < 20; i++)
        {
            _plainTemplate.Children.Add(new PlainNode("part " + i) { Target = _plainTemplate });
        }
    }

    [Benchmark(Baseline = true)]
    public PlainNode BareHandCopy() => _plainTemplate.Copy(null);

    /// <summary>A copy, its destruction and the frame that carries it out (see <see cref="EmptyFrame"/> for the frame alone).</summary>
    [Benchmark]
    public SceneObject CopyTwentyObjectTemplate()
    {
        var copy = _host.World.CreateFrom(_template);
        _host.World.Destroy(copy);
        // Without this step the destroyed copies would pile up from call to call, and later calls
        // would run in a larger world.
        _host.Step();
        return copy;
    }

    [Benchmark]
    public void EmptyFrame() => _host.Step();

    public sealed class Holder : Component
    {
        public SceneObject? Target;
        public List<SceneObject> Parts = [];
        public float Speed = 1.5f;
        public string Label = "label";
    }

    public sealed class PlainNode(string name)
    {
        public string Name = name;
        public PlainNode? Target;
        public List<PlainNode> Children = [];
        public float Speed = 1.5f;

        public PlainNode Copy(PlainNode? root)
        {
            var copy = new PlainNode(Name) { Speed = Speed };
            // Only the outermost call passes null, so its copy becomes the root that the recursion
            // hands down to every descendant.
            root ??= copy;
            // A non-null target becomes the new root whichever node it named, which suits this
            // tree because Setup points all 19 parts at the root and leaves the root's own target
            // null.
            copy.Target = Target is null ? null : root;
            foreach (var child in Children)
            {
                copy.Children.Add(child.Copy(root));
            }

            return copy;
        }
    }
}
