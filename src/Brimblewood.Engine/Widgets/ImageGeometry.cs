using System.Drawing;
using System.Numerics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// One piece of a widget picture: a rectangle of texture pixels (x from the
/// left, y from the top, as sprites store them) drawn over a rectangle of the
/// widget's layout space (y up).
/// </summary>
public readonly record struct WidgetQuad(RectangleF Source, LayoutRect Target);

/// <summary>
/// Works out which parts of a texture go where for image and raw-image widgets,
/// so the host only has to draw quads through the widget's placement.
/// </summary>
public static class ImageGeometry
{
    /// <summary>Layout units (reference pixels) covered by one pixel of art at the design density of 100 a unit.</summary>
    private const float ReferencePixelsPerUnit = 100f;

    /// <summary>
    /// The pieces of an image in <paramref name="rect"/>: nine for a sprite with
    /// borders, one otherwise. Nothing for an image without a sprite, which the
    /// host fills with its tint instead.
    /// </summary>
    public static void GetQuads(Image image, LayoutRect rect, List<WidgetQuad> quads)
    {
        quads.Clear();
        if (image.Sprite is not { } sprite)
        {
            return;
        }

        if (sprite.Border != Vector4.Zero)
        {
            AddSlices(sprite, rect, quads);
            return;
        }

        quads.Add(new WidgetQuad(sprite.Rect, image.PreserveAspect ? Fit(sprite.Rect, rect) : rect));
    }

    /// <summary>The texture pixels a raw image shows over <paramref name="rect"/>.</summary>
    public static WidgetQuad RawQuad(RawImage raw, LayoutRect rect)
    {
        if (raw.Texture is not { } texture)
        {
            return new WidgetQuad(RectangleF.Empty, rect);
        }

        // The uv rectangle counts from the bottom; texture rows count from the top.
        var uv = raw.UvRect;
        var source = new RectangleF(
            uv.X * texture.Width,
            (1f - uv.Y - uv.Height) * texture.Height,
            uv.Width * texture.Width,
            uv.Height * texture.Height);
        return new WidgetQuad(source, rect);
    }

    /// <summary>The largest rectangle of the sprite's proportions centred in <paramref name="rect"/>.</summary>
    private static LayoutRect Fit(RectangleF sprite, LayoutRect rect)
    {
        if (sprite.Width <= 0 || sprite.Height <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var aspect = sprite.Width / sprite.Height;
        var width = rect.Width;
        var height = width / aspect;
        if (height > rect.Height)
        {
            height = rect.Height;
            width = height * aspect;
        }

        return new LayoutRect(rect.Center.X - width / 2, rect.Center.Y - height / 2, width, height);
    }

    private static void AddSlices(Sprite sprite, LayoutRect rect, List<WidgetQuad> quads)
    {
        var src = sprite.Rect;

        // Borders in sprite pixels, kept inside the sprite whatever the setup says.
        var left = Math.Clamp(sprite.Border.X, 0, src.Width);
        var right = Math.Clamp(sprite.Border.Z, 0, src.Width - left);
        var bottom = Math.Clamp(sprite.Border.Y, 0, src.Height);
        var top = Math.Clamp(sprite.Border.W, 0, src.Height - bottom);

        // On the screen a border keeps the art's density; a widget too small for both borders squeezes them evenly.
        var unit = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        var (l, r) = Squeeze(left * unit, right * unit, rect.Width);
        var (b, t) = Squeeze(bottom * unit, top * unit, rect.Height);

        Span<float> srcX = [src.X, src.X + left, src.Right - right, src.Right];
        Span<float> srcY = [src.Bottom, src.Bottom - bottom, src.Y + top, src.Y]; // texture rows, bottom slice first
        Span<float> dstX = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> dstY = [rect.Y, rect.Y + b, rect.YMax - t, rect.YMax];

        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var target = new LayoutRect(dstX[column], dstY[row], dstX[column + 1] - dstX[column], dstY[row + 1] - dstY[row]);
                var source = new RectangleF(srcX[column], srcY[row + 1], srcX[column + 1] - srcX[column], srcY[row] - srcY[row + 1]);
                if (target.Width > 0 && target.Height > 0 && source.Width > 0 && source.Height > 0)
                {
                    quads.Add(new WidgetQuad(source, target));
                }
            }
        }
    }

    private static (float A, float B) Squeeze(float a, float b, float space)
    {
        var sum = a + b;
        if (sum <= space || sum <= 0)
        {
            return (a, b);
        }

        var k = Math.Max(space, 0) / sum;
        return (a * k, b * k);
    }
}
