using System.Drawing;
using Brimblewood.Engine.Imaging;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Draws a texture over the widget's rectangle, tinted: a picture that is not a
/// sprite, such as a captured photo of the room in the preview dialog.
/// </summary>
public sealed class RawImage : Widget
{
    public Texture? Texture;

    /// <summary>The part of the texture shown, 0 to 1 of its width and height, from the bottom-left.</summary>
    public RectangleF UvRect = new(0, 0, 1, 1);
}
