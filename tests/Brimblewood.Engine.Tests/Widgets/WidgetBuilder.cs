using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Engine.Tests.Widgets;

/// <summary>Builds canvases and boxes laid out from their parent's bottom-left corner, in reference pixels.</summary>
internal static class WidgetBuilder
{
    public static Canvas Canvas(World world, string name = "canvas", int sortOrder = 0)
    {
        var canvas = world.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object with a rect at (x, y) from its parent's bottom-left and an image that takes the pointer.</summary>
    public static Image Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = parent.World.CreateObject(name, parent);
        var rect = obj.AddComponent<WidgetRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.Size = new Vector2(width, height);
        return obj.AddComponent<Image>();
    }

    public static Image Box(Component parent, string name, float x, float y, float width, float height) =>
        Box(parent.Object, name, x, y, width, height);

    /// <summary>Presses at one point, moves to another, lets go, a frame each.</summary>
    public static void Tap(Hosting.HeadlessHost host, Vector2 down, Vector2? up = null)
    {
        host.PointerDown(down);
        host.Step();
        if (up is { } to)
        {
            host.PointerMove(to);
            host.Step();
        }

        host.PointerUp();
        host.Step();
    }
}
