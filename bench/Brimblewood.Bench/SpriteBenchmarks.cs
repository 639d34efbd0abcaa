using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using StbImageSharp;

namespace Brimblewood.Bench;

/// <summary>
/// Walking a room's sprites far to near, as the host does every frame: idle,
/// and with one held item changing depth every frame. Both sides keep last
/// frame's order: the baseline walks a plain array of the same items in that
/// order, reads each one's depth afresh, counts those out of place and moves
/// them back by insertion, then hands out the drawables, as the engine's list must.
/// </summary>
[MemoryDiagnoser]
public class DrawOrderBenchmarks
{
    private HeadlessHost _host = null!;
    private SpriteDrawList _list = null!;
    private Transform _held = null!;
    private PlainSprite[] _plainOrder = null!;
    private PlainSprite[] _plainDrawables = null!;
    private PlainSprite _plainHeld = null!;
    private float _z;
    private float _plainZ;

    [Params(1000, 5000)]
    public int Items;

    [GlobalSetup]
    public void Setup()
    {
        var sprite = new Sprite("item", Texture.Filled("item", 4, 4, PixelFormat.Rgba32, 255, 255, 255));
        _host = new HeadlessHost(new SceneList().Add("Bench", world =>
        {
            for (var i = 0; i < Items; i++)
            {
                var item = world.CreateObject("item " + i);
                item.Transform.Position = new Vector3(i % 19, i % 10, -(i % 300));
                item.AddComponent<SpriteRenderer>().Sprite = sprite;
            }
        }));
        _host.Start();
        _host.Step();
        _list = _host.World.DrawList;
        _held = _host.World.Objects[Items / 2].Transform;
        var plain = Enumerable.Range(0, Items).Select(i => new PlainSprite { Z = -(i % 300), Order = i }).ToArray();
        _plainHeld = plain[Items / 2];
        _plainOrder = plain.OrderBy(p => p, PlainSprite.FarToNear).ToArray();
        _plainDrawables = new PlainSprite[Items];
    }

    [Benchmark(Baseline = true)]
    public PlainSprite BareWalkIdle() => BareWalk();

    [Benchmark]
    public SpriteRenderer WalkIdleRoom() => _list.InDrawOrder()[^1];

    [Benchmark]
    public PlainSprite BareWalkWithOneItemChangingDepth()
    {
        _plainZ = _plainZ < -400 ? 0 : _plainZ - 1;
        _plainHeld.Z = _plainZ;
        return BareWalk();
    }

    [Benchmark]
    public SpriteRenderer WalkWithOneItemChangingDepth()
    {
        _z = _z < -400 ? 0 : _z - 1;
        _held.Position = new Vector3(9, 6, _z);
        return _list.InDrawOrder()[^1];
    }

    private PlainSprite BareWalk()
    {
        var order = _plainOrder;
        var outOfPlace = 0;
        for (var i = 1; i < order.Length; i++)
        {
            if (PlainSprite.FarToNear.Compare(order[i - 1], order[i]) > 0)
            {
                outOfPlace++;
            }
        }

        if (outOfPlace > 0)
        {
            for (var i = 1; i < order.Length; i++)
            {
                var item = order[i];
                var j = i - 1;
                while (j >= 0 && PlainSprite.FarToNear.Compare(order[j], item) > 0)
                {
                    order[j + 1] = order[j];
                    j--;
                }

                order[j + 1] = item;
            }
        }

        Array.Copy(order, _plainDrawables, order.Length);
        return _plainDrawables[^1];
    }

    public sealed class PlainSprite
    {
        public static readonly Comparer<PlainSprite> FarToNear = Comparer<PlainSprite>.Create(static (a, b) => a.Z != b.Z ? b.Z.CompareTo(a.Z) : a.Order.CompareTo(b.Order));

        public float Z;
        public int Order;
    }
}

/// <summary>
/// Reading a picture: the general decoder alone as the baseline, against the
/// game's decode, which checks the file's structure first and unpacks 8-bit
/// RGB and RGBA rows itself. The pictures: a generated 1024² RGBA one of soft
/// gradients with grain, and the loading screen's 3840 × 2160 backdrop.
/// </summary>
[MemoryDiagnoser]
public class PngDecodeBenchmarks
{
    private byte[] _file = null!;
    private ColorComponents _components;

    [Params("gradient", "screens/splash.png")]
    public string Picture = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Picture != "gradient")
        {
            _file = File.ReadAllBytes(Path.Combine(Brimblewood.Engine.Services.AssetLocator.Find()!, Picture));
            _components = PngCodec.Decode(_file, Picture).Format == PixelFormat.Rgba32 ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue;
            return;
        }

        _file = PngCodec.Encode(BenchPictures.Gradient());
        _components = ColorComponents.RedGreenBlueAlpha;
    }

    [Benchmark(Baseline = true)]
    public int GeneralDecoder() => ImageResult.FromMemory(_file, _components).Width;

    [Benchmark]
    public int GameDecode() => PngCodec.Decode(_file, "picture").Width;
}
