using Microsoft.Xna.Framework;
using Texture = Brimblewood.Engine.Imaging.Texture;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Turns a picture's pixels (straight alpha, three or four bytes) into what the
/// card blends: four bytes with premultiplied alpha, surrounded by copies of its
/// edge out to the block it was given, followed by its smaller copies (each
/// pixel the mean of four, which premultiplied colours allow). Large pictures
/// (the backdrops) are converted and halved in bands on several cores; every
/// band writes its own rows, so the result is the same however the work is shared.
/// The work is done apart from the card (on a worker, ahead of the frame that
/// needs it); <see cref="PreparedPicture"/> writes the result.
/// </summary>
internal static class PixelUpload
{
    /// <summary>Below this many pixels one core is quicker than handing out the work.</summary>
    private const int ParallelPixels = 1 << 19;

    /// <summary>
    /// Converts the picture for a card texture with its top-left pixel at (x, y):
    /// a block of <paramref name="blockWidth"/> × <paramref name="blockHeight"/>
    /// starting <paramref name="gutter"/> pixels above and left of it, and its
    /// first <paramref name="levels"/> sizes (1: the full size only). The sizes
    /// before <paramref name="firstLevel"/> are made (each smaller copy comes from
    /// the one before) but not kept: a picture never shown that large is written
    /// from its first kept size on, as level 0 of a smaller texture. Touches no
    /// card state, so it may run on a worker.
    /// </summary>
    public static PreparedPicture Prepare(Texture source, int x, int y, int gutter, int blockWidth, int blockHeight, int levels, int firstLevel = 0)
    {
        var left = x - gutter;
        var top = y - gutter;
        var kept = new List<PreparedPicture.Level>();
        byte[] level;
        int width, height, l;
        if (firstLevel == 0)
        {
            (level, width, height) = (Convert(source, gutter, blockWidth, blockHeight), blockWidth, blockHeight);
            kept.Add(new PreparedPicture.Level(0, new Rectangle(left, top, width, height), level));
            l = 1;
        }
        else
        {
            // A picture never shown at full size is halved as it is converted, so its full size is never held.
            (level, width, height) = (ConvertHalved(source, gutter, blockWidth, blockHeight), Math.Max(1, blockWidth >> 1), Math.Max(1, blockHeight >> 1));
            if (firstLevel == 1)
            {
                kept.Add(new PreparedPicture.Level(0, new Rectangle(left >> 1, top >> 1, width, height), level));
            }

            l = 2;
        }

        for (; l < levels; l++)
        {
            var smallerWidth = Math.Max(1, width >> 1);
            var smallerHeight = Math.Max(1, height >> 1);
            var smaller = new byte[smallerWidth * smallerHeight * 4];
            Halve(level, width, height, smaller, smallerWidth, smallerHeight);
            level = smaller;
            width = smallerWidth;
            height = smallerHeight;
            if (l >= firstLevel)
            {
                kept.Add(new PreparedPicture.Level(l - firstLevel, new Rectangle(left >> l, top >> l, width, height), level));
            }
        }

        return new PreparedPicture(kept, new Rectangle(left >> (levels - 1), top >> (levels - 1), width, height), level);
    }

    /// <summary>The block at full size.</summary>
    private static byte[] Convert(Texture source, int gutter, int blockWidth, int blockHeight)
    {
        var block = new byte[blockWidth * blockHeight * 4];
        if (source.Width * source.Height < ParallelPixels)
        {
            ConvertRows(source, block, gutter, blockWidth, 0, blockHeight, 0);
        }
        else
        {
            const int band = 64;
            Parallel.For(0, (blockHeight + band - 1) / band, b => ConvertRows(source, block, gutter, blockWidth, b * band, Math.Min(blockHeight, (b + 1) * band), 0));
        }

        return block;
    }

    /// <summary>
    /// The block's next smaller copy, the same bytes as halving <see cref="Convert"/>'s
    /// result, made band by band from a few converted rows at a time.
    /// </summary>
    private static byte[] ConvertHalved(Texture source, int gutter, int blockWidth, int blockHeight)
    {
        var smallerWidth = Math.Max(1, blockWidth >> 1);
        var smallerHeight = Math.Max(1, blockHeight >> 1);
        var smaller = new byte[smallerWidth * smallerHeight * 4];
        const int band = 32;
        var bands = (smallerHeight + band - 1) / band;

        // Each core converts its bands through rows of its own, made once for the whole picture.
        (byte[] Converted, byte[] Halved) Rows() => (new byte[blockWidth * 2 * band * 4], new byte[smallerWidth * band * 4]);
        (byte[] Converted, byte[] Halved) HalveBand(int b, (byte[] Converted, byte[] Halved) rows)
        {
            var firstRow = b * band;
            var endRow = Math.Min(smallerHeight, firstRow + band);
            var fromRow = 2 * firstRow;
            var count = Math.Min(blockHeight, 2 * endRow) - fromRow;
            ConvertRows(source, rows.Converted, gutter, blockWidth, fromRow, fromRow + count, fromRow);
            HalveRows(rows.Converted, blockWidth, count, rows.Halved, smallerWidth, 0, endRow - firstRow);
            Array.Copy(rows.Halved, 0, smaller, firstRow * smallerWidth * 4, smallerWidth * (endRow - firstRow) * 4);
            return rows;
        }

        if (source.Width * source.Height < ParallelPixels)
        {
            var rows = Rows();
            for (var b = 0; b < bands; b++)
            {
                HalveBand(b, rows);
            }
        }
        else
        {
            Parallel.For(0, bands, Rows, (b, _, rows) => HalveBand(b, rows), _ => { });
        }

        return smaller;
    }

    /// <summary>The next smaller copy: each pixel the mean of the (up to) four under it; large ones in bands on several cores.</summary>
    public static void Halve(byte[] from, int width, int height, byte[] to, int smallerWidth, int smallerHeight)
    {
        if (smallerWidth * smallerHeight < ParallelPixels / 4)
        {
            HalveRows(from, width, height, to, smallerWidth, 0, smallerHeight);
            return;
        }

        const int band = 32;
        Parallel.For(0, (smallerHeight + band - 1) / band, b =>
            HalveRows(from, width, height, to, smallerWidth, b * band, Math.Min(smallerHeight, (b + 1) * band)));
    }

    private static void HalveRows(byte[] from, int width, int height, byte[] to, int smallerWidth, int firstRow, int endRow)
    {
        for (var y = firstRow; y < endRow; y++)
        {
            var row0 = Math.Min(2 * y, height - 1) * width;
            var row1 = Math.Min(2 * y + 1, height - 1) * width;
            for (var x = 0; x < smallerWidth; x++)
            {
                var a = (row0 + Math.Min(2 * x, width - 1)) * 4;
                var b = (row0 + Math.Min(2 * x + 1, width - 1)) * 4;
                var c = (row1 + Math.Min(2 * x, width - 1)) * 4;
                var d = (row1 + Math.Min(2 * x + 1, width - 1)) * 4;
                var o = (y * smallerWidth + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    to[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
                }
            }
        }
    }

    /// <summary>Rows of the block: the picture's pixels inside, its nearest edge pixel outside; written from <paramref name="intoRow"/>'s place in <paramref name="block"/> on.</summary>
    private static void ConvertRows(Texture source, byte[] block, int gutter, int blockWidth, int firstRow, int endRow, int intoRow)
    {
        var pixels = source.Pixels;
        var bpp = source.BytesPerPixel;
        for (var row = firstRow; row < endRow; row++)
        {
            var from = Math.Clamp(row - gutter, 0, source.Height - 1) * source.Width * bpp;
            var start = (row - intoRow) * blockWidth * 4;
            var to = start + gutter * 4;
            if (bpp == 4)
            {
                for (var column = 0; column < source.Width; column++, from += 4, to += 4)
                {
                    var a = pixels[from + 3];
                    if (a == 255)
                    {
                        block[to] = pixels[from];
                        block[to + 1] = pixels[from + 1];
                        block[to + 2] = pixels[from + 2];
                    }
                    else
                    {
                        block[to] = Premultiply(pixels[from], a);
                        block[to + 1] = Premultiply(pixels[from + 1], a);
                        block[to + 2] = Premultiply(pixels[from + 2], a);
                    }

                    block[to + 3] = a;
                }
            }
            else
            {
                for (var column = 0; column < source.Width; column++, from += 3, to += 4)
                {
                    block[to] = pixels[from];
                    block[to + 1] = pixels[from + 1];
                    block[to + 2] = pixels[from + 2];
                    block[to + 3] = 255;
                }
            }

            var first = start + gutter * 4;
            var last = start + (gutter + source.Width - 1) * 4;
            for (var column = 0; column < gutter; column++)
            {
                Array.Copy(block, first, block, start + column * 4, 4);
            }

            for (var column = gutter + source.Width; column < blockWidth; column++)
            {
                Array.Copy(block, last, block, start + column * 4, 4);
            }
        }
    }

    /// <summary>Rounded, so colours stay as close to the art as eight bits allow.</summary>
    private static byte Premultiply(byte c, byte a) => (byte)((c * a + 127) / 255);
}
