using Brimblewood.Engine.Services;
using Microsoft.Xna.Framework.Graphics;
using Texture = Brimblewood.Engine.Imaging.Texture;

namespace Brimblewood.Desktop.Capture;

/// <summary>
/// The screen capture of the window: the frame is drawn once more into a
/// picture of the design size (1920 × 1080, the engine's screen) and read back
/// from the card, once per frame however many copies the game asks for; the
/// asked-for part is copied into the game's texture. Asked in the end of the
/// frame, as the game does, that is the frame just shown. Before the window
/// can draw there is nothing to copy and the texture is left as it is.
/// </summary>
public sealed class FrameReadback : IScreenCapture
{
    private Func<RenderTarget2D>? _paint;
    private byte[] _pixels = [];
    private int _width;
    private int _height;
    private int _frame;
    private int _readFrame = -1;

    /// <summary>Called by the painter once it can draw: <paramref name="paint"/> draws the current frame at the design size.</summary>
    internal void Attach(Func<RenderTarget2D> paint) => _paint = paint;

    /// <summary>Called once a frame, so the next copy draws afresh.</summary>
    internal void NextFrame() => _frame++;

    public void CopyFrame(int x, int y, int width, int height, Texture destination, int destinationX = 0, int destinationY = 0)
    {
        var pixels = Pixels();
        var frameWidth = _width;
        var frameHeight = _height;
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

    private byte[] Pixels()
    {
        if (_paint is null || _readFrame == _frame)
        {
            return _pixels;
        }

        var target = _paint();
        _width = target.Width;
        _height = target.Height;
        var length = _width * _height * 4;
        if (_pixels.Length != length)
        {
            _pixels = new byte[length];
        }

        target.GetData(_pixels);
        _readFrame = _frame;
        return _pixels;
    }
}
