using System.Numerics;
using System.Runtime.InteropServices;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// A uniform grid over the world's plane that finds the boxes near a point or
/// a rectangle without looking at every box. Each box is listed in every cell
/// its rectangle touches, edges included; cells are found by flooring, so
/// negative coordinates land in the right cell; a cell's two coordinates are
/// packed into one 64-bit key that no other cell shares. Boxes too large for
/// the grid are kept aside and looked at by every query. The grid only narrows
/// the search: callers test the candidates exactly.
/// </summary>
internal sealed class SpatialHash2D
{
    /// <summary>World units per cell: about the size of a small room item.</summary>
    public const float CellSize = 1f;

    private const float InverseCellSize = 1f / CellSize;

    // Beyond this many cells a box is cheaper to keep aside than to list everywhere.
    private const long MaxCellsPerBox = 1024;

    // Cell coordinates stay well inside int, so the range arithmetic cannot overflow.
    private const float MaxCellCoordinate = 1 << 30;

    private readonly Dictionary<long, List<int>> _cells = [];
    private readonly List<int> _large = [];
    private Placement[] _placements = new Placement[64];
    private int[] _stamps = new int[64];
    private int _stamp;

    /// <summary>Lists box <paramref name="id"/> (0 or more, reused once removed) with its world rectangle.</summary>
    public void Add(int id, Bounds2D bounds)
    {
        EnsureCapacity(id);
        _placements[id] = Place(id, bounds);
    }

    /// <summary>Moves a listed box to its new rectangle; nothing changes when it still covers the same cells.</summary>
    public void Move(int id, Bounds2D bounds)
    {
        var old = _placements[id];
        if (old.Kind == PlacementKind.Grid && TryGetRange(bounds, out var range) && range == old.Range)
        {
            return;
        }

        Unplace(id, old);
        _placements[id] = Place(id, bounds);
    }

    public void Remove(int id)
    {
        Unplace(id, _placements[id]);
        _placements[id] = default;
    }

    /// <summary>
    /// The boxes listed in the cell holding <paramref name="point"/>; with
    /// <see cref="Large"/> they are every box that may contain it, each once
    /// (a point lies in one cell). Valid until the index next changes.
    /// </summary>
    public ReadOnlySpan<int> CellAt(Vector2 point) =>
        CellOf(point.X, out var x) && CellOf(point.Y, out var y) && _cells.TryGetValue(Key(x, y), out var cell)
            ? CollectionsMarshal.AsSpan(cell)
            : default;

    /// <summary>The boxes kept aside, which every query looks at.</summary>
    public ReadOnlySpan<int> Large => CollectionsMarshal.AsSpan(_large);

    /// <summary>
    /// Adds every box that may overlap <paramref name="area"/>, each once; when
    /// the area spans more cells than there are boxes it says so and lists nothing,
    /// and the caller looks at every box instead.
    /// </summary>
    public bool CandidatesIn(Bounds2D area, List<int> candidates, int boxCount)
    {
        if (!TryGetRange(area, out var range) || range.CellCount > Math.Max(boxCount, 16))
        {
            return false;
        }

        var stamp = NextStamp();
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var cell))
                {
                    continue;
                }

                foreach (var id in cell)
                {
                    if (_stamps[id] != stamp)
                    {
                        _stamps[id] = stamp;
                        candidates.Add(id);
                    }
                }
            }
        }

        foreach (var id in _large)
        {
            if (_stamps[id] != stamp)
            {
                _stamps[id] = stamp;
                candidates.Add(id);
            }
        }

        return true;
    }

    internal static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    internal static bool CellOf(float coordinate, out int cell)
    {
        var scaled = MathF.Floor(coordinate * InverseCellSize);
        if (scaled is >= -MaxCellCoordinate and <= MaxCellCoordinate)
        {
            cell = (int)scaled;
            return true;
        }

        // Far outside any room (or not a number): no cell; only the boxes kept aside can be there.
        cell = 0;
        return false;
    }

    private static bool TryGetRange(Bounds2D b, out CellRange range)
    {
        if (CellOf(b.Min.X, out var minX) && CellOf(b.Min.Y, out var minY)
            && CellOf(b.Max.X, out var maxX) && CellOf(b.Max.Y, out var maxY)
            && minX <= maxX && minY <= maxY)
        {
            range = new CellRange(minX, minY, maxX, maxY);
            return true;
        }

        range = default;
        return false;
    }

    private Placement Place(int id, Bounds2D bounds)
    {
        if (!TryGetRange(bounds, out var range) || range.CellCount > MaxCellsPerBox)
        {
            _large.Add(id);
            return new Placement(PlacementKind.Large, default);
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                var key = Key(x, y);
                if (!_cells.TryGetValue(key, out var cell))
                {
                    cell = [];
                    _cells[key] = cell;
                }

                cell.Add(id);
            }
        }

        return new Placement(PlacementKind.Grid, range);
    }

    private void Unplace(int id, Placement placement)
    {
        switch (placement.Kind)
        {
            case PlacementKind.Large:
                _large.Remove(id);
                break;
            case PlacementKind.Grid:
                var range = placement.Range;
                for (var x = range.MinX; x <= range.MaxX; x++)
                {
                    for (var y = range.MinY; y <= range.MaxY; y++)
                    {
                        // Emptied cells keep their list: items dragged about come back to them.
                        _cells[Key(x, y)].Remove(id);
                    }
                }

                break;
        }
    }

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 0;
        }

        return ++_stamp;
    }

    private void EnsureCapacity(int id)
    {
        if (id >= _placements.Length)
        {
            var size = Math.Max(id + 1, _placements.Length * 2);
            Array.Resize(ref _placements, size);
            Array.Resize(ref _stamps, size);
        }
    }

    private enum PlacementKind : byte
    {
        None,
        Grid,
        Large,
    }

    private readonly record struct Placement(PlacementKind Kind, CellRange Range);

    private readonly record struct CellRange(int MinX, int MinY, int MaxX, int MaxY)
    {
        public long CellCount => ((long)MaxX - MinX + 1) * ((long)MaxY - MinY + 1);
    }
}
