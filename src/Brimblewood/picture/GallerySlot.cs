using Brimblewood.Engine.Core;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Picture;

/// <summary>
/// One place of the gallery's grid. The grid has only enough of them for the
/// rows on screen and one more; each shows whichever picture falls on it as the
/// list scrolls, in a texture of its own that is filled again for each new
/// picture, so scrolling through thousands of pictures never makes a texture.
/// </summary>
public sealed class GallerySlot : Component
{
    /// <summary>The thumbnail, hidden until its pixels are in.</summary>
    public RawImage? Thumbnail;

    /// <summary>Shown instead of a picture that cannot be read.</summary>
    public SceneObject? Placeholder;

    /// <summary>The picture's place in the gallery's list; -1 while the slot shows nothing.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>The picture whose thumbnail (or placeholder) shows, if any.</summary>
    public string? Shown { get; private set; }

    [NotCopied]
    private Texture? _texture;

    /// <summary>Puts the slot on another picture of the list (none: -1, the slot hides): nothing shows until its thumbnail is given.</summary>
    public void Place(int index)
    {
        Index = index;
        Object.SetActive(index >= 0);
        Shown = null;
        Thumbnail?.Object.SetActive(false);
        Placeholder?.SetActive(false);
    }

    /// <summary>Shows the thumbnail's pixels, copied into the slot's own texture (made once at the thumbnails' size, and again only should its pixels ever have been let go).</summary>
    public void Show(FittedPicture thumbnail)
    {
        Shown = thumbnail.Name;
        if (thumbnail.Pixels is not { } pixels)
        {
            Thumbnail?.Object.SetActive(false);
            Placeholder?.SetActive(true);
            return;
        }

        if (_texture is null || _texture.PixelsReleased || _texture.Width != thumbnail.Width || _texture.Height != thumbnail.Height)
        {
            _texture = new Texture($"gallery thumbnail {Object.Name}", thumbnail.Width, thumbnail.Height, PixelFormat.Rgba32);
        }

        pixels.CopyTo(_texture.Pixels, 0);
        _texture.MarkChanged();
        Placeholder?.SetActive(false);
        if (Thumbnail is { } image)
        {
            image.Texture = _texture;
            image.Object.SetActive(true);
        }
    }
}
