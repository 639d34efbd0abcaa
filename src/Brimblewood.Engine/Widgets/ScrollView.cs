using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Timing;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// A list whose <see cref="Content"/> is dragged inside its <see cref="Viewport"/>
/// (the scroll view's own rect when none is set), sideways, up and down, or
/// both. The viewport clips the content. Content should sit directly under the
/// viewport.
///
/// The normalised position says which part of the content shows: vertical 0 is
/// its bottom end and 1 its top end, horizontal 0 its left end and 1 its right
/// end. A value outside 0 to 1 places the content past its end, and reading it
/// back gives exactly the value set until the content moves again; past an end
/// the content springs back (<see cref="Elasticity"/>). An axis whose content
/// fits the viewport has nothing to scroll: it reads 0 and its content stays
/// where the setup put it.
///
/// Dragging follows the pointer, resisting past the ends; on release the list
/// glides on and slows down (<see cref="Inertia"/>, <see cref="DecelerationRate"/>).
/// The motion advances with the frame's unscaled delta, so a paused game time
/// does not freeze the menus.
/// </summary>
public sealed class ScrollView : Component, IWidgetDragHandler
{
    public WidgetRect? Viewport;

    public WidgetRect? Content;

    public bool Horizontal = true;

    public bool Vertical = true;

    /// <summary>Seconds in which the content, past an end, covers about two thirds of its way back.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>The share of its speed a gliding list keeps after one second.</summary>
    public float DecelerationRate = 0.135f;

    [NotCopied]
    private Vector2 _position;

    [NotCopied]
    private bool _ready;

    [NotCopied]
    private Vector2 _velocity;

    [NotCopied]
    private bool _dragging;

    [NotCopied]
    private Vector2 _dragPointerOrigin;

    [NotCopied]
    private Vector2 _dragOffsetOrigin;

    [NotCopied]
    private Vector2 _lastOffset;

    [NotCopied]
    private bool _warned;

    public float HorizontalNormalizedPosition
    {
        get => Read(0);
        set => Write(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Read(1);
        set => Write(1, value);
    }

    /// <summary>How fast the content glides, in reference pixels a second (positive scrolls towards the right or top end).</summary>
    public Vector2 Velocity => _velocity;

    public bool IsDragging => _dragging;

    protected internal override void OnActivate()
    {
        if (ViewportRect is { } viewport)
        {
            viewport.ClipChildren = true;
        }
    }

    protected internal override void OnDeactivate()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnLateTick()
    {
        if (!TryMeasure(out var m))
        {
            return;
        }

        Ensure();

        var dt = Math.Min(World.Time.RealDeltaTime, FrameClock.MaximumDelta);
        if (dt <= 0)
        {
            return;
        }

        var offset = new Vector2(_position.X * m.Range.X, _position.Y * m.Range.Y);
        if (_dragging)
        {
            // Speed follows the recent movement, so a finger that stopped before letting go does not fling the list.
            _velocity = Vector2.Lerp(_velocity, (offset - _lastOffset) / dt, 0.5f);
            _lastOffset = offset;
            return;
        }

        for (var axis = 0; axis < 2; axis++)
        {
            var range = m.Range[axis];
            if (range <= 0)
            {
                _velocity = With(_velocity, axis, 0);
                continue;
            }

            var s = offset[axis];
            var bound = Math.Clamp(s, 0, range);
            if (s != bound)
            {
                _velocity = With(_velocity, axis, 0);
                var left = Elasticity > 0 ? (s - bound) * MathF.Exp(-dt / Elasticity) : 0;
                s = MathF.Abs(left) < 0.5f ? bound : bound + left;
            }
            else if (Inertia && _velocity[axis] != 0)
            {
                s += _velocity[axis] * dt;
                _velocity = With(_velocity, axis, _velocity[axis] * MathF.Pow(Math.Clamp(DecelerationRate, 0, 1), dt));
                if (MathF.Abs(_velocity[axis]) < 1f)
                {
                    _velocity = With(_velocity, axis, 0);
                }
            }
            else
            {
                _velocity = With(_velocity, axis, 0);
                continue;
            }

            _position = With(_position, axis, s / range);
            Place(axis, m);
        }
    }

    // ----- dragging -----

    void IWidgetDragHandler.OnWidgetDragBegin(WidgetPointer pointer)
    {
        if (!TryMeasure(out var m))
        {
            return;
        }

        Ensure();
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragPointerOrigin = pointer.Position;
        _dragOffsetOrigin = new Vector2(_position.X * m.Range.X, _position.Y * m.Range.Y);
        _lastOffset = _dragOffsetOrigin;
    }

    void IWidgetDragHandler.OnWidgetDrag(WidgetPointer pointer)
    {
        if (!_dragging || !TryMeasure(out var m)
            || !m.Viewport.TryToLocal(pointer.Position, out var now) || !m.Viewport.TryToLocal(_dragPointerOrigin, out var then))
        {
            return;
        }

        var moved = now - then;
        for (var axis = 0; axis < 2; axis++)
        {
            var range = m.Range[axis];
            if (range <= 0 || !(axis == 0 ? Horizontal : Vertical))
            {
                continue;
            }

            // The content follows the finger, so moving right or up shows more of the left or bottom end.
            var s = _dragOffsetOrigin[axis] - moved[axis];
            var view = m.Viewport.Rect.Size[axis];
            if (s < 0)
            {
                s = -Resist(-s, view);
            }
            else if (s > range)
            {
                s = range + Resist(s - range, view);
            }

            _position = With(_position, axis, s / range);
            Place(axis, m);
        }
    }

    void IWidgetDragHandler.OnWidgetDragEnd(WidgetPointer pointer)
    {
        _dragging = false;
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>Past an end the content moves less and less, never more than a third of the viewport.</summary>
    private static float Resist(float overshoot, float view) => view <= 0 ? 0 : view * overshoot / (view + 3 * overshoot);

    // ----- position -----

    private WidgetRect? ViewportRect => Viewport ?? GetComponent<WidgetRect>();

    private float Read(int axis)
    {
        if (!TryMeasure(out var m))
        {
            return 0;
        }

        Ensure();
        return m.Range[axis] > 0 ? _position[axis] : 0;
    }

    private void Write(int axis, float value)
    {
        if (!TryMeasure(out var m))
        {
            return;
        }

        Ensure();
        _position = With(_position, axis, m.Range[axis] > 0 && float.IsFinite(value) ? value : 0);
        Place(axis, m);
    }

    private void Ensure()
    {
        if (!_ready)
        {
            _ready = Prepare();
        }
    }

    /// <summary>Takes the position from where the setup placed the content.</summary>
    private bool Prepare()
    {
        if (!TryMeasure(out var m))
        {
            return false;
        }

        for (var axis = 0; axis < 2; axis++)
        {
            var range = m.Range[axis];
            _position = With(_position, axis, range > 0 ? (m.Viewport.Rect.Min[axis] - m.ContentRect.Min[axis]) / range : 0);
        }

        return true;
    }

    /// <summary>Moves the content so that it shows the position on one axis.</summary>
    private void Place(int axis, in Measure m)
    {
        var range = m.Range[axis];
        if (range <= 0 || Content is not { } content)
        {
            return;
        }

        var wantedMin = m.Viewport.Rect.Min[axis] - _position[axis] * range;
        var anchored = content.AnchoredPosition;
        anchored = With(anchored, axis, anchored[axis] + wantedMin - m.ContentRect.Min[axis]);
        content.AnchoredPosition = anchored;
    }

    private bool TryMeasure(out Measure measure)
    {
        measure = default;
        if (Content is not { IsAlive: true } content || ViewportRect is not { IsAlive: true } viewport)
        {
            if (!_warned)
            {
                _warned = true;
                World.Log.Warning($"The scroll view on \"{Name}\" has no content or viewport to scroll.");
            }

            return false;
        }

        if (content.Object.Parent != viewport.Object && !_warned)
        {
            _warned = true;
            World.Log.Warning($"The scroll view on \"{Name}\" wants its content directly under its viewport; it scrolls it as if it were.");
        }

        var viewportPlacement = WidgetLayout.Of(viewport.Object);
        var contentRect = WidgetLayout.Child(content.Object, viewportPlacement).Rect;
        measure = new Measure(viewportPlacement, contentRect, contentRect.Size - viewportPlacement.Rect.Size);
        return true;
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private readonly record struct Measure(WidgetPlacement Viewport, LayoutRect ContentRect, Vector2 Range);
}
