using System.Drawing;
using System.Numerics;
using Brimblewood.Engine.Imaging;

namespace Brimblewood.Engine.Rendering;

/// <summary>
/// A named rectangle of a texture that can be drawn in the world or on a
/// widget. Its pivot (0 to 1 from the bottom-left of the rectangle) is the point
/// placed at the object's position; its size in world units is its size in
/// pixels over <see cref="PixelsPerUnit"/>.
/// </summary>
public sealed class Sprite
{
    /// <summary>Art is exported at twice the design density of 100 pixels a unit.</summary>
    public const float DefaultPixelsPerUnit = 200f;

    public Sprite(string name, Texture texture, RectangleF? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new RectangleF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : DefaultPixelsPerUnit;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The sprite's pixels in the texture, x from the left and y from the top.</summary>
    public RectangleF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>
    /// Nine-slice borders in sprite pixels: left, bottom, right, top (x, y, z, w).
    /// A widget image with borders keeps its corners and edges at the art's size
    /// and stretches only the middle. None by default.
    /// </summary>
    public Vector4 Border { get; init; }

    /// <summary>The sprite's size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
