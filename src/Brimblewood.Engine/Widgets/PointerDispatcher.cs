/*
 * Keeps one record for each finger that went down on a widget, and passes it through Begin, Move
 * and End as Run reads the touches. The targets are picked in Begin and stay fixed in that record,
 * so later events go to the objects chosen then, wherever the finger has moved. Only _presses
 * carries state from one Run to the next; the other collections are scratch space, cleared before
 * each use. Events leave through Send, which reports a handler's exception, so one failing handler
 * does not stop the other fingers.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Turns the frame's touches (the held mouse is one of them) into widget
/// events, each finger on its own. A finger going down on a widget picks, from
/// the topmost widget up through its parents, the nearest press, click and drag
/// handler. Moving past the drag threshold hands the finger to the drag handler
/// (if it is not already dragged by another finger) and rules out the click.
/// Going up releases the press handler, then clicks when the finger never went
/// past the threshold and is still over the same click handler, then ends the drag.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly WidgetSystem _system;
    /// <summary>
    /// Keyed by finger id. A finger that went down on nothing has no entry, so its moves and its
    /// end are ignored.
    /// </summary>
    private readonly Dictionary<int, Press> _presses = [];
    private readonly List<WidgetHit> _hits = [];
    private readonly List<int> _gone = [];
    private readonly HashSet<int> _seen = [];

    public PointerDispatcher(WidgetSystem system) => _system = system;

    public void Run(InputSystem input)
    {
        _seen.Clear();
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            _seen.Add(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(touch);
                    break;
                case TouchPhase.Ended:
                    End(touch.FingerId, touch.Position, cancelled: false);
                    break;
                case TouchPhase.Cancelled:
                    End(touch.FingerId, touch.Position, cancelled: true);
                    break;
            }
        }

        // A finger that vanished without ending (input switched to single touch, say) is let go quietly.
        _gone.Clear();
        foreach (var (id, _) in _presses)
        {
            if (!_seen.Contains(id))
            {
                _gone.Add(id);
            }
        }

        // End removes entries from _presses, so the ids are collected first and the presses ended
        // in a second pass.
        foreach (var id in _gone)
        {
            // With no touch to read, the last known position stands in, which makes the delta
            // zero. Handlers still get their release and drag end, but no click.
            End(id, _presses[id].Last, cancelled: true);
        }
    }

    private void Begin(Touch touch)
    {
        // A finger that begins again while its old press is still recorded has that press
        // cancelled first, so the old targets are released before new ones replace them.
        if (_presses.ContainsKey(touch.FingerId))
        {
            End(touch.FingerId, touch.Position, cancelled: true);
        }

        _hits.Clear();
        _system.RaycastAll(touch.Position, _hits);
        if (_hits.Count == 0)
        {
            return;
        }

        // Only the first hit counts, so a widget without handlers still blocks those beneath it.
        // The three targets may be different objects on its parent chain, or null.
        var hit = _hits[0].Object;
        var press = new Press(touch.FingerId, touch.Position)
        {
            PressTarget = Nearest<IWidgetPressHandler>(hit),
            ClickTarget = Nearest<IWidgetClickHandler>(hit),
            DragTarget = Nearest<IWidgetDragHandler>(hit),
        };
        _presses[touch.FingerId] = press;
        Send<IWidgetPressHandler>(press.PressTarget, press.Pointer(touch.Position, Vector2.Zero), static (h, p) => h.OnWidgetPress(p));
    }

    private void Move(Touch touch)
    {
        if (!_presses.TryGetValue(touch.FingerId, out var press))
        {
            return;
        }

        var delta = touch.Position - press.Last;
        // Updated even below the threshold, so a drag begins with the latest step only. With a
        // threshold of 10, moves to 6 and then 12 along x begin the drag with a delta of 6, not
        // 12.
        press.Last = touch.Position;
        var pointer = press.Pointer(touch.Position, delta);
        if (!press.PastThreshold)
        {
            if (Vector2.Distance(touch.Position, press.Origin) <= _system.PixelDragThreshold)
            {
                return;
            }

            // Never reset, so moving back to the origin does not bring the click back. A finger
            // refused here because another one drags the target is not tried again during this
            // press.
            press.PastThreshold = true;
            if (press.DragTarget is { } target && !IsDragged(target))
            {
                press.Dragging = true;
                Send<IWidgetDragHandler>(target, pointer, static (h, p) => h.OnWidgetDragBegin(p));
            }
        }
        else if (press.Dragging && delta != Vector2.Zero)
        {
            Send<IWidgetDragHandler>(press.DragTarget, pointer, static (h, p) => h.OnWidgetDrag(p));
        }
    }

    private void End(int fingerId, Vector2 position, bool cancelled)
    {
        if (!_presses.Remove(fingerId, out var press))
        {
            return;
        }

        var pointer = press.Pointer(position, position - press.Last);
        Send<IWidgetPressHandler>(press.PressTarget, pointer, static (h, p) => h.OnWidgetRelease(p));
        if (!cancelled && !press.PastThreshold && press.ClickTarget is { } clickTarget)
        {
            _hits.Clear();
            _system.RaycastAll(position, _hits);
            // Compares the click handlers, not the widgets hit: a press on a button's caption
            // released on its background still clicks, as both lead up to the button.
            if (_hits.Count > 0 && Nearest<IWidgetClickHandler>(_hits[0].Object) == clickTarget)
            {
                Send<IWidgetClickHandler>(clickTarget, pointer, static (h, p) => h.OnWidgetClick(p));
            }
        }

        if (press.Dragging)
        {
            Send<IWidgetDragHandler>(press.DragTarget, pointer, static (h, p) => h.OnWidgetDragEnd(p));
        }
    }

    /// <summary>
    /// The asking press is not yet marked as dragging, so it cannot find itself here.
    /// </summary>
    private bool IsDragged(SceneObject target)
    {
        foreach (var press in _presses.Values)
        {
            if (press.Dragging && press.DragTarget == target)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The object itself or the nearest one above it with an active handler of that kind.</summary>
    private static SceneObject? Nearest<T>(SceneObject start) where T : class
    {
        for (var obj = start; obj is not null; obj = obj.Parent)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return obj;
                }
            }

            // Checked after the canvas object's own components, so a handler on the canvas is
            // found but none above it.
            if (obj.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private static void Send<T>(SceneObject? target, WidgetPointer pointer, Action<T, WidgetPointer> call) where T : class
    {
        // Checked at each event, as the target may have been deactivated since the press began; it
        // then gets no release or drag end.
        if (target is null || !target.ActiveInHierarchy)
        {
            return;
        }

        // Loops over a copy, since a handler may add or remove components. A handler disabled by
        // an earlier one is skipped.
        foreach (var component in target.Components.ToArray())
        {
            if (component is not T handler || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(handler, pointer);
            }
            catch (Exception ex)
            {
                component.World.Lifecycle.ReportFailure(component, typeof(T).Name, ex);
            }
        }
    }

    private sealed class Press(int fingerId, Vector2 origin)
    {
        public int FingerId { get; } = fingerId;

        public Vector2 Origin { get; } = origin;

        public Vector2 Last { get; set; } = origin;

        public SceneObject? PressTarget { get; init; }

        public SceneObject? ClickTarget { get; init; }

        public SceneObject? DragTarget { get; init; }

        public bool PastThreshold { get; set; }

        /// <summary>
        /// True only once a drag has begun, so it implies a drag target and a passed threshold.
        /// </summary>
        public bool Dragging { get; set; }

        public WidgetPointer Pointer(Vector2 position, Vector2 delta) => new(FingerId, position, Origin, delta);
    }
}
