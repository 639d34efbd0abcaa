/*
 * Checks what lies under a point on the screen and where widgets are placed there. The tests build
 * canvases and boxes, then ask the widget system for hits, for the draw list or for whether a
 * pointer is over a widget, and the order of the answers matters as much as their content. The
 * last test goes the other way, from anchors, pivot, size and screen to the rectangle a widget
 * should cover, and confirms it with a hit inside and a miss outside.
 */
using System.Numerics;
using Brimblewood.Engine.Widgets;
using static Brimblewood.Engine.Tests.Widgets.WidgetBuilder;

namespace Brimblewood.Engine.Tests.Widgets;

public class RaycastTests
{
    [Fact]
    public void Hits_come_topmost_first_by_canvas_order_then_reverse_draw_order()
    {
        var host = TestWorld.Start();
        var world = host.World;

        // The higher sort order wins although its canvas comes first in the hierarchy.
        var front = Canvas(world, "front", sortOrder: 5);
        var back = Canvas(world, "back", sortOrder: 0);
        Box(front, "overlay", 0, 0, 300, 300);
        var panel = Box(back, "panel", 0, 0, 400, 400);
        Box(panel, "first", 0, 0, 200, 200);
        // Boxes are placed from their parent's corner: this one covers 100 to 300, and its child
        // at 50 covers 150 to 200, so (160, 160) is inside both.
        var second = Box(panel, "second", 100, 100, 200, 200);
        Box(second, "grandchild", 50, 50, 50, 50);
        // This box and the two after it cover the point as well, but being inactive, no raycast
        // target or not enabled keeps each of them out of the hits.
        Box(panel, "hidden", 0, 0, 400, 400).Object.SetActive(false);
        Box(panel, "see-through", 0, 0, 400, 400).RaycastTarget = false;
        Box(panel, "switched off", 0, 0, 400, 400).Enabled = false;

        var hits = new List<WidgetHit>();
        world.Widgets.RaycastAll(new Vector2(160, 160), hits);

        // The back canvas draws panel, first, second and then grandchild, so its hits come in the
        // reverse of that, after the one from the front canvas.
        Assert.Equal(["overlay", "grandchild", "second", "first", "panel"], hits.Select(h => h.Object.Name));
        Assert.Equal([front, back, back, back, back], hits.Select(h => h.Canvas));

        // The same list is passed again and must hold the new hits alone. At (350, 350) the
        // overlay and second have ended at 300, and just the 400-wide panel is left.
        world.Widgets.RaycastAll(new Vector2(350, 350), hits);
        Assert.Equal(["panel"], hits.Select(h => h.Object.Name));
    }

    [Fact]
    public void A_switched_off_canvas_is_neither_drawn_nor_hit_and_comes_back_in_its_place()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var room = Canvas(world, "room controls");
        var dialog = Canvas(world, "dialog");
        Box(room, "tool tab", 0, 0, 500, 500);
        Box(dialog, "frame", 600, 0, 500, 500);
        var drawn = new List<WidgetDrawItem>();

        room.Enabled = false;
        world.Widgets.CollectDrawList(drawn);
        Assert.Equal(["frame"], drawn.Select(d => d.Widget.Object.Name));
        // This point is on the tool tab's place alone, as the frame starts at x 600.
        host.PointerMove(new Vector2(100, 100));
        host.Step();
        Assert.False(world.Widgets.IsPointerOverWidget());

        room.Enabled = true;
        world.Widgets.CollectDrawList(drawn);
        // The room comes back ahead of the dialog, in its old place, and not at the end as a newly
        // added canvas would.
        Assert.Equal(["tool tab", "frame"], drawn.Select(d => d.Widget.Object.Name));
        // No step has run since the canvas was switched on, so the query must look at the widgets
        // as they are now.
        Assert.True(world.Widgets.IsPointerOverWidget());
    }

    [Fact]
    public void The_pointer_over_widget_query_follows_each_finger()
    {
        var host = TestWorld.Start();
        Box(Canvas(host.World), "button", 0, 0, 100, 100);

        host.PointerDown(new Vector2(50, 50), finger: 1);
        host.PointerDown(new Vector2(500, 500), finger: 2);
        host.Step();

        // Finger 1 is on the button and finger 2 beside it; finger 3 was never put down, which
        // gives false and no error.
        Assert.True(host.World.Widgets.IsPointerOverWidget(1));
        Assert.False(host.World.Widgets.IsPointerOverWidget(2));
        Assert.False(host.World.Widgets.IsPointerOverWidget(3));
    }

    /// <summary>
    /// Some rows worked out: stretched, the size of −40 is added to the full span, 1920 − 40 =
    /// 1880, with 20 left on each side. In the corner, the pivot at the top right puts the right
    /// edge at 1920 − 10 = 1910 and the left at 1810. A quarter turn swaps 200 × 100 to 100 × 200
    /// about the same centre. On the wide screen the width ratio is 2 and the height ratio 1, and
    /// halfway between them is √2, so 200 becomes 282.843 and the left edge is 1920 − 141.421 =
    /// 1778.579.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector3, float, Vector2, LayoutRect> Layouts => new()
    {
        // name, screen, anchor min, anchor max, pivot, size, local scale, angle, anchored position → screen bounds
        { "centred", new(1920, 1080), new(0.5f), new(0.5f), new(0.5f), new(200, 100), Vector3.One, 0, Vector2.Zero, new(860, 490, 200, 100) },
        { "stretched and inset", new(1920, 1080), Vector2.Zero, Vector2.One, new(0.5f), new(-40, -40), Vector3.One, 0, Vector2.Zero, new(20, 20, 1880, 1040) },
        { "top-right corner", new(1920, 1080), Vector2.One, Vector2.One, Vector2.One, new(100, 50), Vector3.One, 0, new(-10, -10), new(1810, 1020, 100, 50) },
        { "grown about its pivot", new(1920, 1080), Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(2, 2, 1), 0, new(100, 100), new(100, 100, 200, 200) },
        { "turned a quarter", new(1920, 1080), new(0.5f), new(0.5f), new(0.5f), new(200, 100), Vector3.One, 90, Vector2.Zero, new(910, 440, 100, 200) },
        { "half-size screen", new(960, 540), new(0.5f), new(0.5f), new(0.5f), new(200, 100), Vector3.One, 0, Vector2.Zero, new(430, 245, 100, 50) },
        { "wide screen matches halfway", new(3840, 1080), new(0.5f), new(0.5f), new(0.5f), new(200, 100), Vector3.One, 0, Vector2.Zero, new(1778.579f, 469.289f, 282.843f, 141.421f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rect_lands_on_the_screen_by_anchors_pivot_transform_and_canvas_scale(
        string name, Vector2 screen, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector3 scale, float angle,
        Vector2 position, LayoutRect expected)
    {
        // The name is there to tell the rows apart in the test results; the discard marks it as
        // used.
        _ = name;
        var host = TestWorld.Start();
        host.World.Screen.Width = (int)screen.X;
        host.World.Screen.Height = (int)screen.Y;
        var image = Box(Canvas(host.World), "widget", 0, 0, 0, 0);
        var rect = image.GetComponent<WidgetRect>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.Size, rect.AnchoredPosition) = (anchorMin, anchorMax, pivot, size, position);
        image.Transform.LocalScale = scale;
        image.Transform.LocalAngleZ = angle;

        var bounds = rect.ScreenBounds;

        // The expected numbers are rounded to three decimals, so a hundredth of a pixel is
        // allowed.
        Assert.Equal(expected.X, bounds.X, 0.01f);
        Assert.Equal(expected.Y, bounds.Y, 0.01f);
        Assert.Equal(expected.Width, bounds.Width, 0.01f);
        Assert.Equal(expected.Height, bounds.Height, 0.01f);
        // Hits must agree with the bounds: the centre is on the widget, and a point one pixel
        // beyond its top-right corner is not.
        Assert.True(host.World.Widgets.IsOverWidget(expected.Center));
        Assert.False(host.World.Widgets.IsOverWidget(expected.Max + Vector2.One));
    }
}
