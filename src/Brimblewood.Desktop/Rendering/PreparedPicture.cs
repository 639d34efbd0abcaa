using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// A picture converted for the card and not yet written: its sizes in writing
/// order, each with the texture level and rectangle it goes to, and its smallest
/// size (which an atlas page keeps to make its own smaller copies). Writing can
/// stop between bands of rows and go on in a later frame, so no frame spends
/// long on one large picture.
/// </summary>
internal sealed class PreparedPicture(List<PreparedPicture.Level> levels, Rectangle smallestArea, byte[] smallest)
{
    /// <summary>Rows written in one call at most: about a megabyte of pixels.</summary>
    private const int BandPixels = 1 << 18;

    private int _level;
    private int _row;

    public Rectangle SmallestArea { get; } = smallestArea;

    public byte[] Smallest { get; } = smallest;

    public bool Written => _level >= levels.Count;

    /// <summary>The sizes in writing order.</summary>
    public IReadOnlyList<Level> Levels => levels;

    /// <summary>Writes bands into <paramref name="target"/> until all is written or the clock passes <paramref name="until"/> (ticks of <see cref="Stopwatch"/>); true when done.</summary>
    public bool WriteSome(Texture2D target, long until)
    {
        while (_level < levels.Count)
        {
            var (index, area, pixels) = levels[_level];
            var rows = Math.Max(1, BandPixels / area.Width);
            var count = Math.Min(rows, area.Height - _row);
            target.SetData(index, new Rectangle(area.X, area.Y + _row, area.Width, count), pixels, _row * area.Width * 4, count * area.Width * 4);
            _row += count;
            if (_row >= area.Height)
            {
                _row = 0;
                _level++;
            }

            if (Stopwatch.GetTimestamp() >= until)
            {
                break;
            }
        }

        return Written;
    }

    /// <summary>
    /// The same picture converted as if its block's top-left corner were at
    /// (<paramref name="left"/>, <paramref name="top"/>) rather than at (0, 0): its
    /// sizes go to the same place scaled down (the corner is a multiple of the
    /// block alignment, so every size lands on whole pixels).
    /// </summary>
    public PreparedPicture MovedTo(int left, int top, int smallestLevel) => new(
        [.. levels.Select(l => l with { Area = l.Area with { X = l.Area.X + (left >> l.Index), Y = l.Area.Y + (top >> l.Index) } })],
        SmallestArea with { X = SmallestArea.X + (left >> smallestLevel), Y = SmallestArea.Y + (top >> smallestLevel) },
        Smallest);

    /// <summary>The same picture from its <paramref name="skip"/>-th size on, for a texture whose largest level that size is.</summary>
    public PreparedPicture From(int skip) =>
        skip == 0 ? this : new PreparedPicture([.. levels.Skip(skip).Select(l => l with { Index = l.Index - skip })], SmallestArea, Smallest);

    public readonly record struct Level(int Index, Rectangle Area, byte[] Pixels);
}
