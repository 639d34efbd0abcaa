/*
 * Drives a sprite button with the mouse or with fingers and checks its scale, look, sounds, events
 * and the numbered message its target receives. Each test opens its own bench, sends pointer
 * input, steps frames and reads what the bench has recorded, so the order of the calls is the
 * scenario itself. With a pulse the actions wait until the scale arrives, so those tests step
 * until a condition holds; a targetScale of 1 takes that wait away.
 */
using System.Numerics;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Widgets;
using static Brimblewood.Tests.Menu.ButtonBench;

namespace Brimblewood.Tests.Menu;

public class SpriteButtonTests
{
    private const int Up = 0, Down = 1;

    /// <summary>
    /// Null presses with the mouse and 4 with a finger, so both kinds of pointer must go through
    /// the same sequence.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(4)]
    public void A_press_and_release_pulses_swaps_looks_plays_sounds_sends_the_number_and_waits_in_real_time(int? finger)
    {
        var b = Open();
        b.Down(OnButton, finger);
        var pressFrame = b.Frame;
        Assert.True(b.Button.buttonDown);
        Assert.Equal(1f, b.Scale);

        // The pulse: up to 1.1 in 0.05 s of real time, and only then the down look, sound and event.
        var scales = new List<float>();
        // The small margin allows for float rounding near 1.1. The cap of 10 lets a pulse that
        // never arrives fail at the range check below instead of looping for ever.
        while (b.Scale < 1.1f - 1e-5f && scales.Count < 10)
        {
            b.Step();
            scales.Add(b.Scale);
        }

        // At 60 frames a second 0.05 s is 3 frames; one frame either way is allowed for rounding.
        Assert.InRange(scales.Count, 2, 4);
        // Sorting changes nothing only if the scale never shrank on its way up.
        Assert.Equal(scales.Order(), scales);
        Assert.Equal(Down, b.Look);
        // The recorded frame must be the current one, the frame in which the scale arrived, and
        // not the frame of the press.
        Assert.Equal([("down", b.Frame)], b.Sounds);
        Assert.Equal([("down", b.Frame)], b.Events);

        b.Step(5);
        Assert.True(b.AutoFires >= 5);
        b.Up(finger);
        // The release is held back by the same 0.05 s, now for the way down to 1, before the
        // message goes out.
        var shrink = b.StepUntil(() => b.Target.Received.Count > 0);
        Assert.InRange(shrink, 2, 4);
        Assert.Equal(1f, b.Scale, 5);
        // The order is part of the rule: the message goes to the target before the up and pressed
        // events. The sounds differ from the events, as a completed press plays "pressed" and no
        // "up".
        Assert.Equal(["down", "message 7", "up", "pressed"], b.EventNames);
        Assert.Equal(["down", "pressed"], b.Sounds.Select(s => s.Clip));
        Assert.Equal(Up, b.Look);

        // The target was switched on for the message, which reached it before its own start.
        var (number, started, messageFrame) = b.Target.Received.Single();
        Assert.Equal(7, number);
        Assert.False(started);
        Assert.True(b.Target.Object.ActiveSelf);

        // The pressed look stays 0.3 s of real time, even with game time paused.
        b.World.Time.TimeScale = 0;
        var wait = b.StepUntil(() => !b.Button.buttonDown);
        // 0.3 s is 18 frames, give or take one. If the wait followed game time, the TimeScale of 0
        // would keep it from ending.
        Assert.InRange(wait, 17, 19);
        Assert.Equal(Up, b.Look);
        Assert.True(messageFrame > pressFrame);

        // A new press taken here shows that the end of the wait really frees the button.
        b.Down(OnButton, finger);
        Assert.True(b.Button.buttonDown);
    }

    [Fact]
    public void The_resting_mouse_lifts_the_button_a_little_and_a_press_pulses_from_its_rest_size()
    {
        var b = Open();
        b.Move(OnButton);
        Assert.Equal(Brimblewood.Menu.SpriteButton.HoverScale, b.Scale, 5);
        b.Move(OffButton);
        Assert.Equal(1f, b.Scale);

        b.Move(OnButton);
        b.Down(OnButton);
        // The press drops the hover lift at once. Otherwise the pulse would start from HoverScale
        // and end above 1.1.
        Assert.Equal(1f, b.Scale);
        b.StepUntil(() => b.Scale >= 1.1f - 1e-5f);
        b.Up();
        b.StepUntil(() => !b.Button.buttonDown);
        Assert.Equal(1f, b.Scale, 5);

        // Between presses the mouse still rests on it; a finger never lifts it.
        b.Step();
        Assert.Equal(Brimblewood.Menu.SpriteButton.HoverScale, b.Scale, 5);
        b.Move(OffButton);
        // The mouse was moved away first, so a lift after this press could only come from the
        // finger.
        b.Host.PointerDown(OnButton, finger: 2);
        b.Step();
        b.Host.PointerUp(finger: 2);
        b.StepUntil(() => !b.Button.buttonDown);
        b.Step();
        Assert.Equal(1f, b.Scale, 5);
    }

    [Fact]
    public void Without_a_pulse_the_down_and_the_release_actions_come_in_the_frames_of_the_press_and_release()
    {
        // A targetScale of 1 equals the rest size, so there is no growth for the actions to wait
        // for.
        var b = Open(button => button.targetScale = 1);
        b.Down(OnButton);
        Assert.Equal([("down", b.Frame)], b.Events);
        Assert.Equal(Down, b.Look);
        b.Step(3);
        b.Up();
        Assert.Equal(b.Frame, b.Target.Received.Single().Frame);
        Assert.Equal(1f, b.Scale);
    }

    [Fact]
    public void Leaving_the_held_button_gives_the_up_actions_at_once_coming_back_the_down_ones_and_letting_go_elsewhere_nothing()
    {
        var b = Open();
        b.Down(OnButton);
        b.StepUntil(() => b.Events.Count == 1);

        b.Move(OffButton);
        b.StepUntil(() => b.Events.Count == 2);
        Assert.Equal(["down", "up"], b.EventNames);
        Assert.Equal(["down", "up"], b.Sounds.Select(s => s.Clip));
        Assert.Equal(Up, b.Look);
        Assert.Equal(1f, b.Scale, 5);
        // Counting again after 5 more frames shows that the repeated firing stops while the
        // pointer is off the button. After the return it must rise by exactly one a frame, hence
        // fired + 5.
        var fired = b.AutoFires;
        b.Step(5);
        Assert.Equal(fired, b.AutoFires);

        b.Move(OnButton);
        b.StepUntil(() => b.Events.Count == 3);
        Assert.Equal(Down, b.Look);
        fired = b.AutoFires;
        b.Step(5);
        Assert.Equal(fired + 5, b.AutoFires);

        b.Move(OffButton);
        b.StepUntil(() => b.Events.Count == 4);
        b.Up();
        // 30 frames are 0.5 s, longer than the shrink and the 0.3 s wait together, so a late event
        // or message would show up here.
        b.Step(30);
        Assert.Equal(["down", "up", "down", "up"], b.EventNames);
        Assert.DoesNotContain(b.Sounds, s => s.Clip == "pressed");
        Assert.Empty(b.Target.Received);
        Assert.False(b.Button.buttonDown);
    }

    [Theory]
    [InlineData("a widget over it")]
    [InlineData("a collider in front of it")]
    public void A_press_is_ignored_over_a_widget_or_on_a_button_hidden_behind_another_collider(string blocker)
    {
        var b = Open(extra: world =>
        {
            if (blocker == "a widget over it")
            {
                var canvas = world.Objects.First(o => o.Name == "canvas");
                var rect = world.CreateObject("cover", canvas).AddComponent<WidgetRect>();
                // With both anchors at the corner, the anchored position counts from there, and
                // the pointer position OnButton can be used as it stands.
                rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
                rect.AnchoredPosition = OnButton;
                rect.Size = new Vector2(300, 300);
                rect.Object.AddComponent<Image>();
            }
            else
            {
                var front = world.CreateObject("front");
                // The z of -1 puts this box in front of the button, and at 3 by 3 it hides the
                // point that is pressed.
                front.Transform.Position = new Vector3(5, 5, -1);
                front.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.2f);
            }
        });

        b.Down(OnButton);
        b.Step(5);
        b.Up();
        b.Step(30);
        Assert.False(b.Button.buttonDown);
        Assert.Empty(b.Events);
        Assert.Empty(b.Sounds);
        Assert.Empty(b.Target.Received);
    }

    [Fact]
    public void A_release_over_a_widget_ends_the_press_as_it_is_and_the_next_press_grows_from_there()
    {
        // The widget covers the right end of the button: the press begins beside it and ends over it.
        var b = Open(extra: world =>
        {
            var canvas = world.Objects.First(o => o.Name == "canvas");
            var rect = world.CreateObject("cover", canvas).AddComponent<WidgetRect>();
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            // Around its middle at 560 the cover spans x from 530 to 590, so 540 lies under it and
            // 465 beside it.
            rect.AnchoredPosition = new Vector2(560, 500);
            rect.Size = new Vector2(60, 40);
            rect.Object.AddComponent<Image>();
        });
        var beside = new Vector2(465, 500);
        var over = new Vector2(540, 500);

        b.Down(beside);
        b.StepUntil(() => b.Events.Count == 1);
        b.Move(over);
        b.Up();
        b.Step(30);
        // A release over the widget frees the button but runs no up or pressed action and no
        // shrink, so the scale stays at 1.1 and the look stays Down.
        Assert.Equal(["down"], b.EventNames);
        Assert.Equal(["down"], b.Sounds.Select(s => s.Clip));
        Assert.Empty(b.Target.Received);
        Assert.False(b.Button.buttonDown);
        Assert.Equal(1.1f, b.Scale, 5);
        Assert.Equal(Down, b.Look);

        b.Host.PointerMove(beside);
        b.Down(beside);
        b.StepUntil(() => b.Events.Count == 2);
        // The growth multiplies the scale the button has at the press: 1.1 × 1.1 = 1.21. Growth
        // from the rest size would give 1.1 again.
        Assert.Equal(1.21f, b.Scale, 4);
    }

    [Fact]
    public void A_handler_that_hides_the_button_gets_the_up_look_and_a_free_button_at_once()
    {
        var b = Open(button =>
        {
            button.targetScale = 1;
            // With a pressed sprite of its own the button has a look apart from Up, so reading Up
            // after the release shows that hiding it put the look back.
            button.buttonPressedSprite = "button_pressed";
            button.ButtonPressedEvent += source => source.Object.SetActive(false);
        });
        b.Down(OnButton);
        b.Up();
        Assert.Single(b.Target.Received);
        Assert.False(b.Button.Object.ActiveSelf);
        // No frame is stepped after the release, so the look and the flag must be reset by the
        // hiding itself and not by the 0.3 s wait, which a hidden button could not be relied on to
        // finish.
        Assert.Equal(Up, b.Look);
        Assert.False(b.Button.buttonDown);
    }

    [Fact]
    public void Of_two_fingers_the_first_to_come_down_on_the_button_has_the_press_and_it_follows_that_finger_only()
    {
        var b = Open(button => button.targetScale = 1);
        b.Host.PointerDown(OnButton, finger: 3);
        // 20 to the side is still on the button, yet only one "down" is recorded, because finger 3
        // already holds the press.
        b.Down(OnButton + new Vector2(20, 0), finger: 5);
        Assert.Equal(["down"], b.EventNames);

        // Finger 3 leaves the button while finger 5 stays on it: the press goes up with finger 3.
        b.Move(OffButton, finger: 3);
        Assert.Equal(["down", "up"], b.EventNames);
        b.Up(finger: 5);
        b.Up(finger: 3);
        b.Step(30);
        Assert.Equal(["down", "up"], b.EventNames);
        Assert.Empty(b.Target.Received);

        // A finger that joins while a press is held gets nothing.
        b.Down(OnButton, finger: 1);
        b.Down(OnButton, finger: 2);
        // Lifting the finger that joined late must not complete the press; the message comes only
        // when finger 1, the holder, lifts.
        b.Up(finger: 2);
        Assert.Empty(b.Target.Received);
        b.Up(finger: 1);
        Assert.Single(b.Target.Received);
    }
}
