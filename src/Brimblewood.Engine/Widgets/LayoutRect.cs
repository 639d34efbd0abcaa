using System.Numerics;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// An axis-aligned rectangle with y up, as widgets and engine screen pixels use
/// it: (X, Y) is the bottom-left corner.
/// </summary>
public readonly record struct LayoutRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static LayoutRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Edges count as inside, so two touching widgets never leave a gap the pointer falls through.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>The overlap of both rectangles; an empty one (zero size) where they do not overlap.</summary>
    public LayoutRect Intersect(LayoutRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }
}
