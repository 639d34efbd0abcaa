using System.Drawing;
using Color = Brimblewood.Engine.Rendering.Color;
using System.Numerics;
using Brimblewood.Engine.Imaging;

namespace Brimblewood.Picture;

/// <summary>
/// A part of a picture cut out as a card of its own: rounded corners outside
/// which it is clear, and an outline of the card's ink along its edge, so laid
/// over a card it hides the card's drawing to its very edge and still looks
/// like a card.
/// </summary>
public static class FramedCut
{
    /// <summary>
    /// The <paramref name="cut"/> of <paramref name="source"/> (in its pixels, rows from the top) as a new
    /// picture; <paramref name="radius"/> and <paramref name="outline"/> are in the new picture's pixels.
    /// </summary>
    public static Texture Make(Texture source, RectangleF cut, float radius, float outline, Color ink)
    {
        var left = Math.Clamp((int)MathF.Round(cut.X), 0, source.Width - 1);
        var top = Math.Clamp((int)MathF.Round(cut.Y), 0, source.Height - 1);
        var width = Math.Clamp((int)MathF.Round(cut.Width), 1, source.Width - left);
        var height = Math.Clamp((int)MathF.Round(cut.Height), 1, source.Height - top);
        var framed = new Texture(source.Name, width, height, PixelFormat.Rgba32);
        Copy(source, left, top, framed);

        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2f);
        var (r, g, b) = ((byte)MathF.Round(ink.R * 255), (byte)MathF.Round(ink.G * 255), (byte)MathF.Round(ink.B * 255));
        // Only the pixels this near an edge can be in a corner or under the outline.
        var band = (int)MathF.Ceiling(Math.Max(radius, outline)) + 1;
        var pixels = framed.Pixels;
        var half = new Vector2(width / 2f, height / 2f);
        for (var y = 0; y < height; y++)
        {
            var wholeRow = y < band || y >= height - band;
            for (var x = 0; x < width; x++)
            {
                if (!wholeRow && x == band)
                {
                    x = Math.Max(x, width - band);
                }

                // How far inside the rounded edge the pixel's middle lies: coverage of the card and of its outline.
                var inside = -RoundedBoxDistance(new Vector2(x + 0.5f, y + 0.5f) - half, half, radius);
                var card = Math.Clamp(inside + 0.5f, 0, 1);
                var onOutline = Math.Clamp(outline - inside + 0.5f, 0, 1);
                var at = (y * width + x) * 4;
                pixels[at] = Mix(pixels[at], r, onOutline);
                pixels[at + 1] = Mix(pixels[at + 1], g, onOutline);
                pixels[at + 2] = Mix(pixels[at + 2], b, onOutline);
                pixels[at + 3] = (byte)MathF.Round(Mix(pixels[at + 3], 255, onOutline) * card);
            }
        }

        return framed;
    }

    /// <summary>The distance from a box with rounded corners, negative inside; the point is taken from the box's middle.</summary>
    private static float RoundedBoxDistance(Vector2 point, Vector2 half, float radius)
    {
        var q = Vector2.Abs(point) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static byte Mix(byte from, byte to, float share) => (byte)MathF.Round(from + (to - from) * share);

    private static void Copy(Texture source, int left, int top, Texture into)
    {
        var from = source.Pixels;
        var to = into.Pixels;
        var step = source.BytesPerPixel;
        for (var y = 0; y < into.Height; y++)
        {
            var row = ((top + y) * source.Width + left) * step;
            for (var x = 0; x < into.Width; x++)
            {
                var s = row + x * step;
                var d = (y * into.Width + x) * 4;
                to[d] = from[s];
                to[d + 1] = from[s + 1];
                to[d + 2] = from[s + 2];
                to[d + 3] = step == 4 ? from[s + 3] : (byte)255;
            }
        }
    }
}
