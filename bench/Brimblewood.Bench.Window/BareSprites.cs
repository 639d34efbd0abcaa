using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Bench.Window;

/// <summary>
/// The frame-rate baseline: N sprites drawn with the window framework's own
/// sprite batch, far to near, from atlas pages packed as the game packs them
/// (same pages, same smaller copies, read from the nearest copy as the game
/// reads them), premultiplied alpha blending, scaled from world units into the
/// window as the game's room is.
/// </summary>
internal sealed class BareSprites : Game
{
    private readonly string[] _files;
    private readonly int _count;
    private readonly FrameRequests _requests = new();
    private readonly WindowPicture _picture;
    private readonly SamplerState _nearestCopy = new()
    {
        Filter = TextureFilter.LinearMipPoint,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    private BareAtlas? _atlas;
    private (Texture2D Page, Rectangle Source, Vector2 Centre)[] _sprites = [];
    private SpriteBatch? _batch;

    public BareSprites(string[] files, int count, string? pictureFile)
    {
        _files = files;
        _count = count;
        _picture = new WindowPicture(pictureFile);
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = BenchScene.WindowWidth,
            PreferredBackBufferHeight = BenchScene.WindowHeight,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;

        // Only one of the two programs on the display has the focus; the framework makes a window without it sleep
        // a while before every frame, which would be timed as drawing.
        InactiveSleepTime = TimeSpan.Zero;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _atlas = new BareAtlas(GraphicsDevice);
        var pictures = _atlas.Pack(_files);

        // Already far to near, as a room's draw list is.
        _sprites = Enumerable.Range(0, _count)
            .Select(i => (i, BenchScene.Place(i)))
            .OrderByDescending(p => p.Item2.Depth)
            .Select(p => (pictures[p.i % pictures.Length].Page, pictures[p.i % pictures.Length].Source, new Vector2(p.Item2.Centre.X, p.Item2.Centre.Y)))
            .ToArray();
        FrameRequests.Ready();
    }

    protected override void UnloadContent()
    {
        _atlas?.Dispose();
        _nearestCopy.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_requests.QuitAsked)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0xF4, 0xEF, 0xE8));

        // World units to window pixels: the room's 19.2 units across the window's width, y up.
        var pixelsPerUnit = BenchScene.WindowWidth / 19.2f;
        var artScale = pixelsPerUnit / 200f;
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, _nearestCopy);
        foreach (var (page, source, centre) in _sprites)
        {
            var at = new Vector2(centre.X * pixelsPerUnit, BenchScene.WindowHeight - centre.Y * pixelsPerUnit);
            _batch.Draw(page, at, source, Color.White, 0, new Vector2(source.Width / 2f, source.Height / 2f), artScale, SpriteEffects.None, 0);
        }

        _batch.End();
        _picture.FrameDrawn(GraphicsDevice);
        base.Draw(gameTime);
        _requests.FrameShown();
    }
}
