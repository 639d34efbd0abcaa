using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// The layout arithmetic: a canvas covers the screen at its scale, and each
/// object below is placed inside its parent by its <see cref="WidgetRect"/>
/// and its transform's scale and rotation. Pure functions of the scene's
/// current values, so drawing, hit tests and game code always agree.
/// </summary>
internal static class WidgetLayout
{
    /// <summary>The canvas's own rectangle: the whole screen, in reference pixels at the canvas scale.</summary>
    public static WidgetPlacement CanvasRoot(Screen screen)
    {
        var scale = Canvas.ScaleFor(screen.Width, screen.Height);
        var rect = new LayoutRect(0, 0, Math.Max(screen.Width, 0) / scale, Math.Max(screen.Height, 0) / scale);
        return new WidgetPlacement(rect, Matrix3x2.CreateScale(scale));
    }

    /// <summary>The placement of an object inside its parent's placement.</summary>
    public static WidgetPlacement Child(SceneObject obj, in WidgetPlacement parent) => Child(obj, obj.GetComponent<WidgetRect>(), parent);

    /// <summary>As <see cref="Child(SceneObject, in WidgetPlacement)"/>, with the object's layout rect already looked up.</summary>
    public static WidgetPlacement Child(SceneObject obj, WidgetRect? rect, in WidgetPlacement parent)
    {
        var p = parent.Rect;
        LayoutRect own;
        Vector2 pivot;
        if (rect is null)
        {
            own = p;
            pivot = p.Center;
        }
        else
        {
            var anchorMin = p.Min + rect.AnchorMin * p.Size;
            var anchorMax = p.Min + rect.AnchorMax * p.Size;
            var size = Vector2.Max(Vector2.Zero, anchorMax - anchorMin + rect.Size);
            pivot = anchorMin + (anchorMax - anchorMin) * rect.Pivot + rect.AnchoredPosition;
            own = new LayoutRect(pivot.X - size.X * rect.Pivot.X, pivot.Y - size.Y * rect.Pivot.Y, size.X, size.Y);
            if (!(float.IsFinite(own.X) && float.IsFinite(own.Y) && float.IsFinite(own.Width) && float.IsFinite(own.Height)))
            {
                // An odd value from the setup collapses the widget instead of spreading NaN down the tree.
                own = new LayoutRect(p.Center.X, p.Center.Y, 0, 0);
                pivot = own.Min;
            }
        }

        // Scale, then turn, both about the pivot; most widgets do neither, and skip the matrix work.
        var transform = obj.Transform;
        var scale = new Vector2(transform.LocalScale.X, transform.LocalScale.Y);
        var rotation = transform.LocalRotation;
        var matrix = parent.LocalToScreen;
        var turned = rotation != Quaternion.Identity && Transform.AngleZOf(rotation) != 0;
        if (scale != Vector2.One || turned)
        {
            var local = Matrix3x2.CreateScale(scale, pivot);
            if (turned)
            {
                local *= Matrix3x2.CreateRotation(Transform.AngleZOf(rotation) * (MathF.PI / 180f), pivot);
            }

            matrix = local * matrix;
        }

        return new WidgetPlacement(own, matrix);
    }

    /// <summary>
    /// The placement of any object, worked out from its nearest canvas down. An
    /// object under no canvas is laid out as if the screen were its canvas.
    /// </summary>
    public static WidgetPlacement Of(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is not null)
        {
            return CanvasRoot(obj.World.Screen);
        }

        return Child(obj, obj.Parent is null ? CanvasRoot(obj.World.Screen) : Of(obj.Parent));
    }
}
