using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Something drawn on a canvas: an image, a raw picture or a text. It fills its
/// object's <see cref="WidgetRect"/> (or its parent's rectangle without one).
/// Its colour can be faded by animators; as a ray-cast target it blocks the
/// pointer and is what the widget system reports under a screen point.
/// Disabling the component hides it and takes it out of hit tests.
/// </summary>
public abstract class Widget : Component, ITintable
{
    public Color Tint = Color.White;

    /// <summary>Found by ray casts and so receives presses, clicks and drags (for its object and the handlers above it).</summary>
    public bool RaycastTarget = true;

    public Color Color
    {
        get => Tint;
        set => Tint = value;
    }
}
