using System.Numerics;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// One pointer as the widget system reports it: the finger id (the mouse is
/// <see cref="Input.InputSystem.MouseFingerId"/>), where it is now, where it
/// went down and how far it moved since the last frame, in engine screen pixels.
/// </summary>
public readonly record struct WidgetPointer(int FingerId, Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>
/// Receives the pointer going down on a widget of its object or below it, and
/// going up again (wherever it is then, and whether or not it was dragged).
/// </summary>
public interface IWidgetPressHandler
{
    void OnWidgetPress(WidgetPointer pointer);

    void OnWidgetRelease(WidgetPointer pointer);
}

/// <summary>Receives a tap: down and up on the same handler without moving past the drag threshold.</summary>
public interface IWidgetClickHandler
{
    void OnWidgetClick(WidgetPointer pointer);
}

/// <summary>
/// Receives a drag that began on a widget of its object or below it, once the
/// pointer moved past the drag threshold. A drag handler takes the pointer:
/// the tap it started as no longer counts as a click.
/// </summary>
public interface IWidgetDragHandler
{
    void OnWidgetDragBegin(WidgetPointer pointer);

    /// <summary>Each frame the pointer moved while dragging.</summary>
    void OnWidgetDrag(WidgetPointer pointer);

    void OnWidgetDragEnd(WidgetPointer pointer);
}
