using System.Globalization;
using Brimblewood.Engine.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Bench.Window;

/// <summary>
/// The memory baseline: the window framework alone drawing what the game's rooms
/// show, one room after another, from the lists the benchmark wrote (see
/// VisibleSprites in the benchmark program): the same pictures at the same
/// places and sizes, small ones packed into atlas pages as the game packs them
/// (<see cref="BareAtlas"/>), large ones (surfaces) as a texture of their own at
/// the design size with its smaller copies, as the game keeps them in this
/// window. Decoded pixels go once uploaded, and a room's textures go before the
/// next room's are made. After each room has been drawn for a while it prints
/// "room NAME peak KIB", the process's peak resident size so far, and at the end quits.
/// </summary>
internal sealed class BareRoom : Game
{
    private const int FramesPerRoom = 60;

    private readonly string[] _lists;
    private readonly SamplerState _nearestCopy = new()
    {
        Filter = TextureFilter.LinearMipPoint,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    private readonly List<Texture2D> _own = [];
    private SpriteBatch? _batch;
    private BareAtlas? _atlas;
    private (Texture2D Texture, Rectangle Source, Vector2 At, Vector2 Scale, SpriteEffects Effects)[] _draws = [];
    private int _room = -1;
    private int _frames;

    public BareRoom(string[] lists)
    {
        _lists = lists;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = BenchScene.WindowWidth,
            PreferredBackBufferHeight = BenchScene.WindowHeight,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent() => _batch = new SpriteBatch(GraphicsDevice);

    protected override void UnloadContent()
    {
        Free();
        _nearestCopy.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_room < 0 || _frames >= FramesPerRoom)
        {
            if (_room >= 0)
            {
                Console.Out.WriteLine($"room {Path.GetFileNameWithoutExtension(_lists[_room])} peak {FrameRequests.PeakResidentKib().ToString(CultureInfo.InvariantCulture)}");
                Console.Out.Flush();
            }

            if (++_room >= _lists.Length)
            {
                Exit();
                return;
            }

            Free();
            Load(_lists[_room]);
            _frames = 0;
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0xF4, 0xEF, 0xE8));
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, _nearestCopy);
        foreach (var (texture, source, at, scale, effects) in _draws)
        {
            _batch.Draw(texture, at, source, Color.White, 0, Vector2.Zero, scale, effects, 0);
        }

        _batch.End();
        base.Draw(gameTime);
        _frames++;
    }

    private void Load(string listFile)
    {
        var assets = AssetLocator.Find() ?? throw new DirectoryNotFoundException("The assets folder was not found.");
        var lines = File.ReadAllLines(listFile).Where(l => l.Length > 0).Select(l => l.Split(' ')).ToList();
        var pictures = lines.Select(l => l[0]).Distinct(StringComparer.Ordinal).ToList();

        // Pictures too large for half a page get a texture of their own, as the game's painter gives them.
        var large = pictures.Where(p => !FitsPage(Path.Combine(assets, p))).ToList();
        var small = pictures.Except(large, StringComparer.Ordinal).ToList();
        _atlas = new BareAtlas(GraphicsDevice);
        var packed = _atlas.Pack([.. small.Select(p => Path.Combine(assets, p))]);
        var where = new Dictionary<string, (Texture2D Texture, Point Origin, float Scale)>(StringComparer.Ordinal);
        for (var i = 0; i < small.Count; i++)
        {
            where[small[i]] = (packed[i].Page, packed[i].Source.Location, 1);
        }

        foreach (var picture in large)
        {
            var texture = HalfSize(Path.Combine(assets, picture));
            _own.Add(texture);
            where[picture] = (texture, Point.Zero, 0.5f);
        }

        var toWindow = BenchScene.WindowWidth / 1920f;
        _draws = [.. lines.Select(l =>
        {
            var v = l.Skip(1).Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            var (texture, origin, scale) = where[l[0]];
            var source = new Rectangle(origin.X + (int)(v[0] * scale), origin.Y + (int)(v[1] * scale), (int)(v[2] * scale), (int)(v[3] * scale));
            var (left, top) = (Math.Min(v[4], v[6]), Math.Min(v[5], v[11]));
            var (width, height) = (Math.Abs(v[6] - v[4]), Math.Abs(v[11] - v[5]));
            var effects = (v[6] < v[4] ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (v[11] < v[5] ? SpriteEffects.FlipVertically : SpriteEffects.None);
            var size = new Vector2(Math.Max(1, source.Width), Math.Max(1, source.Height));
            return (texture, source, new Vector2(left, top) * toWindow, new Vector2(width, height) * toWindow / size, effects);
        })];
    }

    private static bool FitsPage(string file)
    {
        using var stream = File.OpenRead(file);
        var info = StbImageSharp.ImageInfo.FromStream(stream)!.Value;
        static int Block(int side) => (side + 16 + 15) / 16 * 16;
        return Block(info.Width) <= 2048 && Block(info.Height) <= 2048;
    }

    /// <summary>The picture at half its size, the design size, with every smaller copy: decoded, halved, uploaded, let go.</summary>
    private Texture2D HalfSize(string file)
    {
        var image = BareAtlas.Decode(file);
        var (width, height) = (Math.Max(1, image.Width >> 1), Math.Max(1, image.Height >> 1));
        var level = BareAtlas.Halve(image.Data, image.Width, image.Height, width, height);
        var texture = new Texture2D(GraphicsDevice, width, height, mipmap: true, SurfaceFormat.Color);
        for (var l = 0; l < texture.LevelCount; l++)
        {
            texture.SetData(l, null, level, 0, level.Length);
            var (smallerWidth, smallerHeight) = (Math.Max(1, width >> 1), Math.Max(1, height >> 1));
            level = BareAtlas.Halve(level, width, height, smallerWidth, smallerHeight);
            (width, height) = (smallerWidth, smallerHeight);
        }

        return texture;
    }

    private void Free()
    {
        _atlas?.Dispose();
        _atlas = null;
        foreach (var texture in _own)
        {
            texture.Dispose();
        }

        _own.Clear();
        _draws = [];
    }
}
