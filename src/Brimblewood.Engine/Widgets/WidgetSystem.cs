using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// The world's widget system: it knows the canvases that are switched on,
/// finds the widgets under a screen point, hands the host the widgets to draw
/// in order, and in the pointer-event phase of each frame turns touches and the
/// mouse into presses, clicks and drags on widgets. The draggable items and the
/// sprite buttons ask it whether the pointer is over a widget, to leave presses
/// on the controls alone.
/// </summary>
public sealed class WidgetSystem : FrameSystem
{
    public const int DefaultDragThreshold = 10;

    /// <summary>How much larger the hovered button is drawn, about its centre, once lifted.</summary>
    public const float HoverLiftScale = 1.06f;

    /// <summary>Real seconds the lift takes to ease in.</summary>
    public const float HoverLiftSeconds = 0.08f;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<int> _pathA = [];
    private readonly List<int> _pathB = [];
    private readonly PointerDispatcher _pointers;
    private readonly ButtonHover _hover = new();
    private readonly List<WidgetHit> _topmost = [];
    private int _dragThreshold = DefaultDragThreshold;

    public WidgetSystem(World world)
        : base(world) => _pointers = new PointerDispatcher(this);

    /// <summary>
    /// The button the mouse is over, held or not, and whether or not it can be
    /// pressed just now (a greyed one still tells its name), while the mouse
    /// (not a finger) is in use; found after this frame's widget events.
    /// </summary>
    public Button? ButtonUnderMouse => _hover.UnderMouse;

    /// <summary>The button the mouse rests on with its left button up, if it can be pressed: it is drawn a little lifted.</summary>
    public Button? HoveredButton => _hover.Hovered;

    /// <summary>Real seconds the mouse has been over <see cref="ButtonUnderMouse"/>; 0 while over none.</summary>
    public float SecondsOverButton => _hover.Seconds;

    /// <summary>
    /// Widgets lie over the scene, so they see the pointer before the colliders
    /// do: a press that reaches the scene and opens a widget under the finger
    /// (an item's control panel) does not also press that widget.
    /// </summary>
    public override int Order => -1;

    /// <summary>How far, in screen pixels, a pointer travels before a press becomes a drag. Never below 0.</summary>
    public int PixelDragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = Math.Max(0, value);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every ray-cast
    /// target under the point, in engine screen pixels, topmost first: canvases
    /// from the highest sort order down, and within one the reverse of the draw order.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<WidgetHit> results)
    {
        results.Clear();
        WidgetTree.Raycast(Sorted(), screenPoint, results, firstOnly: false);
    }

    /// <summary>Whether any ray-cast target lies under the screen point.</summary>
    public bool IsOverWidget(Vector2 screenPoint) => WidgetTree.Raycast(Sorted(), screenPoint, null, firstOnly: true);

    /// <summary>Whether the pointer (the mouse, or the first touch) is over a widget.</summary>
    public bool IsPointerOverWidget()
    {
        var pointer = World.Input.MousePosition;
        return IsOverWidget(new Vector2(pointer.X, pointer.Y));
    }

    /// <summary>Whether that finger (or the held mouse, <see cref="Input.InputSystem.MouseFingerId"/>) is on the screen over a widget.</summary>
    public bool IsPointerOverWidget(int fingerId)
    {
        foreach (var touch in World.Input.Touches)
        {
            if (touch.FingerId == fingerId)
            {
                return IsOverWidget(touch.Position);
            }
        }

        return false;
    }

    /// <summary>Fills <paramref name="items"/> (cleared first) with the widgets to draw this frame, bottom first.</summary>
    public void CollectDrawList(List<WidgetDrawItem> items)
    {
        items.Clear();
        WidgetTree.CollectDraw(Sorted(), items, _hover);
    }

    protected internal override void PointerEvents()
    {
        _pointers.Run(World.Input);
        _hover.Update(World);
    }

    /// <summary>The topmost ray-cast target under the point, or nothing.</summary>
    internal Widget? TopmostAt(Vector2 screenPoint)
    {
        _topmost.Clear();
        WidgetTree.Raycast(Sorted(), screenPoint, _topmost, firstOnly: true);
        return _topmost.Count > 0 ? _topmost[0].Widget : null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Sort order first, then hierarchy order, so a canvas switched off and on
    /// again (as for a picture) comes back to the same place among its peers.
    /// </summary>
    private List<Canvas> Sorted()
    {
        _sorted.Clear();
        foreach (var canvas in _canvases)
        {
            var at = _sorted.Count;
            while (at > 0 && Compare(_sorted[at - 1], canvas) > 0)
            {
                at--;
            }

            _sorted.Insert(at, canvas);
        }

        return _sorted;
    }

    private int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder.CompareTo(b.SortOrder);
        }

        PathOf(a.Object, _pathA);
        PathOf(b.Object, _pathB);
        for (var i = 0; i < Math.Min(_pathA.Count, _pathB.Count); i++)
        {
            if (_pathA[i] != _pathB[i])
            {
                return _pathA[i].CompareTo(_pathB[i]);
            }
        }

        // An ancestor comes before what lies under it.
        return _pathA.Count.CompareTo(_pathB.Count);
    }

    private static void PathOf(SceneObject obj, List<int> path)
    {
        path.Clear();
        for (var o = obj; o is not null; o = o.Parent)
        {
            path.Add(o.Transform.SiblingIndex);
        }

        path.Reverse();
    }
}
