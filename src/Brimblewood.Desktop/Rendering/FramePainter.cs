using Brimblewood.Desktop.Capture;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Draws the game's 1920 × 1080 design picture. Each frame it is drawn straight
/// into the window, letterboxed at the window's own resolution: no offscreen
/// copy to fill and scale every frame, and on a large screen the art's double
/// density shows. When the game captures the frame (a picture of the room,
/// --screenshot) the same frame is drawn once more into a picture of exactly
/// the design size and read back from it.
/// </summary>
internal sealed class FramePainter : IDisposable
{
    /// <summary>What shows where nothing is drawn: the warm paper colour of the game's screens.</summary>
    public static readonly Color Backdrop = new(0xF4, 0xEF, 0xE8);

    private readonly GraphicsDevice _device;
    private readonly World _world;
    private readonly QuadBatch _batch;
    private readonly GpuTextures _textures;
    private readonly GlowMasks _glows;
    private readonly FontLibrary _fonts;
    private readonly Texture2D _white;
    private readonly WorldPainter _worldPainter;
    private readonly WidgetPainter _widgetPainter;
    private readonly FrameReadback _readback;
    private RenderTarget2D? _design;

    public FramePainter(GraphicsDevice device, World world, FrameReadback readback)
    {
        _device = device;
        _world = world;
        _batch = new QuadBatch(device);
        _textures = new GpuTextures(device, world);
        _glows = new GlowMasks(device, _textures.Shapes);
        _fonts = new FontLibrary(world.Services.Assets, world.Log);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Color.White]);
        _worldPainter = new WorldPainter(world, _batch, _textures, _glows, _white);
        _widgetPainter = new WidgetPainter(world, _batch, _textures, new TextPainter(device, _batch, _fonts), _white);
        _readback = readback;
        readback.Attach(PaintDesignPicture);
    }

    /// <summary>
    /// Gets the card ready to draw (its shaders are made on the first draw, the
    /// game's font is read and the first atlas page made) while the starting scene
    /// is still being built elsewhere; it touches nothing of the world.
    /// </summary>
    public void WarmUp()
    {
        _textures.ReservePage();
        _fonts.Get(null);
        _batch.Begin(1, 1, new Rectangle(0, 0, 1, 1));
        _batch.Add(_white, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, Vector2.Zero, Vector2.One, Color.Transparent);
        _batch.Flush();
    }

    /// <summary>The starting scene's art converted ahead on workers, for the first frame to write.</summary>
    public void Adopt(ConvertedAhead converted) => _textures.Adopt(converted);

    /// <summary>Draw calls of the last picture drawn.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Where the picture sits in the window now.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>Draws this frame into the window; the world calls it in its drawing phase, with the scene locked.</summary>
    public void PaintFrame()
    {
        var parameters = _device.PresentationParameters;
        var width = parameters.BackBufferWidth;
        var height = parameters.BackBufferHeight;
        Letterbox = Letterbox.For(width, height);
        var box = Letterbox;
        _textures.BeginFrame(_world.Time.FrameCount, box.Scale);
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, width, height);
        _device.Clear(Backdrop);
        var left = (int)MathF.Round(box.X);
        var top = (int)MathF.Round(box.Y);
        var viewport = new Rectangle(left, top, Math.Max(1, (int)MathF.Round(box.X + box.Width) - left), Math.Max(1, (int)MathF.Round(box.Y + box.Height) - top));
        Paint(viewport, box.Scale);
        PaintBars(width, height, viewport);
        _readback.NextFrame();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _glows.Dispose();
        _textures.Dispose();
        _batch.Dispose();
        _white.Dispose();
        _design?.Dispose();
    }

    /// <summary>The frame as it is now, drawn into a picture of the design size, for reading back.</summary>
    private RenderTarget2D PaintDesignPicture()
    {
        _design ??= new RenderTarget2D(_device, Screen.DesignWidth, Screen.DesignHeight, mipMap: false,
            SurfaceFormat.Color, DepthFormat.None, preferredMultiSampleCount: 0, RenderTargetUsage.PreserveContents);
        _textures.BeginFrame(_world.Time.FrameCount);
        _device.SetRenderTarget(_design);
        _device.Clear(Backdrop);
        Paint(new Rectangle(0, 0, Screen.DesignWidth, Screen.DesignHeight), 1f);
        _device.SetRenderTarget(null);
        return _design;
    }

    /// <summary>Black bars on the sides of the window the picture leaves free; the window was cleared to the backdrop.</summary>
    private void PaintBars(int width, int height, Rectangle picture)
    {
        if (picture.X <= 0 && picture.Y <= 0 && picture.Right >= width && picture.Bottom >= height)
        {
            return;
        }

        _batch.Begin(width, height, new Rectangle(0, 0, width, height));
        Bar(0, 0, width, picture.Y);
        Bar(0, picture.Bottom, width, height);
        Bar(0, picture.Y, picture.X, picture.Bottom);
        Bar(picture.Right, picture.Y, width, picture.Bottom);
        _batch.Flush();
    }

    private void Bar(float left, float top, float right, float bottom)
    {
        if (right > left && bottom > top)
        {
            _batch.Add(_white, new Vector2(left, top), new Vector2(right, top), new Vector2(right, bottom), new Vector2(left, bottom), Vector2.Zero, Vector2.One, Color.Black);
        }
    }

    private void Paint(Rectangle viewport, float detail)
    {
        const int width = Screen.DesignWidth;
        const int height = Screen.DesignHeight;
        _batch.Begin(width, height, viewport);
        _worldPainter.Paint(height, _world.Time.FrameCount);
        _widgetPainter.Paint(width, height, detail);
        _batch.Flush();
        LastDrawCalls = _batch.DrawCalls;
    }
}
