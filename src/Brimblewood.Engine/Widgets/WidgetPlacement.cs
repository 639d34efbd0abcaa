using System.Numerics;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Where a widget ends up on the screen: its rectangle in its own layout space
/// (reference pixels of its canvas) and the matrix from that space to engine
/// screen pixels, which carries the canvas scale and the local scale and
/// rotation of the widget and of everything above it.
/// </summary>
public readonly record struct WidgetPlacement(LayoutRect Rect, Matrix3x2 LocalToScreen)
{
    /// <summary>Screen pixels per layout unit along the widget's own x and y axes.</summary>
    public Vector2 Scale => new(
        MathF.Sqrt(LocalToScreen.M11 * LocalToScreen.M11 + LocalToScreen.M12 * LocalToScreen.M12),
        MathF.Sqrt(LocalToScreen.M21 * LocalToScreen.M21 + LocalToScreen.M22 * LocalToScreen.M22));

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>The screen point in the widget's layout space; false when the widget is squashed flat (scale 0).</summary>
    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var m = LocalToScreen;
        if (m.M12 == 0 && m.M21 == 0)
        {
            // Not turned: undo the scale and offset directly; a widget squashed flat is never hit.
            return m.M11 != 0 && m.M22 != 0
                && Rect.Contains(new Vector2((screen.X - m.M31) / m.M11, (screen.Y - m.M32) / m.M22));
        }

        return TryToLocal(screen, out var local) && Rect.Contains(local);
    }

    /// <summary>The four corners on the screen: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        corners[0] = ToScreen(Rect.Min);
        corners[1] = ToScreen(new Vector2(Rect.XMax, Rect.Y));
        corners[2] = ToScreen(Rect.Max);
        corners[3] = ToScreen(new Vector2(Rect.X, Rect.YMax));
    }

    /// <summary>The smallest screen rectangle around the widget, for clipping.</summary>
    public LayoutRect ScreenBounds
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetScreenCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return LayoutRect.FromMinMax(min, max);
        }
    }
}
