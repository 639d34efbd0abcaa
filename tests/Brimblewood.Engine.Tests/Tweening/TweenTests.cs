/*
 * Steps a headless world frame by frame and checks where tweens put an object, when they call back
 * and when they end. The tests start tweens through host.World.Tweens with a TweenArgs of named
 * values, then call host.Step, which advances 1/60 s a frame: a leg of the default one second
 * takes 60 steps and a delay of 0.5 s takes 30. The frame counts below follow from that.
 * Callbacks, a component on the tweened object, records calls made through "oncomplete", and
 * AngleGap compares angles that may differ by whole turns.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Tweening;

namespace Brimblewood.Engine.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void A_ping_pong_waits_its_delay_before_every_leg_and_calls_back_at_each_end()
    {
        var host = TestWorld.Start();
        var cloud = host.World.CreateObject("cloud");
        // A start away from zero shows that MoveBy adds to the position, and the z of 5 that an
        // axis without an argument is left alone.
        cloud.Transform.LocalPosition = new Vector3(1, 0, 5);
        var counter = cloud.AddComponent<Callbacks>();
        host.World.Tweens.MoveBy(cloud, new TweenArgs
        {
            { "x", 2f }, { "y", 1f }, { "easeType", "linear" }, { "loopType", "pingPong" }, { "delay", 0.5f }, { "oncomplete", "Done" },
        });

        // Frames after the request: 0.5 s delay, 1 s out, 0.5 s delay, 1 s back, and again.
        (int Frame, float X, int Legs)[] expected =
        [
            (29, 1, 0), (30, 1, 0), (60, 2, 0), (90, 3, 1), (105, 3, 1), (120, 3, 1), (150, 2, 1), (180, 1, 2), (210, 1, 2), (240, 2, 2), (270, 3, 3),
        ];
        var frame = 0;
        foreach (var (at, x, legs) in expected)
        {
            // The table counts frames from the request, so just the difference is stepped. Frame
            // 60, for example, is 30 frames past the delay and half way through a leg of 2 units:
            // x = 1 + 1 = 2.
            host.Step(at - frame);
            frame = at;
            var position = cloud.Transform.LocalPosition;
            Assert.True(Math.Abs(position.X - x) < 1e-4, $"frame {at}: x is {position.X}, not {x}");
            // y travels 1 while x travels 2, so at any frame it is half of what x has moved: at x
            // = 2, y = 0.5.
            Assert.Equal((x - 1) / 2, position.Y, 4);
            Assert.Equal(5, position.Z);
            Assert.Equal(legs, counter.Calls.Count);
        }
    }

    [Fact]
    public void A_single_scale_overshoots_on_its_back_curve_lands_on_the_target_and_stays()
    {
        var host = TestWorld.Start();
        var star = host.World.CreateObject("star");
        var tween = host.World.Tweens.ScaleTo(star, new TweenArgs { { "x", 0.9 }, { "y", 0.9 }, { "easeType", "easeInOutBack" }, { "delay", 0.4f } })!;

        host.Step(24 + 15); // the delay, then a quarter of the leg: the back curve first pulls the other way
        // The change is 0.9 − 1 = −0.1 and the curve gives −0.0996818 at a quarter, so the scale
        // is about 1.00997, above its start although it is to shrink.
        Assert.Equal(1 - (0.1f * -0.0996818f), star.Transform.LocalScale.X, 3);
        // These 45 frames complete the 60 of the leg; the 60 after them would show any drift once
        // the tween has ended.
        host.Step(45);
        Assert.False(tween.IsRunning);
        host.Step(60);

        Assert.Equal(new Vector3(0.9f, 0.9f, 1), star.Transform.LocalScale);
        Assert.Equal(0, host.World.Tweens.CountOn(star));
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees up through 0, so half way is 360, which is 0.
    /// From 0 to 270 it is 90 degrees down, so half way is −45, which is 315.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(30f, 120f, 75f)]
    [InlineData(0f, 270f, 315f)]
    public void A_rotation_takes_the_shorter_way_round(float from, float to, float halfway)
    {
        var host = TestWorld.Start();
        var sign = host.World.CreateObject("sign");
        sign.Transform.AngleZ = from;
        host.World.Tweens.RotateTo(sign, new TweenArgs { { "z", to } });

        host.Step(30);
        // The gap is compared rather than the angle, since 0 and 360, or −45 and 315, are the same
        // direction.
        Assert.Equal(0, AngleGap(halfway, sign.Transform.AngleZ), 2);
        host.Step(30);
        Assert.Equal(0, AngleGap(to, sign.Transform.AngleZ), 2);
    }

    public static TheoryData<string, bool, bool> Clashes => new()
    {
        // Which of two rotate tweens on one object runs on once the second has begun.
        { "the second has other arguments, the first is mid-leg", false, true },
        { "the second has the same arguments", true, false },
        { "the first is still waiting out its delay", true, true },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_beginning_rotation_settles_a_clash_with_one_already_turning(string clash, bool firstRuns, bool secondRuns)
    {
        var host = TestWorld.Start();
        var swing = host.World.CreateObject("swing");
        // The words "waiting" and "same" in a row's name choose the set-up here and below, so
        // rewording a row can change what it tests.
        var waiting = clash.Contains("waiting", StringComparison.Ordinal);
        // A delay of 0.5 s is 30 frames and only 12 pass in this test, so a waiting first tween
        // has not begun when the second does, and is left running.
        var swingArgs = new TweenArgs { { "z", 60f }, { "loopType", "pingPong" }, { "delay", waiting ? 0.5f : 0f } };
        var first = host.World.Tweens.RotateTo(swing, swingArgs)!;
        host.Step(waiting ? 10 : 30);

        // The same arguments in another order, with whole numbers in place of floats, must still
        // count as the same; then the newcomer gives way and the first swing goes on.
        var secondArgs = clash.Contains("same", StringComparison.Ordinal)
            ? new TweenArgs { { "loopType", "pingPong" }, { "z", 60 }, { "delay", 0 } }
            : new TweenArgs { { "z", 0f } };
        var second = host.World.Tweens.RotateTo(swing, secondArgs)!;
        host.Step(2);

        Assert.True(second.HasBegun);
        Assert.Equal(firstRuns, first.IsRunning);
        Assert.Equal(secondRuns, second.IsRunning);
    }

    [Fact]
    public void A_reset_swing_after_a_delay_stops_the_swing_turns_back_and_calls_back()
    {
        var host = TestWorld.Start();
        var arm = host.World.CreateObject("arm");
        arm.Transform.AngleZ = 30;
        var callbacks = arm.AddComponent<Callbacks>();
        var swing = host.World.Tweens.RotateTo(arm, new TweenArgs { { "z", 90f }, { "easeType", "easeInOutBack" }, { "loopType", "pingPong" } })!;
        // Turns the arm away from 30 so that the reset has a way to go back.
        host.Step(20);

        var reset = host.World.Tweens.RotateTo(arm, new TweenArgs { { "z", 30f }, { "easeType", "easeInOutBack" }, { "delay", 0.25f }, { "oncomplete", "Done" } })!;
        // The delay of 0.25 s is 15 frames: after 14 the swing still runs, and the next step
        // begins the reset, which stops it.
        host.Step(14);
        Assert.True(swing.IsRunning); // not touched while the reset waits
        host.Step(1);
        Assert.False(swing.IsRunning);

        host.Step(60);
        Assert.False(reset.IsRunning);
        Assert.Equal(30, arm.Transform.AngleZ, 3);
        // The swing was given no "oncomplete", so the one call comes from the reset.
        Assert.Equal(["Done"], callbacks.Calls);
    }

    [Fact]
    public void Completion_calls_every_component_that_has_the_method_and_a_missing_one_is_no_error()
    {
        var host = TestWorld.Start();
        var lamp = host.World.CreateObject("lamp");
        var one = lamp.AddComponent<Callbacks>();
        var two = lamp.AddComponent<Callbacks>();
        host.World.Tweens.ScaleTo(lamp, new TweenArgs { { "x", 2f }, { "oncomplete", "Done" } });
        // Moves the lamp while the other tween scales it; both end at frame 60, and a callback
        // name that no component has must leave no entry above Info.
        host.World.Tweens.MoveBy(lamp, new TweenArgs { { "x", 1f }, { "oncomplete", "NobodyHasThis" } });

        host.Step(60);

        Assert.Equal(["Done"], one.Calls);
        Assert.Equal(["Done"], two.Calls);
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void An_inactive_object_holds_its_tween_and_a_destroyed_one_ends_it()
    {
        var host = TestWorld.Start();
        var boat = host.World.CreateObject("boat");
        var tween = host.World.Tweens.MoveBy(boat, new TweenArgs { { "x", 1f } })!;
        host.Step(30);
        boat.SetActive(false);
        // Frames spent inactive do not count: the boat stays at 0.5 and needs the other 30 frames
        // once it is active again.
        host.Step(30);
        Assert.Equal(0.5f, boat.Transform.LocalPosition.X, 4);
        boat.SetActive(true);
        host.Step(30);
        Assert.Equal(1f, boat.Transform.LocalPosition.X, 4);
        Assert.False(tween.IsRunning);

        // A ping-pong has no end of its own, so it is the destruction that must end this one.
        var again = host.World.Tweens.MoveBy(boat, new TweenArgs { { "x", 1f }, { "loopType", "pingPong" } })!;
        host.Step(10);
        boat.Destroy();
        host.Step(2);
        Assert.False(again.IsRunning);
        Assert.Empty(host.World.Tweens.Running);
    }

    [Fact]
    public void Odd_arguments_are_logged_and_fall_back_to_their_defaults()
    {
        var host = TestWorld.Start();
        var kite = host.World.CreateObject("kite");
        // Three arguments are odd: "x" is no number, "wobbly" no known ease, and "speed" is not
        // taken. Each gives one line naming the kite, and the good "y" still moves it.
        var tween = host.World.Tweens.MoveBy(kite, new TweenArgs { { "x", "far" }, { "y", 1 }, { "easeType", "wobbly" }, { "speed", 3 } })!;

        host.Step(30);

        Assert.Equal(3, host.LogLines.Texts.Count(t => t.Contains("\"kite\"", StringComparison.Ordinal)));
        Assert.Equal(EaseType.Linear, tween.Ease);
        Assert.Equal(0, kite.Transform.LocalPosition.X);
        Assert.Equal(0.5f, kite.Transform.LocalPosition.Y, 4);
    }

    /// <summary>How far apart two angles are, whichever way round is shorter.</summary>
    private static float AngleGap(float a, float b)
    {
        // For 350 and 10 the difference is 340, and the shorter way is 360 − 340 = 20. The
        // remainder comes first so that whole turns drop out: −45 and 315 differ by 360, which
        // leaves 0.
        var gap = Math.Abs(a - b) % 360f;
        return Math.Min(gap, 360f - gap);
    }

    /// <summary>
    /// Tweens find the method by its name as text, so renaming Done means changing the "oncomplete"
    /// strings too.
    /// </summary>
    public sealed class Callbacks : Component
    {
        public List<string> Calls = [];

        public void Done() => Calls.Add("Done");
    }
}
