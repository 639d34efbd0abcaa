/*
 * Checks which button the mouse is over, which one is lifted for it, and how long it has rested
 * there. Each test builds boxes on a canvas, moves or presses a pointer through the host, and
 * steps so that the widget system takes the pointer in. ButtonUnderMouse and HoveredButton are
 * kept apart: the first also names a button that is held or cannot be pressed, the second does
 * not. The lift belongs to the drawing alone, so it is read from the draw list, while hits go by
 * the widget's own rectangle.
 */
using System.Numerics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Widgets;
using static Brimblewood.Engine.Tests.Widgets.WidgetBuilder;

namespace Brimblewood.Engine.Tests.Widgets;

public class ButtonHoverTests
{
    /// <summary>
    /// A 200 × 100 button at the bottom-left with an icon on it, a button that
    /// cannot be pressed at x 300, and a plain picture at x 600.
    /// </summary>
    private static (HeadlessHost Host, Button Button, Button Off) Screen()
    {
        var host = TestWorld.Start();
        var canvas = Canvas(host.World);
        var button = Box(canvas, "button", 0, 0, 200, 100).Object.AddComponent<Button>();
        // The icon covers x 50 to 150 and y 25 to 75, so a pointer at (100, 50) meets the icon
        // first and the button must be found through it.
        Box(button.Object, "icon", 50, 25, 100, 50);
        var off = Box(canvas, "greyed", 300, 0, 200, 100).Object.AddComponent<Button>();
        off.Interactable = false;
        Box(canvas, "picture", 600, 0, 200, 100);
        return (host, button, off);
    }

    public enum Pointer { MouseResting, MouseHeld, FingerResting }

    /// <summary>
    /// At x 400 the greyed button is under the mouse but not hovered; 700 meets the picture, which
    /// is no button, and 1000 meets nothing. A held mouse keeps the button under it but ends the
    /// hover, and a finger counts for neither.
    /// </summary>
    [Theory]
    [InlineData(Pointer.MouseResting, 100f, "button", "button")]
    [InlineData(Pointer.MouseResting, 75f, "button", "button")]
    [InlineData(Pointer.MouseHeld, 100f, "button", null)]
    [InlineData(Pointer.FingerResting, 100f, null, null)]
    [InlineData(Pointer.MouseResting, 400f, "greyed", null)]
    [InlineData(Pointer.MouseResting, 700f, null, null)]
    [InlineData(Pointer.MouseResting, 1000f, null, null)]
    public void Only_the_mouse_hovers_and_only_a_button_that_can_be_pressed_is_lifted(Pointer pointer, float x, string? under, string? hovered)
    {
        var (host, _, _) = Screen();
        var at = new Vector2(x, 50);
        switch (pointer)
        {
            case Pointer.MouseResting:
                host.PointerMove(at);
                break;
            case Pointer.MouseHeld:
                host.PointerDown(at);
                break;
            case Pointer.FingerResting:
                host.PointerDown(at, finger: 3);
                break;
        }

        host.Step(2);

        Assert.Equal(under, host.World.Widgets.ButtonUnderMouse?.Name);
        Assert.Equal(hovered, host.World.Widgets.HoveredButton?.Name);
    }

    [Fact]
    public void The_hovered_button_and_its_icon_are_drawn_lifted_about_their_centre_and_still_hit_where_they_lie()
    {
        var (host, button, _) = Screen();
        var drawn = new List<WidgetDrawItem>();
        LayoutRect Drawn(string name)
        {
            // The list is filled afresh on each call, so Single finds one item of the name and
            // throws if there is none.
            host.World.Widgets.CollectDrawList(drawn);
            return drawn.Single(d => d.Widget.Name == name).Placement.ScreenBounds;
        }

        var lying = Drawn("button");
        var icon = Drawn("icon");
        host.PointerMove(new Vector2(100, 50));
        // The lift time is turned into frames at 60 a second and rounded up, with one more for the
        // step that first notices the pointer, so the lift is at its full size.
        host.Step((int)MathF.Ceiling(WidgetSystem.HoverLiftSeconds * 60) + 1);

        AssertNear(Lift(lying, WidgetSystem.HoverLiftScale), Drawn("button"));
        AssertNear(Lift(icon, WidgetSystem.HoverLiftScale, lying.Center), Drawn("icon"));
        // The widget's own bounds must not grow with the drawing, since hits are judged by them.
        Assert.Equal(lying, button.GetComponent<WidgetRect>()!.ScreenBounds);

        // Just outside the button's own rectangle, inside the lifted drawing: nothing is hit.
        host.PointerMove(new Vector2(203, 50));
        host.Step();
        Assert.Null(host.World.Widgets.ButtonUnderMouse);
        // One step off the button is enough for the drawing to be back at its lying size.
        AssertNear(lying, Drawn("button"));
    }

    [Fact]
    public void The_time_over_a_button_is_real_time_and_starts_again_on_another_button()
    {
        var host = TestWorld.Start();
        var canvas = Canvas(host.World);
        Box(canvas, "a", 0, 0, 100, 100).Object.AddComponent<Button>();
        Box(canvas, "b", 100, 0, 100, 100).Object.AddComponent<Button>();
        // With game time stopped, a count that still rises can come from real time alone.
        host.World.Time.TimeScale = 0;

        host.PointerMove(new Vector2(50, 50));
        // The first step finds the button and starts at 0, and the other 30 add 1/60 s each, which
        // makes 0.5.
        host.Step(31);
        Assert.Equal(0.5f, host.World.Widgets.SecondsOverButton, 3);

        // The two buttons touch at x 100, so the pointer passes from one to the other with no
        // empty step between, and the count must still start again.
        host.PointerMove(new Vector2(150, 50));
        host.Step();
        Assert.Equal("b", host.World.Widgets.ButtonUnderMouse?.Name);
        Assert.Equal(0f, host.World.Widgets.SecondsOverButton);

        host.PointerMove(new Vector2(500, 50));
        host.Step();
        Assert.Equal(0f, host.World.Widgets.SecondsOverButton);
    }

    /// <summary>
    /// Scales a rectangle about a point, its own centre unless another is given. With a scale of
    /// 1.1 about x 100, edges at 0 and 200 go to −10 and 210. An icon is given its button's centre,
    /// as the two grow as one picture.
    /// </summary>
    private static LayoutRect Lift(LayoutRect rect, float scale, Vector2? about = null)
    {
        var centre = about ?? rect.Center;
        var min = centre + (rect.Min - centre) * scale;
        var max = centre + (rect.Max - centre) * scale;
        return LayoutRect.FromMinMax(min, max);
    }

    private static void AssertNear(LayoutRect expected, LayoutRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
