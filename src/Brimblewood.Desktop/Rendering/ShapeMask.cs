using System.Collections;
using System.Collections.Concurrent;
using Texture = Brimblewood.Engine.Imaging.Texture;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Which pixels of a picture belong to its shape (alpha of at least half), one
/// bit a pixel: all a held item's halo needs of the picture once its pixels
/// have gone to the card and been let go. A picture without alpha is all shape.
/// </summary>
internal sealed class ShapeMask
{
    private readonly BitArray? _inside;
    private readonly int _width;

    private ShapeMask(BitArray? inside, int width)
    {
        _inside = inside;
        _width = width;
    }

    /// <summary>Made from the picture's pixels; one whose pixels are gone (and whose shape nobody kept) counts as its whole rectangle.</summary>
    public static ShapeMask Of(Texture texture)
    {
        if (texture.BytesPerPixel == 3 || texture.PixelsReleased)
        {
            return new ShapeMask(null, texture.Width);
        }

        var pixels = texture.Pixels;
        var inside = new BitArray(texture.Width * texture.Height);
        for (var i = 0; i < inside.Length; i++)
        {
            inside[i] = pixels[i * 4 + 3] >= 128;
        }

        return new ShapeMask(inside, texture.Width);
    }

    /// <summary>A picture without alpha: every pixel of it is shape.</summary>
    public bool IsSolid => _inside is null;

    public bool Inside(int x, int y) => _inside is null || _inside[y * _width + x];
}

/// <summary>The shapes of the pictures whose pixels were let go once on the card, kept until the picture itself goes.</summary>
internal sealed class ShapeMasks
{
    private readonly ConcurrentDictionary<Texture, ShapeMask> _masks = new(ReferenceEqualityComparer.Instance);

    /// <summary>Keeps the shape of a picture from <paramref name="pixels"/>, a picture of the same size holding its pixels; safe on a worker.</summary>
    public void Keep(Texture texture, Texture pixels) => _masks[texture] = ShapeMask.Of(pixels);

    /// <summary>The kept mask, or one made now from the pixels of a picture that still has them.</summary>
    public ShapeMask Of(Texture texture) => _masks.TryGetValue(texture, out var mask) ? mask : ShapeMask.Of(texture);

    public void Forget(Texture texture) => _masks.TryRemove(texture, out _);
}
