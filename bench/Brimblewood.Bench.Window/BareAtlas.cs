using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Brimblewood.Bench.Window;

/// <summary>
/// The bare program's own atlas, written against the window framework alone so
/// that it does the work the game's painter does and no less: pictures decoded,
/// premultiplied, tallest first onto 4096² pages shelf by shelf, each in a block
/// of 16-pixel multiples with an 8-pixel gutter copied from its edge, with every
/// smaller copy down to 1 × 1 (a block's first four made from its own pixels, the
/// rest from the page's sixteenth-size copy). Like the game's painter with a
/// scene's art, it places every picture first, from the sizes in the files'
/// headers, and makes each page only as tall as its shelves (up to the next power
/// of two); then it decodes, converts and uploads one picture at a time, so no
/// more than one is ever held decoded.
/// </summary>
internal sealed class BareAtlas : IDisposable
{
    private const int Size = 4096;
    private const int Gutter = 8;
    private const int BlockLevels = 5;
    private const int Align = 1 << (BlockLevels - 1);
    private const int SmallestSide = Size >> (BlockLevels - 1);

    private readonly GraphicsDevice _device;
    private readonly List<Page> _pages = [];

    public BareAtlas(GraphicsDevice device) => _device = device;

    public int PageCount => _pages.Count;

    /// <summary>Packs the files; each picture's page and its rectangle there, in the order given.</summary>
    public (Texture2D Page, Rectangle Source)[] Pack(string[] files)
    {
        var pictures = files.Select((f, i) => (Index: i, File: f, Size: SizeOf(f))).ToList();
        pictures.Sort(static (a, b) => b.Size.Y != a.Size.Y ? b.Size.Y.CompareTo(a.Size.Y) : b.Size.X.CompareTo(a.Size.X));
        var spots = pictures.Select(p => Place(p.Size.X, p.Size.Y)).ToList();
        foreach (var page in _pages)
        {
            page.SizeToShelves();
        }

        var placed = new (Texture2D, Rectangle)[files.Length];
        for (var i = 0; i < pictures.Count; i++)
        {
            var (page, at) = spots[i];
            Upload(page, Decode(pictures[i].File), at);
            placed[pictures[i].Index] = (page.Texture, new Rectangle(at.X, at.Y, pictures[i].Size.X, pictures[i].Size.Y));
        }

        foreach (var page in _pages)
        {
            page.WriteSmallerLevels();
        }

        return placed;
    }

    private static Point SizeOf(string file)
    {
        using var stream = File.OpenRead(file);
        var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException(file + " is not a picture.");
        return new Point(info.Width, info.Height);
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            page.Texture.Dispose();
        }
    }

    internal static ImageResult Decode(string file)
    {
        using var stream = File.OpenRead(file);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        var p = image.Data;
        for (var i = 0; i < p.Length; i += 4)
        {
            var a = p[i + 3];
            if (a != 255)
            {
                p[i] = (byte)((p[i] * a + 127) / 255);
                p[i + 1] = (byte)((p[i + 1] * a + 127) / 255);
                p[i + 2] = (byte)((p[i + 2] * a + 127) / 255);
            }
        }

        return image;
    }

    private static int BlockSide(int side) => (side + 2 * Gutter + Align - 1) / Align * Align;

    private (Page Page, Point At) Place(int width, int height)
    {
        foreach (var page in _pages)
        {
            if (page.TryPlace(BlockSide(width), BlockSide(height), out var at))
            {
                return (page, at);
            }
        }

        var added = new Page(_device);
        _pages.Add(added);
        added.TryPlace(BlockSide(width), BlockSide(height), out var first);
        return (added, first);
    }

    /// <summary>The block with its gutter, then its four smaller copies, each written into the page's matching level.</summary>
    private static void Upload(Page page, ImageResult image, Point at)
    {
        var width = BlockSide(image.Width);
        var height = BlockSide(image.Height);
        var block = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
        {
            var from = Math.Clamp(row - Gutter, 0, image.Height - 1) * image.Width * 4;
            var start = row * width * 4;
            Array.Copy(image.Data, from, block, start + Gutter * 4, image.Width * 4);
            for (var column = 0; column < width; column++)
            {
                if (column < Gutter || column >= Gutter + image.Width)
                {
                    Array.Copy(block, start + Math.Clamp(column, Gutter, Gutter + image.Width - 1) * 4, block, start + column * 4, 4);
                }
            }
        }

        var left = at.X - Gutter;
        var top = at.Y - Gutter;
        page.Texture.SetData(0, new Rectangle(left, top, width, height), block, 0, block.Length);
        for (var level = 1; level < BlockLevels; level++)
        {
            var smallerWidth = width >> 1;
            var smallerHeight = height >> 1;
            block = Halve(block, width, height, smallerWidth, smallerHeight);
            width = smallerWidth;
            height = smallerHeight;
            page.Texture.SetData(level, new Rectangle(left >> level, top >> level, width, height), block, 0, block.Length);
        }

        for (var row = 0; row < height; row++)
        {
            Array.Copy(block, row * width * 4, page.Smallest, (((top >> (BlockLevels - 1)) + row) * SmallestSide + (left >> (BlockLevels - 1))) * 4, width * 4);
        }
    }

    internal static byte[] Halve(byte[] from, int width, int height, int smallerWidth, int smallerHeight)
    {
        var to = new byte[smallerWidth * smallerHeight * 4];
        for (var y = 0; y < smallerHeight; y++)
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

        return to;
    }

    /// <summary>One page: shelves filled left to right, a much shorter picture starting a shelf of its own while there is room.</summary>
    private sealed class Page(GraphicsDevice device)
    {
        private readonly List<(int Y, int Height, int NextX)> _shelves = [];
        private int _nextShelfY;

        public Texture2D Texture { get; private set; } = null!;

        public byte[] Smallest { get; private set; } = [];

        private int SmallestHeight => Texture.Height >> (BlockLevels - 1);

        public void SizeToShelves()
        {
            var height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(Align, _nextShelfY));
            Texture = new Texture2D(device, Size, height, mipmap: true, SurfaceFormat.Color);
            Smallest = new byte[SmallestSide * (height >> (BlockLevels - 1)) * 4];
        }

        public bool TryPlace(int w, int h, out Point at)
        {
            if (TryShelf(w, h, snug: true, out at))
            {
                return true;
            }

            if (_nextShelfY + h > Size)
            {
                return TryShelf(w, h, snug: false, out at);
            }

            _shelves.Add((_nextShelfY, h, w));
            at = new Point(Gutter, _nextShelfY + Gutter);
            _nextShelfY += h;
            return true;
        }

        public void WriteSmallerLevels()
        {
            var from = Smallest;
            var (width, height) = (SmallestSide, SmallestHeight);
            for (var level = BlockLevels; level < Texture.LevelCount; level++)
            {
                var (smallerWidth, smallerHeight) = (Math.Max(1, width >> 1), Math.Max(1, height >> 1));
                from = Halve(from, width, height, smallerWidth, smallerHeight);
                Texture.SetData(level, null, from, 0, from.Length);
                (width, height) = (smallerWidth, smallerHeight);
            }
        }

        private bool TryShelf(int w, int h, bool snug, out Point at)
        {
            for (var i = 0; i < _shelves.Count; i++)
            {
                var shelf = _shelves[i];
                if (h <= shelf.Height && (!snug || h * 2 > shelf.Height) && shelf.NextX + w <= Size)
                {
                    at = new Point(shelf.NextX + Gutter, shelf.Y + Gutter);
                    _shelves[i] = shelf with { NextX = shelf.NextX + w };
                    return true;
                }
            }

            at = default;
            return false;
        }
    }
}
