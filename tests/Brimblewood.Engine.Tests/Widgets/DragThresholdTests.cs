/*
 * Checks that a button inside a scroll list still gets its click when the pointer shakes a little,
 * and loses it to the scrolling once the pointer has travelled further than PixelDragThreshold.
 */
using System.Numerics;
using Brimblewood.Engine.Widgets;
using static Brimblewood.Engine.Tests.Widgets.WidgetBuilder;

namespace Brimblewood.Engine.Tests.Widgets;

public class DragThresholdTests
{
    /// <summary>
    /// Travel equal to the threshold is still a click: 10 of 10 clicks, 11 drags.
    /// </summary>
    [Theory]
    [InlineData(10, 0f, true)]
    [InlineData(10, 10f, true)]
    [InlineData(10, 11f, false)]
    [InlineData(20, 15f, true)]
    [InlineData(20, 25f, false)]
    public void A_button_in_a_scroll_list_is_clicked_unless_the_pointer_travels_past_the_threshold(int threshold, float travel, bool clicked)
    {
        var (host, scroll, content) = ScrollViewTests.List();
        host.World.Widgets.PixelDragThreshold = threshold;
        var button = Box(content, "card", 150, 100, 100, 100).Object.AddComponent<Button>();
        var (clicks, releases) = (0, 0);
        button.OnClick.AddListener(() => clicks++);
        button.OnRelease.AddListener(() => releases++);

        host.PointerDown(new Vector2(300, 250));
        host.Step();
        host.PointerMove(new Vector2(300 - travel, 250));
        host.Step();
        // Read while the pointer is still down, as the drag belongs to the held pointer.
        var dragging = scroll.IsDragging;
        host.PointerUp();
        host.Step();

        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(!clicked, dragging);
        // A drag takes away the click but not the release, which comes once either way.
        Assert.Equal(1, releases);
    }
}
