using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Walks the canvases' object trees. Drawing goes parent before children,
/// children in sibling order, so later siblings lie on top; hit tests walk the
/// same order backwards (children last to first, each before its parent), so
/// the first widget found is the topmost. Inactive objects, disabled widgets and
/// canvases under a canvas (layers of their own) are skipped, and nothing
/// outside a clipping rectangle is hit.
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
            found |= HitNode(canvas.Object, root, null, canvas, point, results, firstOnly);
            if (found && firstOnly)
            {
                return true;
            }
        }

        return found;
    }

    public static void CollectDraw(IReadOnlyList<Canvas> canvasesBottomFirst, List<WidgetDrawItem> items)
    {
        foreach (var canvas in canvasesBottomFirst)
        {
            if (canvas.IsActiveAndEnabled)
            {
                DrawNode(canvas.Object, WidgetLayout.CanvasRoot(canvas.World.Screen), null, canvas, items);
            }
        }
    }

    private static bool HitNode(SceneObject obj, in WidgetPlacement placement, LayoutRect? clip, Canvas canvas, Vector2 point,
        List<WidgetHit>? results, bool firstOnly)
    {
        var found = false;
        var childClip = ClipFor(obj, placement, clip);
        if (childClip is not { } c || c.Contains(point))
        {
            var children = obj.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].Object;
                if (!IsWalked(child))
                {
                    continue;
                }

                var childPlacement = WidgetLayout.Child(child, placement);
                found |= HitNode(child, childPlacement, childClip, canvas, point, results, firstOnly);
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

    private static void DrawNode(SceneObject obj, in WidgetPlacement placement, LayoutRect? clip, Canvas canvas, List<WidgetDrawItem> items)
    {
        Outline? outline = null;
        var lookedForOutline = false;
        foreach (var component in obj.Components)
        {
            if (component is not Widget widget || !widget.IsActiveAndEnabled)
            {
                continue;
            }

            if (!lookedForOutline)
            {
                outline = obj.GetComponent<Outline>() is { IsActiveAndEnabled: true } o ? o : null;
                lookedForOutline = true;
            }

            items.Add(new WidgetDrawItem(widget, placement, clip, outline, canvas));
        }

        var childClip = ClipFor(obj, placement, clip);
        foreach (var child in obj.Transform.Children)
        {
            if (IsWalked(child.Object))
            {
                DrawNode(child.Object, WidgetLayout.Child(child.Object, placement), childClip, canvas, items);
            }
        }
    }

    private static bool IsWalked(SceneObject child) => child.ActiveInHierarchy && !child.IsDestroyed && child.GetComponent<Canvas>() is null;

    private static LayoutRect? ClipFor(SceneObject obj, in WidgetPlacement placement, LayoutRect? clip)
    {
        if (obj.GetComponent<WidgetRect>() is not { ClipChildren: true })
        {
            return clip;
        }

        var bounds = placement.ScreenBounds;
        return clip is { } outer ? outer.Intersect(bounds) : bounds;
    }
}
