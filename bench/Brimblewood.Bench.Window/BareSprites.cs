using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Bench.Window;

/// <summary>
/// The frame-rate baseline: N sprites drawn with the window framework's own
/// sprite batch, far to near, each picture its own texture loaded by the
/// framework, scaled from world units into the window as the game's room is.
/// </summary>
internal sealed class BareSprites : Game
{
    private readonly string[] _files;
    private readonly int _count;
    private readonly FrameRequests _requests = new();
    private Texture2D[] _textures = [];
    private (Texture2D Texture, Vector2 Centre)[] _sprites = [];
    private SpriteBatch? _batch;

    public BareSprites(string[] files, int count)
    {
        _files = files;
        _count = count;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = BenchScene.WindowWidth,
            PreferredBackBufferHeight = BenchScene.WindowHeight,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _textures = _files.Select(f =>
        {
            using var stream = File.OpenRead(f);
            return Texture2D.FromStream(GraphicsDevice, stream, DefaultColorProcessors.PremultiplyAlpha);
        }).ToArray();

        // Already far to near, as a room's draw list is.
        _sprites = Enumerable.Range(0, _count)
            .Select(i => (i, BenchScene.Place(i)))
            .OrderByDescending(p => p.Item2.Depth)
            .Select(p => (_textures[p.i % _textures.Length], new Vector2(p.Item2.Centre.X, p.Item2.Centre.Y)))
            .ToArray();
        FrameRequests.Ready();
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
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        foreach (var (texture, centre) in _sprites)
        {
            var at = new Vector2(centre.X * pixelsPerUnit, BenchScene.WindowHeight - centre.Y * pixelsPerUnit);
            _batch.Draw(texture, at, null, Color.White, 0, new Vector2(texture.Width / 2f, texture.Height / 2f), artScale, SpriteEffects.None, 0);
        }

        _batch.End();
        base.Draw(gameTime);
        _requests.FrameShown();
    }
}
