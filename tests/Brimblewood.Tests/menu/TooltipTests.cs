/*
 * Rests the mouse on buttons of the kitchen scene and checks when the tooltip shows, what it says,
 * where its plate lies and what takes it away. Each test starts a fresh headless game, places the
 * pointer at a button's centre and steps a number of frames built from DelayFrames. The pointer
 * moves between frames, so a change is read only after a step.
 */
using System.Numerics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Services;
using Brimblewood.Engine.Widgets;
using Brimblewood.Menu;
using Brimblewood.Scenes;

namespace Brimblewood.Tests.Menu;

/// <summary>The short names of the real room's icon-only buttons, for the mouse resting on them.</summary>
public class TooltipTests
{
    private static HeadlessHost Kitchen() => TestGame.StartInRoom(new MemoryDataFolder(), GameScenes.Kitchen);

    /// <summary>
    /// Only objects active in the hierarchy count, as an inactive one of the same name could come
    /// first. A missing button throws and fails the test.
    /// </summary>
    private static Vector2 Centre(HeadlessHost host, string button)
    {
        var bounds = host.World.Objects.First(o => o.Name == button && o.ActiveInHierarchy).GetComponent<WidgetRect>()!.ScreenBounds;
        return bounds.Center;
    }

    private static string? Shown(HeadlessHost host) => Tooltip.Shown(host.World)?.Text;

    private static LayoutRect Tag(HeadlessHost host) =>
        host.World.Objects.First(o => o.Name == "plate" && o.Parent?.Name == "tooltip").GetComponent<WidgetRect>()!.ScreenBounds;

    /// <summary>Frames of rest past the delay (the first frame over the button is its start), a frame to spare for rounding.</summary>
    private static readonly int DelayFrames = (int)MathF.Round(Tooltip.DelaySeconds * 60) + 2;

    [Theory]
    [InlineData("camera", "Take a picture")]
    [InlineData("back", "Back")]
    [InlineData("Cooking", "Cooking")]
    [InlineData("fold", "Close")]
    public void The_name_shows_after_the_mouse_rests_a_moment_inside_the_screen_and_never_takes_a_press(string button, string name)
    {
        var host = Kitchen();
        host.PointerMove(Centre(host, button));
        // This stops one frame short of the delay. Were the delay 0.5 s, DelayFrames would be 30 +
        // 2 = 32: after 29 frames there must be no name, and after 32 there must be one.
        host.Step(DelayFrames - 3);
        Assert.Null(Shown(host));
        host.Step(3);
        Assert.Equal(name, Shown(host));

        var tag = Tag(host);
        // On a screen of 1920 × 1080 the lower corner may go no further than the screen size less
        // the tag's own size, or the far edge would be cut off.
        Assert.InRange(tag.X, 0, 1920 - tag.Width);
        Assert.InRange(tag.Y, 0, 1080 - tag.Height);
        var buttonBounds = host.World.Objects.First(o => o.Name == button && o.ActiveInHierarchy).GetComponent<WidgetRect>()!.ScreenBounds;
        Assert.True(tag.Y >= buttonBounds.YMax || tag.YMax <= buttonBounds.Y, "the tag covers its button");
        // The button must stay both hovered and under the mouse while the tag is up; a tag that
        // caught the pointer would end its own hover.
        Assert.Same(host.World.Widgets.HoveredButton, host.World.Widgets.ButtonUnderMouse);
        var hits = new List<WidgetHit>();
        // The ray goes through the middle of the tag and must not hit its canvas, so a press there
        // goes to what lies beneath.
        host.World.Widgets.RaycastAll(tag.Center, hits);
        Assert.DoesNotContain(hits, h => h.Canvas.Object.Name == "tooltip");
    }

    public enum Away { Press, MoveOff, Escape }

    [Theory]
    [InlineData(Away.Press)]
    [InlineData(Away.MoveOff)]
    [InlineData(Away.Escape)]
    public void The_name_goes_on_a_press_a_move_off_or_Escape_and_comes_back_only_after_the_mouse_leaves_and_rests_again(Away away)
    {
        var host = Kitchen();
        var tab = Centre(host, "Cooking");
        host.PointerMove(tab);
        host.Step(DelayFrames);
        Assert.Equal("Cooking", Shown(host));

        switch (away)
        {
            case Away.Press:
                host.PointerDown(tab);
                host.Step();
                Assert.Null(Shown(host));
                host.PointerUp();
                host.Step();
                break;
            case Away.MoveOff:
                host.PointerMove(new Vector2(900, 500));
                host.Step();
                break;
            case Away.Escape:
                host.TapKey(Key.Escape);
                host.Step(2);
                break;
        }

        Assert.Null(Shown(host));
        // The 2 pixels keep the mouse on the same button. After a press or Escape that is no new
        // rest, so twice the delay brings nothing; after a move off it is a return, and the name
        // shows.
        host.PointerMove(tab + new Vector2(2, 0));
        host.Step(DelayFrames * 2);
        Assert.Equal(away == Away.MoveOff ? "Cooking" : null, Shown(host));

        host.PointerMove(new Vector2(900, 500));
        // The step between the two moves lets a frame see the mouse away from the button, which is
        // what allows the name again.
        host.Step();
        host.PointerMove(tab);
        host.Step(DelayFrames);
        Assert.Equal("Cooking", Shown(host));
    }

    [Fact]
    public void A_greyed_button_still_tells_its_name_but_is_not_lifted()
    {
        var host = Kitchen();
        host.World.Objects.First(o => o.Name == "camera").GetComponent<Button>()!.Interactable = false;
        host.PointerMove(Centre(host, "camera"));
        host.Step(DelayFrames);

        Assert.Equal("Take a picture", Shown(host));
        // The name and the lift have separate conditions: a button that is not interactable keeps
        // the first and loses the second.
        Assert.Null(host.World.Widgets.HoveredButton);
    }

    [Fact]
    public void A_finger_resting_on_a_button_never_brings_its_name()
    {
        var host = Kitchen();
        // Giving a finger number makes this a touch, so there is no mouse resting on the button
        // even though the point is the same.
        host.PointerDown(Centre(host, "camera"), finger: 0);
        host.Step(DelayFrames * 2);
        Assert.Null(Shown(host));
        Assert.Null(host.World.Widgets.ButtonUnderMouse);
    }
}
