using Brimblewood.Engine.Core;
using Microsoft.Xna.Framework.Graphics;
using Texture = Brimblewood.Engine.Imaging.Texture;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// The card's copies of the game's pictures. Art the sprite library holds is
/// packed into shared atlas pages as soon as it is loaded, so a room's items
/// draw from one or two textures whatever their depth order; each copy is
/// freed when the library lets the picture go with its scene. Other pictures
/// (captured photos) get textures of their own, uploaded again when their
/// revision changes and freed once they have not been drawn for a while.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    /// <summary>Frames a picture outside the library may go undrawn before its copy is freed: ten seconds.</summary>
    private const int UnusedFrames = 600;

    private readonly GraphicsDevice _device;
    private readonly World _world;
    private readonly Dictionary<Texture, TextureRegion> _regions = new(ReferenceEqualityComparer.Instance);
    private readonly List<AtlasPage> _pages = [];
    private readonly List<Texture> _pending = [];
    private readonly List<Texture> _evict = [];
    private readonly PixelUpload _upload = new();
    private int _frame;
    private bool _listening;

    /// <summary>Touches nothing of the world yet: the starting scene may still be being built on another thread.</summary>
    public GpuTextures(GraphicsDevice device, World world)
    {
        _device = device;
        _world = world;
    }

    /// <summary>
    /// Makes the first atlas page ahead of the art that goes into it: a large
    /// texture takes a while to make, and some drivers only set its memory
    /// aside at the first write, so one pixel is written too.
    /// </summary>
    public void ReservePage()
    {
        if (_pages.Count == 0)
        {
            var page = new AtlasPage(_device);
            page.Texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), new byte[4], 0, 4);
            _pages.Add(page);
        }
    }

    /// <summary>Packs the library's new art; call once a frame before drawing.</summary>
    public void BeginFrame(int frame)
    {
        if (!_listening)
        {
            _listening = true;
            _world.Sprites.TextureReleased += Release;
        }

        _frame = frame;
        foreach (var texture in _world.Sprites.Textures)
        {
            if (!_regions.ContainsKey(texture))
            {
                _pending.Add(texture);
            }
        }

        if (_pending.Count > 0)
        {
            // Tallest first fills the shelves best.
            _pending.Sort(static (a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : b.Width.CompareTo(a.Width));
            foreach (var texture in _pending)
            {
                _regions[texture] = Create(texture, fromLibrary: true);
            }

            foreach (var page in _pages)
            {
                page.WriteSmallerLevels();
            }

            _pending.Clear();
        }

        if (frame % 60 == 0)
        {
            EvictUnused();
        }
    }

    /// <summary>The card copy of a picture, made or refreshed as needed.</summary>
    public TextureRegion Get(Texture texture)
    {
        if (!_regions.TryGetValue(texture, out var region))
        {
            region = Create(texture, fromLibrary: false);
            _regions[texture] = region;
        }
        else if (region.Revision != texture.Revision)
        {
            Upload(texture, region);
            region.Page?.WriteSmallerLevels();
            region.Revision = texture.Revision;
        }

        region.LastUsedFrame = _frame;
        return region;
    }

    public void Dispose()
    {
        if (_listening)
        {
            _world.Sprites.TextureReleased -= Release;
        }

        foreach (var region in _regions.Values.Where(r => r.Page is null))
        {
            region.Gpu.Dispose();
        }

        foreach (var page in _pages)
        {
            page.Dispose();
        }

        _regions.Clear();
        _pages.Clear();
    }

    private TextureRegion Create(Texture texture, bool fromLibrary)
    {
        TextureRegion region;
        if (fromLibrary && AtlasPage.Fits(texture.Width, texture.Height))
        {
            var (page, at) = Place(texture.Width, texture.Height);
            page.Live++;
            region = new TextureRegion(page.Texture, at.X, at.Y, page, fromLibrary);
        }
        else
        {
            var own = new Texture2D(_device, texture.Width, texture.Height, mipmap: true, SurfaceFormat.Color);
            region = new TextureRegion(own, 0, 0, null, fromLibrary);
        }

        Upload(texture, region);

        region.Revision = texture.Revision;
        region.LastUsedFrame = _frame;
        return region;
    }

    /// <summary>A picture of its own gets every smaller copy at once; one in a page those its block divides exactly.</summary>
    private void Upload(Texture texture, TextureRegion region)
    {
        if (region.Page is { } page)
        {
            _upload.Upload(texture, region.Gpu, region.X, region.Y, AtlasPage.Gutter,
                AtlasPage.BlockSide(texture.Width), AtlasPage.BlockSide(texture.Height), AtlasPage.BlockLevels, page);
        }
        else
        {
            _upload.Upload(texture, region.Gpu, 0, 0, 0, texture.Width, texture.Height, region.Gpu.LevelCount);
        }
    }

    private (AtlasPage Page, Microsoft.Xna.Framework.Point At) Place(int width, int height)
    {
        foreach (var page in _pages)
        {
            if (page.TryPlace(width, height, out var at))
            {
                return (page, at);
            }
        }

        var added = new AtlasPage(_device);
        _pages.Add(added);
        added.TryPlace(width, height, out var first);
        return (added, first);
    }

    private void Release(Texture texture)
    {
        if (!_regions.Remove(texture, out var region))
        {
            return;
        }

        if (region.Page is not { } page)
        {
            region.Gpu.Dispose();
            return;
        }

        if (--page.Live == 0)
        {
            _pages.Remove(page);
            page.Dispose();
        }
    }

    private void EvictUnused()
    {
        foreach (var (texture, region) in _regions)
        {
            if (!region.FromLibrary && _frame - region.LastUsedFrame > UnusedFrames)
            {
                _evict.Add(texture);
            }
        }

        foreach (var texture in _evict)
        {
            Release(texture);
        }

        _evict.Clear();
    }
}
