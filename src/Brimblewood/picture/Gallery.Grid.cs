using System.Numerics;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Picture;

/// <summary>
/// The grid: <see cref="Columns"/> thumbnails a row in a scrolling list whose
/// content is as tall as all the rows, drawn by a few <see cref="GallerySlot"/>s
/// that follow the rows on screen. Thumbnails are wanted for the rows on screen
/// first, then a row below and one above, and kept at the size they show at.
/// </summary>
public sealed partial class Gallery
{
    public const int Columns = 5;

    /// <summary>A thumbnail's box and the distance between two columns' and two rows' centres, in design pixels.</summary>
    public const float ThumbWidth = 320, ThumbHeight = 180, ColumnStep = 350, RowStep = 210;

    /// <summary>The height of the grid's window, in design pixels: four rows.</summary>
    public const float ViewportHeight = 4 * RowStep;

    /// <summary>Rows of slots: as many rows as can be partly on screen at once (five), and one more for the row coming in.</summary>
    public const int SlotRows = 6;

    /// <summary>Rows wanted beyond the slots' rows, below and above, so a scroll finds their thumbnails ready.</summary>
    public const int RowsAhead = 1;

    /// <summary>Thumbnails kept: twice what the grid wants at once, so scrolling back a little finds them still there.</summary>
    public const int ThumbnailsKept = 2 * (SlotRows + 2 * RowsAhead) * Columns;

    /// <summary>The list that the wheel, a drag and the keys scroll; its content holds the slots.</summary>
    public ScrollView? Scroll;

    public WidgetRect? Content;

    /// <summary><see cref="SlotRows"/> × <see cref="Columns"/> slots.</summary>
    public GallerySlot[] Slots = [];

    private readonly List<string> _wanted = [];
    private ThumbnailCache? _thumbnails;

    /// <summary>The thumbnails kept just now (for tests of a large folder).</summary>
    public ThumbnailCache? Thumbnails => _thumbnails;

    /// <summary>How far the grid is scrolled from its top, in design pixels.</summary>
    public float ScrollOffset => Content?.AnchoredPosition.Y ?? 0;

    private int Rows => (_pictures.Count + Columns - 1) / Columns;

    private float ScrollRange => MathF.Max(0, Rows * RowStep - ViewportHeight);

    /// <summary>Thumbnails are made as large as they show on this screen, never smaller than half their design size or larger than twice it.</summary>
    private float PixelScale => Math.Clamp(Canvas.ScaleFor(World.Screen.Width, World.Screen.Height), 0.5f, 2f);

    /// <summary>Shows a tapped slot's picture full screen.</summary>
    public void ShowSlot(int slot)
    {
        if (slot >= 0 && slot < Slots.Length && Slots[slot].Index is var index && index >= 0 && index < _pictures.Count)
        {
            OpenFullView(index);
        }
    }

    private void PrepareGrid()
    {
        var width = (int)MathF.Round(ThumbWidth * PixelScale);
        var height = (int)MathF.Round(ThumbHeight * PixelScale);
        if (_thumbnails is null || _thumbnails.Width != width || _thumbnails.Height != height)
        {
            _thumbnails = new ThumbnailCache(Folder, width, height, ThumbnailsKept);
        }

        GridListChanged();
    }

    /// <summary>The content fits the rows, and every slot shows its picture again from the start.</summary>
    private void GridListChanged()
    {
        if (Content is not null)
        {
            Content.Size = new Vector2(Content.Size.X, MathF.Max(Rows * RowStep, ViewportHeight));
        }

        foreach (var slot in Slots)
        {
            slot.Place(-1);
        }
    }

    private void TakeThumbnails()
    {
        if (_thumbnails is null)
        {
            return;
        }

        foreach (var picture in _thumbnails.Collect())
        {
            Report(picture.Name, picture.Readable ? null : picture.Reason);
        }
    }

    private void GridKeys()
    {
        var input = World.Input;
        var row = MathF.Round(ScrollOffset / RowStep);
        if (input.WheelNotches != 0)
        {
            ScrollTo(ScrollOffset - input.WheelNotches * RowStep);
        }
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Up))
        {
            ScrollTo((row + (input.GetKeyDown(Key.Down) ? 1 : -1)) * RowStep);
        }
        else if (input.GetKeyDown(Key.PageDown) || input.GetKeyDown(Key.PageUp))
        {
            ScrollTo(ScrollOffset + (input.GetKeyDown(Key.PageDown) ? ViewportHeight : -ViewportHeight));
        }
        else if (input.GetKeyDown(Key.Home))
        {
            ScrollTo(0);
        }
        else if (input.GetKeyDown(Key.End))
        {
            ScrollTo(ScrollRange);
        }
    }

    private void ScrollTo(float offset)
    {
        var range = ScrollRange;
        if (Scroll is not null && range > 0)
        {
            Scroll.VerticalNormalizedPosition = 1 - Math.Clamp(offset, 0, range) / range;
        }
    }

    /// <summary>Scrolls the least that brings the picture's row fully on screen.</summary>
    private void ScrollToShow(int index)
    {
        var top = index / Columns * RowStep;
        if (top < ScrollOffset)
        {
            ScrollTo(top);
        }
        else if (top + RowStep > ScrollOffset + ViewportHeight)
        {
            ScrollTo(top + RowStep - ViewportHeight);
        }
    }

    /// <summary>Puts the slots on the rows on screen, asks for their thumbnails and the rows ahead, and shows those that are in.</summary>
    private void FillGrid()
    {
        if (_thumbnails is null || Slots.Length == 0)
        {
            return;
        }

        var firstRow = Math.Max(0, (int)MathF.Floor(ScrollOffset / RowStep));
        var first = firstRow * Columns;
        var shown = Math.Min(Slots.Length, Math.Max(0, _pictures.Count - first));
        for (var k = 0; k < Slots.Length; k++)
        {
            var index = first + k;
            var slot = Slots[index % Slots.Length];
            var wanted = k < shown ? index : -1;
            if (slot.Index != wanted)
            {
                slot.Place(wanted);
                if (wanted >= 0 && slot.GetComponent<WidgetRect>() is { } rect)
                {
                    rect.AnchoredPosition = new Vector2(ColumnStep / 2 + index % Columns * ColumnStep, -(RowStep / 2 + index / Columns * RowStep));
                }
            }
        }

        _wanted.Clear();
        var ahead = RowsAhead * Columns;
        for (var index = first; index < Math.Min(_pictures.Count, first + Slots.Length + ahead); index++)
        {
            _wanted.Add(_pictures[index].Name);
        }

        for (var index = first - 1; index >= Math.Max(0, first - ahead); index--)
        {
            _wanted.Add(_pictures[index].Name);
        }

        _thumbnails.Want(_wanted);
        for (var index = first; index < first + shown; index++)
        {
            var slot = Slots[index % Slots.Length];
            var name = _pictures[index].Name;
            if (slot.Shown != name && _thumbnails.TryGet(name, out var thumbnail) && (!thumbnail.Readable || TakeTextureTurn()))
            {
                slot.Show(thumbnail);
            }
        }
    }
}
