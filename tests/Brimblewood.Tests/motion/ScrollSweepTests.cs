/*
 * Checks how a scroll list is swept in steps from one end to the other, and how the drag threshold
 * follows the screen density. Open builds a list over larger content and lets the test configure
 * the sweep before the first frame; Watch then steps the host and notes each new position with its
 * time. Positions are normalized, with 0 at the bottom or left and 1 at the top or right. A sweep
 * ends only when a step has gone past its target.
 */
using System.Numerics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Widgets;
using Brimblewood.Motion;
using Quorvane_Developer;
using static Quorvane_Developer.NormalizePosition;

namespace Brimblewood.Tests.Motion;

public class ScrollSweepTests
{
    /// <summary>
    /// A 400 × 300 list over 800 × 600 of content (or content that fits, on an
    /// axis that is not to scroll), whose spring is so slow that a position past
    /// an end stays readable.
    /// </summary>
    private static HeadlessHost Open(Action<NormalizePosition> configure, bool fitsVertically = false) => TestGame.Start(world =>
    {
        var canvas = world.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var list = world.CreateObject("list", canvas);
        list.AddComponent<WidgetRect>().Size = new Vector2(400, 300);
        var scroll = list.AddComponent<ScrollView>();
        scroll.Elasticity = 1e9f;
        // Without inertia the list does not glide on, so the positions read are those the sweep
        // has set.
        scroll.Inertia = false;
        var content = world.CreateObject("content", list);
        var rect = content.AddComponent<WidgetRect>();
        rect.Size = new Vector2(800, fitsVertically ? 300 : 600);
        scroll.Content = rect;
        // The sweep is added last, when the list already has its content and the size to scroll
        // over.
        configure(list.AddComponent<NormalizePosition>());
    });

    private static NormalizePosition Sweep(HeadlessHost host) => host.World.FindComponent<NormalizePosition>()!;

    private static float Read(HeadlessHost host, bool vertical) =>
        vertical ? Sweep(host).ScrollRect!.VerticalNormalizedPosition : Sweep(host).ScrollRect!.HorizontalNormalizedPosition;

    /// <summary>Every position the list took, with the time it came, until the sweep ended or the time ran out.</summary>
    private static List<(float Position, float Time)> Watch(HeadlessHost host, bool vertical, float seconds)
    {
        var seen = new List<(float, float)> { (Read(host, vertical), 0) };
        // Keeps stepping for the whole time given, also after the sweep has ended, so a step too
        // many would be noted. The first entry is the position before any frame, at time 0.
        while (host.World.Time.Time < seconds)
        {
            host.Step();
            if (MathF.Abs(Read(host, vertical) - seen[^1].Item1) > 1e-4f)
            {
                seen.Add((Read(host, vertical), host.World.Time.Time));
            }
        }

        return seen;
    }

    [Fact]
    public void Up_jumps_to_the_bottom_and_steps_after_the_start_delay_until_a_step_passes_the_top()
    {
        var host = Open(s =>
        {
            s.ValueToAdd = 0.25f;
            s.startDelay = 0.2f;
            s.Speed = 0.1f;
        });
        // Read before any frame is stepped: the jump to the starting end does not wait for the
        // start delay.
        Assert.Equal(0f, Read(host, vertical: true));
        Assert.Equal(1, Sweep(host).Target);

        var seen = Watch(host, vertical: true, 1.5f);
        // Reaching 1 exactly does not end the sweep, so there is one more step to 1.25.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f, 1.25f], seen.Select(s => MathF.Round(s.Position, 4)));
        // The first step is due at 0.2 + 0.1 = 0.3 s and the fifth at 0.7 s. A step can come only
        // with a frame, so each may be up to 1/60 s late but not early.
        Assert.All(seen.Skip(1).Select((s, i) => s.Time - (0.3f + 0.1f * i)), late => Assert.InRange(late, -1e-4f, 1 / 60f + 1e-4f));
        Assert.False(Sweep(host).IsSweeping);
    }

    [Theory]
    [InlineData(State.up, true, 0f, 1, 1.25f)]
    [InlineData(State.down, true, 1f, 0, -0.25f)]
    [InlineData(State.left, false, 1f, 0, -0.25f)]
    [InlineData(State.right, false, 0f, 1, 1.25f)]
    public void Each_state_starts_at_its_end_and_sweeps_to_the_other_past_it(State state, bool vertical, float start, int target, float end)
    {
        var host = Open(s =>
        {
            s.MoveState = state;
            s.ValueToAdd = 0.25f;
        });
        Assert.Equal(start, Read(host, vertical));
        Assert.Equal(target, Sweep(host).Target);
        var seen = Watch(host, vertical, 1.5f);
        // The starting position and five steps of 0.25; going down these are 1, 0.75, 0.5, 0.25, 0
        // and -0.25.
        Assert.Equal(6, seen.Count);
        Assert.Equal(end, seen[^1].Position, 4);
        Assert.False(Sweep(host).IsSweeping);
    }

    [Fact]
    public void Down_on_a_list_that_reads_back_below_its_top_aims_for_the_top_and_ends_after_the_delay_without_moving()
    {
        // Content that fits has nothing to scroll: setting the top reads back as 0.
        var host = Open(s =>
        {
            s.MoveState = State.down;
            s.ValueToAdd = 0.25f;
        }, fitsVertically: true);
        // The target is chosen from the position read back and not from the one that was set: 0
        // counts as being at the bottom, so the aim is 1 although the state is down.
        Assert.Equal(1, Sweep(host).Target);
        Assert.True(Sweep(host).IsSweeping);
        // 13 frames are about 0.22 s, enough for the start delay to pass and the sweep to end
        // without a step.
        host.Step(13);
        Assert.False(Sweep(host).IsSweeping);
        Assert.Equal(0f, Read(host, vertical: true));
    }

    [Fact]
    public void A_step_of_zero_keeps_waking_without_moving_until_the_list_is_hidden_and_every_showing_starts_again()
    {
        // ValueToAdd is left at zero, so no step can pass the target and the sweep is still going
        // after 3 s.
        var host = Open(s => s.MoveState = State.right);
        host.Step(180);
        Assert.True(Sweep(host).IsSweeping);
        Assert.Equal(0f, Read(host, vertical: false));

        var sweep = Sweep(host);
        sweep.Object.SetActive(false);
        Assert.False(sweep.IsSweeping);
        // Moved away from 0 while hidden, so reading 0 after the list is shown shows that the
        // start was applied again.
        sweep.ScrollRect!.HorizontalNormalizedPosition = 0.6f;
        sweep.Object.SetActive(true);
        Assert.Equal(0f, Read(host, vertical: false));
        Assert.True(sweep.IsSweeping);
    }

    [Fact]
    public void A_state_outside_the_four_is_logged_and_leaves_the_list_alone()
    {
        var host = Open(s => s.MoveState = (State)7);
        host.Step(60);
        Assert.Contains("INVAID INPUTER: ERROR OCCURED", host.LogLines.Texts);
        Assert.False(Sweep(host).IsSweeping);
        // Content centred in a list half its height reads as 0.5, the position of a list that
        // nothing has moved.
        Assert.Equal(0.5f, Read(host, vertical: true));
    }

    /// <summary>
    /// The expected values fit the density divided by 16, rounded down, with 10 as the least: 175.9
    /// gives 10.99 and so 10, while 176 gives 11. Zero and NaN give no usable density and fall back
    /// to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(160f, 10)]
    [InlineData(175.9f, 10)]
    [InlineData(176f, 11)]
    [InlineData(320f, 20)]
    [InlineData(480f, 30)]
    [InlineData(float.NaN, 10)]
    public void The_drag_threshold_follows_the_screen_density_and_never_drops_below_the_default(float dpi, int expected)
    {
        var host = TestGame.Start(world => world.CreateObject("canvas").AddComponent<ThresHold>());
        // Starts from 3, below the least value, so a result of 10 must have been written by the
        // component.
        host.World.Widgets.PixelDragThreshold = 3;
        host.World.Screen.Dpi = dpi;
        host.Step();
        Assert.Equal(expected, host.World.Widgets.PixelDragThreshold);
    }
}
