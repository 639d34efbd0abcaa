using Brimblewood.Engine.Imaging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture = Brimblewood.Engine.Imaging.Texture;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Turns a picture's pixels (straight alpha, three or four bytes) into what the
/// card blends: four bytes with premultiplied alpha, optionally with a border
/// copied from the picture's edge. One scratch buffer serves every upload.
/// </summary>
internal sealed class PixelUpload
{
    private byte[] _scratch = [];

    /// <summary>Writes the picture with a <paramref name="gutter"/> of edge pixels into the card texture at (x, y) of its top-left pixel.</summary>
    public void Upload(Texture source, Texture2D target, int x, int y, int gutter)
    {
        var width = source.Width + 2 * gutter;
        var height = source.Height + 2 * gutter;
        var length = width * height * 4;
        if (_scratch.Length < length)
        {
            _scratch = new byte[length];
        }

        var pixels = source.Pixels;
        var bpp = source.BytesPerPixel;
        for (var row = 0; row < height; row++)
        {
            var sy = Math.Clamp(row - gutter, 0, source.Height - 1);
            var from = sy * source.Width * bpp;
            var to = row * width * 4;
            for (var column = 0; column < width; column++)
            {
                var i = from + Math.Clamp(column - gutter, 0, source.Width - 1) * bpp;
                var o = to + column * 4;
                var a = bpp == 4 ? pixels[i + 3] : (byte)255;
                _scratch[o] = Premultiply(pixels[i], a);
                _scratch[o + 1] = Premultiply(pixels[i + 1], a);
                _scratch[o + 2] = Premultiply(pixels[i + 2], a);
                _scratch[o + 3] = a;
            }
        }

        target.SetData(0, new Rectangle(x - gutter, y - gutter, width, height), _scratch, 0, length);
    }

    /// <summary>Rounded, so a fully opaque pixel keeps its colour exactly.</summary>
    private static byte Premultiply(byte c, byte a) => a == 255 ? c : (byte)((c * a + 127) / 255);
}
