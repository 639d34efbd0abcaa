using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Picture;

/// <summary>
/// A horizontal swipe over the gallery's full view: a drag that ends far enough
/// sideways (and more sideways than up or down) goes to the next picture when
/// it went left, the previous one when it went right.
/// </summary>
public sealed class SwipeArea : Component, IWidgetDragHandler
{
    /// <summary>How far a swipe must go, as a share of the screen's width.</summary>
    public const float Distance = 0.06f;

    public Gallery? Gallery;

    void IWidgetDragHandler.OnWidgetDragBegin(WidgetPointer pointer)
    {
    }

    void IWidgetDragHandler.OnWidgetDrag(WidgetPointer pointer)
    {
    }

    void IWidgetDragHandler.OnWidgetDragEnd(WidgetPointer pointer)
    {
        var moved = pointer.Position - pointer.PressPosition;
        if (Gallery is null || MathF.Abs(moved.X) < Distance * World.Screen.Width || MathF.Abs(moved.X) < MathF.Abs(moved.Y))
        {
            return;
        }

        if (moved.X < 0)
        {
            Gallery.ShowNext();
        }
        else
        {
            Gallery.ShowPrevious();
        }
    }
}
