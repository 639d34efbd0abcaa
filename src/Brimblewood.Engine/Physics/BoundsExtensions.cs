using System.Numerics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// What the physics queries add to a world rectangle: its extents (half its
/// size) and the overlap test. Edges belong to the rectangle, as in
/// <see cref="Bounds2D.Contains"/>: two rectangles that only touch overlap.
/// </summary>
public static class BoundsExtensions
{
    extension(Bounds2D bounds)
    {
        /// <summary>Half the size: how far the rectangle reaches from its centre.</summary>
        public Vector2 Extents => (bounds.Max - bounds.Min) * 0.5f;

        public bool Overlaps(Bounds2D other) =>
            bounds.Min.X <= other.Max.X && other.Min.X <= bounds.Max.X
            && bounds.Min.Y <= other.Max.Y && other.Min.Y <= bounds.Max.Y;
    }

    /// <summary>The rectangle between two opposite corners, given in any order.</summary>
    internal static Bounds2D FromCorners(Vector2 a, Vector2 b) => new(Vector2.Min(a, b), Vector2.Max(a, b));

    internal static bool IsFinite(this Bounds2D b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Y);
}
