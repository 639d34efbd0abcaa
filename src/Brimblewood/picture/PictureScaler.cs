using Brimblewood.Engine.Imaging;

namespace Brimblewood.Picture;

/// <summary>
/// Scales a decoded picture to fit a box of pixels, keeping its proportions:
/// the picture is centred and the margins left clear (transparent), so every
/// thumbnail or full view of one box has one size whatever the picture's shape.
/// Each box pixel is the average of the picture's pixels it covers, so a large
/// picture shrunk to a thumbnail stays smooth instead of sparkling. Runs on a
/// worker: it touches nothing but its arguments.
/// </summary>
public static class PictureScaler
{
    /// <summary>The picture's pixels fitted into a <paramref name="width"/> × <paramref name="height"/> RGBA box, rows from the top.</summary>
    public static byte[] FitInto(Texture picture, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var box = new byte[width * height * 4];
        FitInto(picture, box, width, height);
        return box;
    }

    /// <summary>Fits the picture into an RGBA box that already exists (its old pixels are cleared first).</summary>
    public static void FitInto(Texture picture, Span<byte> box, int width, int height)
    {
        if (box.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width} × {height} RGBA box needs {width * height * 4} bytes, not {box.Length}.", nameof(box));
        }

        box.Clear();
        var scale = Math.Min((double)width / picture.Width, (double)height / picture.Height);
        var shownWidth = Math.Clamp((int)Math.Round(picture.Width * scale), 1, width);
        var shownHeight = Math.Clamp((int)Math.Round(picture.Height * scale), 1, height);
        var left = (width - shownWidth) / 2;
        var top = (height - shownHeight) / 2;
        var bpp = picture.BytesPerPixel;
        var source = picture.Pixels;
        for (var y = 0; y < shownHeight; y++)
        {
            var (fromY, toY) = Span(y, shownHeight, picture.Height);
            var row = ((top + y) * width + left) * 4;
            for (var x = 0; x < shownWidth; x++)
            {
                var (fromX, toX) = Span(x, shownWidth, picture.Width);
                long r = 0, g = 0, b = 0, a = 0;
                for (var sy = fromY; sy < toY; sy++)
                {
                    var at = (sy * picture.Width + fromX) * bpp;
                    for (var sx = fromX; sx < toX; sx++, at += bpp)
                    {
                        r += source[at];
                        g += source[at + 1];
                        b += source[at + 2];
                        a += bpp == 4 ? source[at + 3] : 255;
                    }
                }

                var count = (toY - fromY) * (toX - fromX);
                var to = row + x * 4;
                box[to] = (byte)(r / count);
                box[to + 1] = (byte)(g / count);
                box[to + 2] = (byte)(b / count);
                box[to + 3] = (byte)(a / count);
            }
        }
    }

    /// <summary>The source pixels a shown pixel covers: at least one, so a small picture grows by repeating its pixels.</summary>
    private static (int From, int To) Span(int shown, int shownLength, int sourceLength)
    {
        var from = (int)((long)shown * sourceLength / shownLength);
        var to = (int)((long)(shown + 1) * sourceLength / shownLength);
        return (from, Math.Max(to, from + 1));
    }
}
