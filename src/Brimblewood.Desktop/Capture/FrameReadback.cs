using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Services;
using Microsoft.Xna.Framework.Graphics;
using Texture = Brimblewood.Engine.Imaging.Texture;

namespace Brimblewood.Desktop.Capture;

/// <summary>
/// The screen capture of the window: it reads the last drawn design picture
/// back from the card (once per drawn frame, however many copies the game asks
/// for) and copies the asked-for part into the game's texture. Before the first
/// frame has been drawn there is nothing to copy and the texture is left as it is.
/// </summary>
public sealed class FrameReadback : IScreenCapture
{
    private RenderTarget2D? _target;
    private byte[] _pixels = [];
    private int _drawn;
    private int _read = -1;

    /// <summary>Width and height of the picture being read, once a frame has been drawn.</summary>
    public int Width => _target?.Width ?? 0;

    public int Height => _target?.Height ?? 0;

    /// <summary>Called by the painter after each frame has been drawn into <paramref name="target"/>.</summary>
    internal void FrameDrawn(RenderTarget2D target)
    {
        _target = target;
        _drawn++;
    }

    public void CopyFrame(int x, int y, int width, int height, Texture destination, int destinationX = 0, int destinationY = 0)
    {
        var pixels = Pixels();
        var frameWidth = Width;
        var frameHeight = Height;
        var bpp = destination.BytesPerPixel;
        for (var row = 0; row < height; row++)
        {
            var sourceRow = y + row;
            var destinationRow = destinationY + row;
            if (sourceRow < 0 || sourceRow >= frameHeight || destinationRow < 0 || destinationRow >= destination.Height)
            {
                continue;
            }

            // Both count rows from the bottom here; the card's pixels and the texture's store rows from the top.
            var from = (frameHeight - 1 - sourceRow) * frameWidth * 4;
            var to = (destination.Height - 1 - destinationRow) * destination.Width * bpp;
            for (var column = 0; column < width; column++)
            {
                var sx = x + column;
                var dx = destinationX + column;
                if (sx < 0 || sx >= frameWidth || dx < 0 || dx >= destination.Width)
                {
                    continue;
                }

                var i = from + sx * 4;
                var o = to + dx * bpp;
                destination.Pixels[o] = pixels[i];
                destination.Pixels[o + 1] = pixels[i + 1];
                destination.Pixels[o + 2] = pixels[i + 2];
                if (bpp == 4)
                {
                    destination.Pixels[o + 3] = 255;
                }
            }
        }

        destination.MarkChanged();
    }

    /// <summary>The whole last frame as an opaque picture, rows from the top: what --screenshot writes.</summary>
    public Texture? LastFrame()
    {
        if (_target is null)
        {
            return null;
        }

        var pixels = Pixels();
        var copy = new byte[Width * Height * 4];
        Array.Copy(pixels, copy, copy.Length);
        for (var i = 3; i < copy.Length; i += 4)
        {
            copy[i] = 255;
        }

        return new Texture("Screenshot", Width, Height, PixelFormat.Rgba32, copy);
    }

    private byte[] Pixels()
    {
        if (_target is not { } target)
        {
            return _pixels;
        }

        if (_read != _drawn)
        {
            var length = target.Width * target.Height * 4;
            if (_pixels.Length != length)
            {
                _pixels = new byte[length];
            }

            target.GetData(_pixels);
            _read = _drawn;
        }

        return _pixels;
    }
}
