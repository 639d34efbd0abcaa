using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Lays a widget out inside its parent's rectangle, in reference pixels of the
/// 1920 × 1080 design screen, y up. The anchors pick a point or a span of the
/// parent (0 to 1 of its width and height); the pivot is the point of this
/// rectangle that sits at <see cref="AnchoredPosition"/> from the anchors, and
/// the point it scales and turns about. <see cref="Size"/> is added to the span
/// between the anchors: with both anchors together it is simply the size, with
/// stretched anchors 0 fills the span and negative values inset it.
///
/// The object's transform scales (x, y) and turns (about z) the rectangle and
/// everything under it about the pivot, so animators that pulse or swing a
/// panel work on widgets; the transform's position is not used, a widget is
/// placed by its anchored position alone. An object under a canvas without a
/// layout rect fills its parent.
/// </summary>
public sealed class WidgetRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 Size = new(100, 100);

    /// <summary>Children are drawn and hit only inside this rectangle (a scroll view's viewport turns it on).</summary>
    public bool ClipChildren;

    /// <summary>Where the widget is now, worked out from the canvas down.</summary>
    public WidgetPlacement Placement => WidgetLayout.Of(Object);

    /// <summary>The smallest screen rectangle (engine pixels, origin bottom-left) around the widget.</summary>
    public LayoutRect ScreenBounds => Placement.ScreenBounds;

    /// <summary>Stretches over the whole parent rectangle.</summary>
    public void FillParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        Size = Vector2.Zero;
    }
}
