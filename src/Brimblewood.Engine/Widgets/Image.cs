using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Draws a sprite over the widget's rectangle, tinted. A sprite with borders is
/// drawn in nine slices, so panels and buttons keep crisp corners at any size;
/// otherwise the sprite is stretched, or fitted inside the rectangle keeping its
/// proportions when <see cref="PreserveAspect"/> is set. Without a sprite the
/// rectangle is filled with the tint. <see cref="ImageGeometry"/> works out the
/// pieces for the host.
/// </summary>
public sealed class Image : Widget
{
    public Sprite? Sprite;

    public bool PreserveAspect;

    /// <summary>
    /// A small look at a large picture (a surface's swatch on a button): the host
    /// may draw it from the smallest copy it keeps, however large the widget, and
    /// never reads the picture again in full for it.
    /// </summary>
    public bool Preview;
}
