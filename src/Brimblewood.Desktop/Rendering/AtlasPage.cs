using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// One large texture that many pictures share, filled shelf by shelf: a
/// picture goes on the first shelf tall enough with room to its right, else
/// on a new shelf below. Space is not reused one picture at a time; the page
/// goes away when the last of its pictures is released with its scene.
/// <para>
/// Rooms are shown smaller than the art (a third of its pixels across in a
/// 1280 × 720 window), so the page keeps smaller copies of itself to sample
/// from: smooth outlines instead of jagged ones. Each picture's block starts
/// and ends on a multiple of 16 pixels, so its first four smaller copies are
/// made from its own pixels alone; the copies below those are made from the
/// page's sixteenth-size copy as a whole, which the page keeps for the purpose.
/// </para>
/// <para>
/// A page made for a whole scene's art at once is as tall as the shelves it
/// fills (<see cref="SizeToShelves"/>): the last page of a room is seldom full.
/// </para>
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    public const int Size = 4096;

    /// <summary>Pixels around each picture, copied from its edge, so filtering never picks up a neighbour, also in the smaller copies.</summary>
    public const int Gutter = 8;

    /// <summary>The full size and the smaller copies made picture by picture.</summary>
    public const int BlockLevels = 5;

    /// <summary>Blocks start and end on multiples of this, so each of those copies divides them exactly.</summary>
    public const int Align = 1 << (BlockLevels - 1);

    private const int SmallestBlockLevelWidth = Size >> (BlockLevels - 1);

    private readonly GraphicsDevice _device;
    private readonly List<Shelf> _shelves = [];
    private byte[] _smallestBlockLevel = [];
    private Texture2D? _texture;
    private int _nextShelfY;
    private bool _smallerLevelsStale;

    /// <param name="sizedLater">True for a page that takes a batch of pictures first and gets its texture, as tall as they need, from <see cref="SizeToShelves"/>.</param>
    /// <param name="height">The height of a page made at once (a power of two).</param>
    public AtlasPage(GraphicsDevice device, bool sizedLater = false, int height = Size)
    {
        _device = device;
        if (!sizedLater)
        {
            MakeTexture(height);
        }
    }

    public Texture2D Texture => _texture ?? throw new InvalidOperationException("The page has no texture until it is sized to its shelves.");

    /// <summary>How tall the page is, or may grow while it is being filled before it is sized.</summary>
    public int Height { get; private set; } = Size;

    /// <summary>Set when no more pictures go here: the page belongs to a scene that is on its way out.</summary>
    public bool Closed { get; set; }

    /// <summary>Pictures placed here that are still held.</summary>
    public int Live { get; set; }

    /// <summary>Whether a picture of this size may go into a page at all; larger ones get a texture of their own.</summary>
    public static bool Fits(int width, int height) => BlockSide(width) <= Size / 2 && BlockSide(height) <= Size / 2;

    /// <summary>A picture's side with its gutters, up to the next multiple of <see cref="Align"/>.</summary>
    public static int BlockSide(int side) => (side + 2 * Gutter + Align - 1) / Align * Align;

    /// <summary>
    /// Makes the texture of a page filled first, as tall as its shelves up to the
    /// next power of two (which keeps every texture coordinate as exact as on a
    /// full page, so pictures are drawn pixel for pixel the same); nothing is
    /// placed below that afterwards.
    /// </summary>
    public void SizeToShelves() => MakeTexture((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(Align, _nextShelfY)));

    /// <summary>Keeps a block's smallest copy (at level <see cref="BlockLevels"/> − 1), from which the page's remaining copies are made.</summary>
    public void KeepSmallestBlockLevel(int left, int top, byte[] pixels, int width, int height)
    {
        for (var row = 0; row < height; row++)
        {
            Array.Copy(pixels, row * width * 4, _smallestBlockLevel, ((top + row) * SmallestBlockLevelWidth + left) * 4, width * 4);
        }

        _smallerLevelsStale = true;
    }

    /// <summary>Writes the copies smaller than the blocks' own from the kept one, once after a batch of pictures has been placed.</summary>
    public void WriteSmallerLevels()
    {
        if (!_smallerLevelsStale)
        {
            return;
        }

        _smallerLevelsStale = false;
        var from = _smallestBlockLevel;
        var width = SmallestBlockLevelWidth;
        var height = Height >> (BlockLevels - 1);
        for (var level = BlockLevels; level < Texture.LevelCount; level++)
        {
            var smallerWidth = Math.Max(1, width >> 1);
            var smallerHeight = Math.Max(1, height >> 1);
            var to = new byte[smallerWidth * smallerHeight * 4];
            PixelUpload.Halve(from, width, height, to, smallerWidth, smallerHeight);
            Texture.SetData(level, null, to, 0, to.Length);
            from = to;
            width = smallerWidth;
            height = smallerHeight;
        }
    }

    /// <summary>Finds room for a picture; the point is where its top-left pixel goes, inside the gutter.</summary>
    public bool TryPlace(int width, int height, out Point at)
    {
        var w = BlockSide(width);
        var h = BlockSide(height);

        // A much shorter picture on a tall shelf wastes the space above it, so it
        // starts a shelf of its own while the page has room for one.
        if (TryShelf(w, h, snug: true, out at))
        {
            return true;
        }

        if (_nextShelfY + h > Height)
        {
            return TryShelf(w, h, snug: false, out at);
        }

        var added = new Shelf(_nextShelfY, h) { NextX = w };
        _shelves.Add(added);
        _nextShelfY += h;
        at = new Point(Gutter, added.Y + Gutter);
        return true;
    }

    public void Dispose() => _texture?.Dispose();

    private void MakeTexture(int height)
    {
        Height = height;
        _texture = new Texture2D(_device, Size, height, mipmap: true, SurfaceFormat.Color);
        _smallestBlockLevel = new byte[SmallestBlockLevelWidth * (height >> (BlockLevels - 1)) * 4];
    }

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
