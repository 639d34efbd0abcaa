using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Where one of the game's pictures lives on the graphics card: a texture of its
/// own or a place in an atlas page. A texture of its own may be a smaller copy
/// (the picture is never shown that large here), so texture coordinates are
/// reckoned against the size the region stands for, not the texture's own.
/// </summary>
internal sealed class TextureRegion(Texture2D gpu, int x, int y, AtlasPage? page, bool fromLibrary, int spanWidth, int spanHeight)
{
    public TextureRegion(Texture2D gpu, int x, int y, AtlasPage? page, bool fromLibrary)
        : this(gpu, x, y, page, fromLibrary, gpu.Width, gpu.Height)
    {
    }

    public Texture2D Gpu { get; } = gpu;

    /// <summary>The card texture's pixel where the picture's top-left pixel is.</summary>
    public int X { get; } = x;

    public int Y { get; } = y;

    public AtlasPage? Page { get; } = page;

    /// <summary>Art of the sprite library is released with its scene; other pictures (captures) when they go unused.</summary>
    public bool FromLibrary { get; } = fromLibrary;

    /// <summary>The picture's revision that was uploaded.</summary>
    public int Revision { get; set; }

    public int LastUsedFrame { get; set; }

    /// <summary>The writing still to do before the region may be drawn from; null once it is on the card.</summary>
    public UploadJob? Job { get; set; }

    /// <summary>The texture coordinate of a pixel position of the picture (x from the left, y from the top).</summary>
    public Vector2 Uv(float pictureX, float pictureY) => new((X + pictureX) / spanWidth, (Y + pictureY) / spanHeight);
}
