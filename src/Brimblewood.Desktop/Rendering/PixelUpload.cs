using Brimblewood.Engine.Imaging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture = Brimblewood.Engine.Imaging.Texture;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Turns a picture's pixels (straight alpha, three or four bytes) into what the
/// card blends: four bytes with premultiplied alpha, optionally with a border
/// copied from the picture's edge. Large pictures (the backdrops) are converted
/// in bands on several cores; every band writes its own rows, so the result is
/// the same however the work is shared. One scratch buffer serves every upload.
/// </summary>
internal sealed class PixelUpload
{
    /// <summary>Below this many pixels one core is quicker than handing out the work.</summary>
    private const int ParallelPixels = 1 << 19;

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

        var scratch = _scratch;
        if (source.Width * source.Height < ParallelPixels)
        {
            ConvertRows(source, scratch, gutter, 0, source.Height);
        }
        else
        {
            const int band = 64;
            Parallel.For(0, (source.Height + band - 1) / band, b => ConvertRows(source, scratch, gutter, b * band, Math.Min(source.Height, (b + 1) * band)));
        }

        // The gutter rows above and below repeat the picture's first and last rows.
        var rowBytes = width * 4;
        for (var row = 0; row < gutter; row++)
        {
            Array.Copy(scratch, gutter * rowBytes, scratch, row * rowBytes, rowBytes);
            Array.Copy(scratch, (gutter + source.Height - 1) * rowBytes, scratch, (gutter + source.Height + row) * rowBytes, rowBytes);
        }

        target.SetData(0, new Rectangle(x - gutter, y - gutter, width, height), scratch, 0, length);
    }

    private static void ConvertRows(Texture source, byte[] scratch, int gutter, int firstRow, int endRow)
    {
        var pixels = source.Pixels;
        var bpp = source.BytesPerPixel;
        var width = source.Width + 2 * gutter;
        for (var row = firstRow; row < endRow; row++)
        {
            var from = row * source.Width * bpp;
            var to = ((row + gutter) * width + gutter) * 4;
            if (bpp == 4)
            {
                for (var column = 0; column < source.Width; column++, from += 4, to += 4)
                {
                    var a = pixels[from + 3];
                    if (a == 255)
                    {
                        scratch[to] = pixels[from];
                        scratch[to + 1] = pixels[from + 1];
                        scratch[to + 2] = pixels[from + 2];
                    }
                    else
                    {
                        scratch[to] = Premultiply(pixels[from], a);
                        scratch[to + 1] = Premultiply(pixels[from + 1], a);
                        scratch[to + 2] = Premultiply(pixels[from + 2], a);
                    }

                    scratch[to + 3] = a;
                }
            }
            else
            {
                for (var column = 0; column < source.Width; column++, from += 3, to += 4)
                {
                    scratch[to] = pixels[from];
                    scratch[to + 1] = pixels[from + 1];
                    scratch[to + 2] = pixels[from + 2];
                    scratch[to + 3] = 255;
                }
            }

            // The gutter columns left and right repeat the row's first and last pixels.
            var start = (row + gutter) * width * 4;
            for (var g = 0; g < gutter; g++)
            {
                Array.Copy(scratch, start + gutter * 4, scratch, start + g * 4, 4);
                Array.Copy(scratch, start + (gutter + source.Width - 1) * 4, scratch, start + (gutter + source.Width + g) * 4, 4);
            }
        }
    }

    /// <summary>Rounded, so colours stay as close to the art as eight bits allow.</summary>
    private static byte Premultiply(byte c, byte a) => (byte)((c * a + 127) / 255);
}
