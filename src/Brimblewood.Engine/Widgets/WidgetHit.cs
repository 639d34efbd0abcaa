using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>A widget found under a screen point by a ray cast of the widget system.</summary>
public readonly record struct WidgetHit(Widget Widget, Canvas Canvas, Vector2 ScreenPoint)
{
    public SceneObject Object => Widget.Object;
}

/// <summary>
/// One widget to draw, in draw order: its placement on the screen, the screen
/// rectangle it is clipped to (inside scroll views), and the outline effect on
/// its object, if one is enabled.
/// </summary>
public readonly record struct WidgetDrawItem(Widget Widget, WidgetPlacement Placement, LayoutRect? Clip, Outline? Outline, Canvas Canvas);
