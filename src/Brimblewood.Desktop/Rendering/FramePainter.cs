using Brimblewood.Desktop.Capture;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Draws each frame of the game into an offscreen design picture of
/// 1920 × 1080 (the engine's screen), then shows that picture letterboxed in
/// the window. Drawing into a picture of its own keeps what the game captures
/// and what --screenshot writes independent of the window's size.
/// </summary>
internal sealed class FramePainter : IDisposable
{
    /// <summary>What shows where nothing is drawn: the warm paper colour of the game's screens.</summary>
    public static readonly Color Backdrop = new(0xF4, 0xEF, 0xE8);

    private readonly GraphicsDevice _device;
    private readonly World _world;
    private readonly FrameReadback _readback;
    private readonly RenderTarget2D _target;
    private readonly QuadBatch _batch;
    private readonly GpuTextures _textures;
    private readonly GlowMasks _glows;
    private readonly FontLibrary _fonts;
    private readonly Texture2D _white;
    private readonly WorldPainter _worldPainter;
    private readonly WidgetPainter _widgetPainter;
    private readonly SpriteBatch _present;

    public FramePainter(GraphicsDevice device, World world, FrameReadback readback)
    {
        _device = device;
        _world = world;
        _readback = readback;
        _target = new RenderTarget2D(device, Screen.DesignWidth, Screen.DesignHeight, mipMap: false,
            SurfaceFormat.Color, DepthFormat.None, preferredMultiSampleCount: 0, RenderTargetUsage.PreserveContents);
        _batch = new QuadBatch(device);
        _textures = new GpuTextures(device, world);
        _glows = new GlowMasks(device);
        _fonts = new FontLibrary(world.Services.Assets, world.Log);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Color.White]);
        _worldPainter = new WorldPainter(world, _batch, _textures, _glows, _white);
        _widgetPainter = new WidgetPainter(world, _batch, _textures, new TextPainter(device, _batch, _fonts), _white);
        _present = new SpriteBatch(device);
    }

    /// <summary>Draw calls of the last frame's design picture.</summary>
    public int LastDrawCalls { get; private set; }

    public int AtlasPages => _textures.AtlasPages;

    /// <summary>Draws the design picture of this frame; the world calls it in its drawing phase, with the scene locked.</summary>
    public void PaintFrame()
    {
        var frame = _world.Time.FrameCount;
        _textures.BeginFrame(frame);
        _device.SetRenderTarget(_target);
        _device.Clear(Backdrop);
        _batch.Begin(_target.Width, _target.Height);
        _worldPainter.Paint(_target.Height, frame);
        _widgetPainter.Paint(_target.Width, _target.Height);
        _batch.Flush();
        LastDrawCalls = _batch.DrawCalls;
        _device.SetRenderTarget(null);
        _readback.FrameDrawn(_target);
    }

    /// <summary>Shows the last design picture in the window, as large as fits, with black bars around it.</summary>
    public void Present(int backBufferWidth, int backBufferHeight)
    {
        var box = Letterbox.For(backBufferWidth, backBufferHeight);
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, backBufferWidth, backBufferHeight);
        _device.Clear(Color.Black);
        var exact = MathF.Abs(box.Scale - 1f) < 1e-4f;
        _present.Begin(SpriteSortMode.Deferred, BlendState.Opaque, exact ? SamplerState.PointClamp : SamplerState.LinearClamp,
            DepthStencilState.None, RasterizerState.CullNone);
        _present.Draw(_target, new Rectangle((int)MathF.Round(box.X), (int)MathF.Round(box.Y), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height)), Color.White);
        _present.End();
    }

    public void Dispose()
    {
        _present.Dispose();
        _fonts.Dispose();
        _glows.Dispose();
        _textures.Dispose();
        _batch.Dispose();
        _white.Dispose();
        _target.Dispose();
    }
}
