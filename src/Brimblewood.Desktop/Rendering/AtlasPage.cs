using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// One large texture that many pictures share, filled shelf by shelf: a
/// picture goes on the first shelf tall enough with room to its right, else
/// on a new shelf below. Space is not reused one picture at a time; the page
/// goes away when the last of its pictures is released with its scene.
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    public const int Size = 4096;

    /// <summary>Pixels around each picture, copied from its edge, so filtering never picks up a neighbour.</summary>
    public const int Gutter = 2;

    private readonly List<Shelf> _shelves = [];
    private int _nextShelfY;

    public AtlasPage(GraphicsDevice device) => Texture = new Texture2D(device, Size, Size, mipmap: false, SurfaceFormat.Color);

    public Texture2D Texture { get; }

    /// <summary>Pictures placed here that are still held.</summary>
    public int Live { get; set; }

    /// <summary>Whether a picture of this size may go into a page at all; larger ones get a texture of their own.</summary>
    public static bool Fits(int width, int height) => width + 2 * Gutter <= Size / 2 && height + 2 * Gutter <= Size / 2;

    /// <summary>Finds room for a picture; the point is where its top-left pixel goes, inside the gutter.</summary>
    public bool TryPlace(int width, int height, out Point at)
    {
        var w = width + 2 * Gutter;
        var h = height + 2 * Gutter;

        // A much shorter picture on a tall shelf wastes the space above it, so it
        // starts a shelf of its own while the page has room for one.
        if (TryShelf(w, h, snug: true, out at))
        {
            return true;
        }

        if (_nextShelfY + h > Size)
        {
            return TryShelf(w, h, snug: false, out at);
        }

        var added = new Shelf(_nextShelfY, h) { NextX = w };
        _shelves.Add(added);
        _nextShelfY += h;
        at = new Point(Gutter, added.Y + Gutter);
        return true;
    }

    public void Dispose() => Texture.Dispose();

    private bool TryShelf(int w, int h, bool snug, out Point at)
    {
        foreach (var shelf in _shelves)
        {
            if (h <= shelf.Height && (!snug || h * 2 > shelf.Height) && shelf.NextX + w <= Size)
            {
                at = new Point(shelf.NextX + Gutter, shelf.Y + Gutter);
                shelf.NextX += w;
                return true;
            }
        }

        at = default;
        return false;
    }

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;

        public int Height { get; } = height;

        public int NextX { get; set; }
    }
}
