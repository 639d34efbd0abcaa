/*
 * Tests how a ScrollView maps its normalised position to the content's place, and how it behaves
 * past the ends, with content that fits, and under a drag. Each test builds its scene with List,
 * then either sets a position directly or feeds pointer input to the host one frame at a time.
 * Positions are read back from the scroll view, and most tests also compare the content's screen
 * bounds.
 */
using System.Numerics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Widgets;
using static Brimblewood.Engine.Tests.Widgets.WidgetBuilder;

namespace Brimblewood.Engine.Tests.Widgets;

public class ScrollViewTests
{
    /// <summary>A 400 × 300 viewport at (100, 100) over content that starts at its bottom-left, 800 and 600 pixels to scroll.</summary>
    internal static (HeadlessHost Host, ScrollView Scroll, WidgetRect Content) List(float contentWidth = 1200, float contentHeight = 900)
    {
        var host = TestWorld.Start();
        var view = Box(Canvas(host.World), "list", 100, 100, 400, 300);
        var content = Box(view, "content", 0, 0, contentWidth, contentHeight).GetComponent<WidgetRect>()!;
        var scroll = view.Object.AddComponent<ScrollView>();
        scroll.Content = content;
        // One frame runs before the view is handed over, so the tests start from a scene that has
        // already been stepped.
        host.Step();
        return (host, scroll, content);
    }

    [Theory]
    [InlineData(true, 0f, 100f)] // left end: content's left edge on the viewport's
    [InlineData(true, 1f, -700f)] // right end: content's right edge (500) on the viewport's
    [InlineData(true, 0.1f, 20f)]
    [InlineData(true, 1.25f, -900f)] // past the right end by a quarter of the range
    [InlineData(false, 0f, 100f)] // bottom end
    [InlineData(false, 1f, -500f)] // top end: content's top (400) on the viewport's
    [InlineData(false, -0.25f, 250f)] // past the bottom end
    public void A_normalised_position_places_the_content_and_reads_back_as_set(bool horizontal, float value, float contentMin)
    {
        var (_, scroll, content) = List();

        if (horizontal)
        {
            scroll.HorizontalNormalizedPosition = value;
        }
        else
        {
            scroll.VerticalNormalizedPosition = value;
        }

        var read = horizontal ? scroll.HorizontalNormalizedPosition : scroll.VerticalNormalizedPosition;
        var bounds = content.ScreenBounds;
        Assert.Equal(value, read);
        // The expected edge is 100 minus the value times the scroll range: 0.1 across gives 100 -
        // 0.1 × 800 = 20, and -0.25 upwards gives 100 + 0.25 × 600 = 250.
        Assert.Equal(contentMin, horizontal ? bounds.X : bounds.Y, 0.01f);
        // Setting one axis must leave the other at its starting position.
        Assert.Equal(0f, horizontal ? scroll.VerticalNormalizedPosition : scroll.HorizontalNormalizedPosition);
    }

    [Fact]
    public void Content_set_past_its_end_springs_back_to_the_end()
    {
        var (host, scroll, content) = List();
        // The setter accepts a value past the end; only later frames pull it back.
        scroll.VerticalNormalizedPosition = 1.25f;

        host.Step();
        var first = scroll.VerticalNormalizedPosition;
        host.Step(60);

        // Both bounds shut out the ends, so a single frame must move the content part of the way,
        // neither leaving it at 1.25 nor jumping to 1.
        Assert.InRange(first, 1.0001f, 1.2499f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // The viewport's top is 100 + 300 = 400, where the content's top must come to rest.
        Assert.Equal(400f, content.ScreenBounds.YMax, 0.01f);
    }

    [Fact]
    public void Content_that_fits_has_nothing_to_scroll_and_stays_put()
    {
        // The content is 300 wide in a viewport of 400, leaving no horizontal range, while its
        // height can still scroll.
        var (_, scroll, content) = List(contentWidth: 300, contentHeight: 900);

        scroll.HorizontalNormalizedPosition = 1f;

        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
        Assert.Equal(100f, content.ScreenBounds.X);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_finger_and_a_fling_glides_to_the_end()
    {
        var (host, scroll, _) = List();

        host.PointerDown(new Vector2(300, 250));
        host.Step();
        host.PointerMove(new Vector2(280, 250)); // past the threshold: the drag starts here
        host.Step();
        host.PointerMove(new Vector2(80, 250));
        host.Step();
        // Only the 200 pixels moved after the drag began count: 200 / 800 = 0.25. Counting the
        // first 20 as well would give 0.275.
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);

        host.PointerUp();
        host.Step();
        // No pointer moves after the release, so any further progress comes from the fling.
        Assert.True(scroll.HorizontalNormalizedPosition > 0.25f);

        host.Step(300);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}
