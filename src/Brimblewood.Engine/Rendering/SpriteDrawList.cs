using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;

namespace Brimblewood.Engine.Rendering;

/// <summary>
/// Every sprite renderer that is enabled on an active object, in the order the
/// host draws them: far to near, that is larger world z first, and among equal
/// depths in the order they joined the list (a renderer that joined later is
/// drawn later, so on top). A renderer joins when it becomes active and enabled
/// and leaves when it stops being so; coming back counts as joining anew. Its
/// place is a mark of the world's one joining order, which the colliders share:
/// the colliders of its object are picked at that place, so a press among equal
/// depths goes to what is drawn in front.
/// </summary>
public sealed class SpriteDrawList : FrameSystem
{
    /// <summary>Up to this many entries out of place, moving them beats sorting everything.</summary>
    private const int FewChanges = 8;

    private Entry[] _entries = new Entry[64];
    private SpriteRenderer[] _drawables = new SpriteRenderer[64];
    private int _count;
    private int _stale;

    public SpriteDrawList(World world)
        : base(world)
    {
    }

    /// <summary>Renderers in the list now, with or without a sprite.</summary>
    public int Count => _count - _stale;

    /// <summary>
    /// The renderers to draw this frame, far to near: those in the list that
    /// have a sprite. The host calls it once in its drawing, after every change
    /// of the frame; the span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<SpriteRenderer> InDrawOrder()
    {
        Refresh();
        var n = 0;
        if (_drawables.Length < _count)
        {
            _drawables = new SpriteRenderer[_entries.Length];
        }

        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Renderer.Sprite is not null)
            {
                _drawables[n++] = _entries[i].Renderer;
            }
        }

        // Drop references past the end, so destroyed renderers are not kept alive.
        Array.Clear(_drawables, n, _drawables.Length - n);
        return _drawables.AsSpan(0, n);
    }

    internal void Add(SpriteRenderer renderer)
    {
        if (renderer.InDrawList)
        {
            return;
        }

        renderer.InDrawList = true;
        renderer.DrawOrder = World.NextJoinStamp();
        Physics2DSystem.OnDrawingChanged(renderer.Object);
        if (_count == _entries.Length)
        {
            Compact();
            if (_count == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
            }
        }

        _entries[_count++] = new Entry(renderer, renderer.DrawOrder, 0);
    }

    internal void Remove(SpriteRenderer renderer)
    {
        if (!renderer.InDrawList)
        {
            return;
        }

        // The entry is dropped at the next walk, so leaving a room with many items stays linear.
        renderer.InDrawList = false;
        _stale++;
        Physics2DSystem.OnDrawingChanged(renderer.Object);
    }

    /// <summary>Drops entries of renderers that left, reads every depth afresh and restores the order.</summary>
    private void Refresh()
    {
        Compact();
        var descents = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var entry = ref _entries[i];
            entry.Z = entry.Renderer.Transform.Position.Z;
            if (i > 0 && Entry.Compare(_entries[i - 1], entry) > 0)
            {
                descents++;
            }
        }

        // Idle rooms keep last frame's order. A held item or two out of place are moved
        // into it directly, which stays linear; only many changes at once need a full sort.
        if (descents == 0)
        {
            return;
        }

        if (descents <= FewChanges)
        {
            InsertionSort();
        }
        else
        {
            Array.Sort(_entries, 0, _count, Entry.Comparer);
        }
    }

    private void InsertionSort()
    {
        for (var i = 1; i < _count; i++)
        {
            var entry = _entries[i];
            var j = i - 1;
            if (Entry.Compare(_entries[j], entry) <= 0)
            {
                continue;
            }

            while (j >= 0 && Entry.Compare(_entries[j], entry) > 0)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = entry;
        }
    }

    private void Compact()
    {
        if (_stale == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var entry = _entries[i];
            if (entry.Renderer.InDrawList && entry.Renderer.DrawOrder == entry.Order)
            {
                _entries[kept++] = entry;
            }
        }

        Array.Clear(_entries, kept, _count - kept);
        _count = kept;
        _stale = 0;
    }

    private record struct Entry(SpriteRenderer Renderer, long Order, float Z)
    {
        public static readonly IComparer<Entry> Comparer = Comparer<Entry>.Create(Compare);

        /// <summary>Far (larger z) before near; equal depths by joining order. Every entry has its own order, so the order is total.</summary>
        public static int Compare(Entry a, Entry b)
        {
            var byDepth = b.Z.CompareTo(a.Z);
            return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
        }
    }
}
