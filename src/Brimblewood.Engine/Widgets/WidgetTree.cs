using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Walks the canvases' object trees. Drawing goes parent before children,
/// children in sibling order, so later siblings lie on top; hit tests walk the
/// same order backwards (children last to first, each before its parent), so
/// the first widget found is the topmost. Inactive objects, disabled widgets and
/// canvases under a canvas (layers of their own) are skipped, and nothing
/// outside a clipping rectangle is hit. Indexed loops keep the walk free of
/// allocations; it runs several times a frame.
/// </summary>
internal static class WidgetTree
{
    /// <summary>Adds every ray-cast target under the point, topmost first; with <paramref name="firstOnly"/> stops at the first.</summary>
    public static bool Raycast(IReadOnlyList<Canvas> canvasesBottomFirst, Vector2 point, List<WidgetHit>? results, bool firstOnly)
    {
        var found = false;
        for (var i = canvasesBottomFirst.Count - 1; i >= 0; i--)
        {
            var canvas = canvasesBottomFirst[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var root = WidgetLayout.CanvasRoot(canvas.World.Screen);
            found |= HitNode(canvas.Object, Look(canvas.Object).Rect, root, null, canvas, point, results, firstOnly);
            if (found && firstOnly)
            {
                return true;
            }
        }

        return found;
    }

    /// <summary>Adds the widgets to draw, bottom first; the hovered button and everything on it come lifted (<see cref="ButtonHover"/>).</summary>
    public static void CollectDraw(IReadOnlyList<Canvas> canvasesBottomFirst, List<WidgetDrawItem> items, ButtonHover hover)
    {
        for (var i = 0; i < canvasesBottomFirst.Count; i++)
        {
            var canvas = canvasesBottomFirst[i];
            if (canvas.IsActiveAndEnabled)
            {
                DrawNode(canvas.Object, Look(canvas.Object), WidgetLayout.CanvasRoot(canvas.World.Screen), null, canvas, items, hover);
            }
        }
    }

    private static bool HitNode(SceneObject obj, WidgetRect? rect, in WidgetPlacement placement, LayoutRect? clip, Canvas canvas,
        Vector2 point, List<WidgetHit>? results, bool firstOnly)
    {
        var found = false;
        var childClip = ClipFor(rect, placement, clip);
        if (childClip is not { } c || c.Contains(point))
        {
            var children = obj.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].Object;
                if (!child.ActiveInHierarchy || child.IsDestroyed)
                {
                    continue;
                }

                var look = Look(child);
                if (look.IsCanvas)
                {
                    continue;
                }

                var childPlacement = WidgetLayout.Child(child, look.Rect, placement);
                found |= HitNode(child, look.Rect, childPlacement, childClip, canvas, point, results, firstOnly);
                if (found && firstOnly)
                {
                    return true;
                }
            }
        }

        if (clip is { } own && !own.Contains(point))
        {
            return found;
        }

        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Widget { RaycastTarget: true } widget && widget.IsActiveAndEnabled
                && placement.ContainsScreenPoint(point))
            {
                found = true;
                results?.Add(new WidgetHit(widget, canvas, point));
                if (firstOnly)
                {
                    return true;
                }
            }
        }

        return found;
    }

    private static void DrawNode(SceneObject obj, Looked look, in WidgetPlacement laidOut, LayoutRect? clip, Canvas canvas,
        List<WidgetDrawItem> items, ButtonHover hover)
    {
        var placement = hover.Lifted(obj, laidOut);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget widget && widget.IsActiveAndEnabled)
            {
                items.Add(new WidgetDrawItem(widget, placement, clip, look.Outline, canvas));
            }
        }

        var childClip = ClipFor(look.Rect, placement, clip);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveInHierarchy || child.IsDestroyed)
            {
                continue;
            }

            var childLook = Look(child);
            if (!childLook.IsCanvas)
            {
                DrawNode(child, childLook, WidgetLayout.Child(child, childLook.Rect, placement), childClip, canvas, items, hover);
            }
        }
    }

    private static LayoutRect? ClipFor(WidgetRect? rect, in WidgetPlacement placement, LayoutRect? clip)
    {
        if (rect is not { ClipChildren: true })
        {
            return clip;
        }

        var bounds = placement.ScreenBounds;
        return clip is { } outer ? outer.Intersect(bounds) : bounds;
    }

    /// <summary>One pass over an object's components for what the walk needs of it.</summary>
    private static Looked Look(SceneObject obj)
    {
        WidgetRect? rect = null;
        Outline? outline = null;
        var isCanvas = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case WidgetRect r when rect is null && !r.IsDestroyed:
                    rect = r;
                    break;
                case Canvas { IsDestroyed: false }:
                    isCanvas = true;
                    break;
                case Outline o when outline is null && o.IsActiveAndEnabled:
                    outline = o;
                    break;
            }
        }

        return new Looked(rect, outline, isCanvas);
    }

    private readonly record struct Looked(WidgetRect? Rect, Outline? Outline, bool IsCanvas);
}
