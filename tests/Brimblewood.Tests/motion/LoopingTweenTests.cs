/*
 * Checks the looping decorations, first by the tween requests they make and then by what those
 * tweens do to the object over time. Open builds the decorations while the scene is made, and the
 * tests read the running tweens through Table and DelayOf. When a request is made matters: pulses
 * and slides ask before the first frame, while the to and fro slide asks only once a frame has
 * run. Times are turned into frames at 60 a second.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Tweening;
using Brimblewood.Motion;
using Quorvane_Developer;

namespace Brimblewood.Tests.Motion;

public class LoopingTweenTests
{
    /// <summary>
    /// The decorate action runs for each new object before the first frame, so fields set in it are
    /// in place when the component asks for its tween. The numbered names let Decoration find the
    /// objects again.
    /// </summary>
    private static HeadlessHost Open(Action<SceneObject> decorate, int count = 1) => TestGame.Start(world =>
    {
        for (var i = 0; i < count; i++)
        {
            decorate(world.CreateObject($"decoration {i}"));
        }
    });

    private static SceneObject Decoration(HeadlessHost host, int i = 0) => host.World.Objects.First(o => o.Name == $"decoration {i}");

    private static Tween Only(HeadlessHost host) => Assert.Single(host.World.Tweens.Running);

    /// <summary>The argument table as (key, value) pairs in the order the request gave them, the delay left out.</summary>
    private static (string, object?)[] Table(Tween tween) => [.. tween.Arguments.Where(a => a.Key != "delay").Select(a => (a.Key, a.Value))];

    /// <summary>
    /// Throws if the request holds no delay, so a missing one fails the test instead of reading as
    /// 0.
    /// </summary>
    private static float DelayOf(Tween tween) => (float)tween.Arguments.First(a => a.Key == "delay").Value!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pulses_and_slides_ask_once_when_made_with_their_table_and_a_delay_from_the_range(bool pingPong)
    {
        var host = Open(o =>
        {
            var pulse = o.AddComponent<ScalePingPong>();
            pulse.MinScale = new Vector2(0.8f, 0.7f);
            pulse.PingPoing = pingPong;
            var slide = o.AddComponent<MovePingPong>();
            slide.MinMove = new Vector2(0.3f, -0.2f);
            slide.PingPoing = pingPong;
        });

        // Both asked while the scene was being made, before its first frame.
        var loop = pingPong ? new[] { ("loopType", (object?)"pingPong") } : [];
        var scale = host.World.Tweens.Running.Single(t => t.Kind == TweenKind.ScaleTo);
        var move = host.World.Tweens.Running.Single(t => t.Kind == TweenKind.MoveBy);
        Assert.Equal([("x", 0.8f), ("y", 0.7f), ("easeType", "easeInOutBack"), .. loop], Table(scale));
        Assert.Equal([("x", 0.3f), ("y", -0.2f), ("easeType", "easeInOutBack"), .. loop], Table(move));
        // Table leaves the delay out because its value is random, so its place at the end of the
        // request is checked here.
        Assert.Equal("delay", scale.Arguments.Last().Key);
        Assert.All([DelayOf(scale), DelayOf(move)], d => Assert.InRange(d, 0.4f, 0.6f));
        // 200 frames are about 3.3 s. A tween played once is over after at most 0.6 + 1 = 1.6 s,
        // so only the two loops can still be running.
        host.Step(200);
        Assert.Equal(pingPong ? 2 : 0, host.World.Tweens.Running.Count);
    }

    [Fact]
    public void The_delay_is_drawn_once_per_object_from_the_closed_range_and_equal_bounds_give_everyone_the_same()
    {
        var drawn = Open(o => o.AddComponent<ScalePingPong>(), count: 20).World.Tweens.Running.Select(DelayOf).ToArray();
        Assert.All(drawn, d => Assert.InRange(d, 0.4f, 0.6f));
        // A delay shared by all 20 objects would give one distinct value. More than 10 shows
        // separate draws and still leaves room for a few that happen to be equal.
        Assert.True(drawn.Distinct().Count() > 10);

        // The two parts of the vector are the bounds of the draw, so equal parts leave 0.5 as the
        // only result.
        var same = Open(o => o.AddComponent<MovePingPong>().Delaý = new Vector2(0.5f, 0.5f), count: 5).World.Tweens.Running;
        Assert.Equal(5, same.Count);
        Assert.All(same, t => Assert.Equal(0.5f, DelayOf(t)));
    }

    [Fact]
    public void A_pulse_played_once_reaches_its_scale_after_its_delay_and_a_second_and_stays()
    {
        var host = Open(o =>
        {
            var pulse = o.AddComponent<ScalePingPong>();
            pulse.PingPoing = false;
            pulse.Delaý = new Vector2(0.5f, 0.5f);
            pulse.MinScale = new Vector2(0.6f, 0.5f);
        });
        var obj = Decoration(host);
        // 30 frames are the 0.5 s of delay, at the end of which nothing may have changed yet. The
        // next 61 are the second of the pulse and one frame to spare for rounding.
        host.Step(30);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        host.Step(61);
        Assert.Equal(new Vector3(0.6f, 0.5f, 1), obj.Transform.LocalScale);
        host.Step(180);
        Assert.Equal(new Vector3(0.6f, 0.5f, 1), obj.Transform.LocalScale);
        Assert.Empty(host.World.Tweens.Running);
    }

    [Fact]
    public void The_to_and_fro_slide_asks_at_its_start_with_no_delay_and_by_default_does_not_move()
    {
        // No distance is set, so the request carries 0 for x and y: the loop runs but the object
        // stays in place.
        var host = Open(o => o.AddComponent<MoveToFro>());
        Assert.Empty(host.World.Tweens.Running);
        host.Step();
        Assert.Equal([("x", 0f), ("y", 0f), ("easeType", "easeInOutExpo"), ("loopType", "pingPong")], Table(Only(host)));
        Assert.False(Only(host).Arguments.Contains("delay"));
        host.Step(180);
        Assert.Equal(Vector3.Zero, Decoration(host).Transform.Position);
    }

    [Fact]
    public void An_endless_swing_reveals_its_item_at_the_end_of_every_leg_and_plays_its_particles()
    {
        var host = Open(o =>
        {
            var item = o.World.CreateObject("item");
            item.AddComponent<ParticleEffect>();
            // Hidden at first, so finding the item active later can only mean that a leg has
            // ended.
            item.SetActive(false);
            var swing = o.AddComponent<RotateSample>();
            swing.RotateAngle = 20;
            swing.isPong = true;
            swing.Item = item;
        });
        var swing = Decoration(host).GetComponent<RotateSample>()!;
        var item = swing.Item!;
        host.Step();
        Assert.Equal([("z", 20f), ("easeType", "easeInOutBack"), ("oncomplete", "OnComplete"), ("loopType", "pingPong")], Table(Only(host)));
        Assert.Equal(0.5f, DelayOf(Only(host)));

        // Legs end at 1.5 s, 3 s, 4.5 s: a delay of 0.5 s before each one-second leg.
        foreach (var legEnd in new[] { 1.5f, 3f, 4.5f })
        {
            // The two checks close in on the end of the leg: still hidden 0.05 s before it and
            // shown 0.02 s after it.
            host.RunUntil(() => host.World.Time.Time >= legEnd - 0.05f);
            Assert.False(item.ActiveSelf);
            host.RunUntil(() => host.World.Time.Time >= legEnd + 0.02f);
            Assert.True(item.ActiveSelf);
            // Hidden again by hand, so the next leg has to reveal it anew.
            item.SetActive(false);
        }

        // The last pass of the loop left the item hidden, so it is shown before its particles are
        // started by a direct call.
        item.SetActive(true);
        swing.PlayParticle();
        Assert.True(item.GetComponent<ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void A_swing_without_an_item_and_a_reset_that_is_not_allowed_do_nothing()
    {
        var host = Open(o => o.AddComponent<RotateSample>().RotateAngle = 45);
        var swing = Decoration(host).GetComponent<RotateSample>()!;
        // 100 frames are about 1.67 s, past the 0.5 s delay and the one-second turn, so the end of
        // the turn is reached with no item to reveal.
        host.Step(100);
        Assert.Equal(45f, swing.Transform.AngleZ, 3);
        swing.ResetPosition();
        // Two seconds would be enough for a reset's 0.5 s delay and one-second turn, so a reset
        // begun in spite of resetPosion being unset would show.
        host.Step(120);
        Assert.Empty(host.World.Tweens.Running);
        Assert.True(swing.Object.ActiveSelf);
        Assert.Equal(45f, swing.Transform.AngleZ, 3);
        Assert.DoesNotContain(host.LogLines.Entries, e => e.Level >= Engine.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void A_reset_in_the_middle_of_an_endless_swing_stops_it_and_returns_to_the_angle_it_was_made_at_then_switches_off()
    {
        var host = Open(o =>
        {
            // Set before the component is added, because the swing takes the angle it returns to
            // when it is made.
            o.Transform.AngleZ = 30;
            var swing = o.AddComponent<RotateSample>();
            swing.RotateAngle = 90;
            swing.isPong = true;
            swing.resetPosion = true;
        });
        var swing = Decoration(host).GetComponent<RotateSample>()!;
        Assert.Equal(30f, swing.rotationz, 3);

        // The swing's first leg runs from 0.5 s to 1.5 s; the reset, asked at 0.7 s, begins at 1.2 s.
        host.RunUntil(() => host.World.Time.Time >= 0.7f);
        swing.ResetPosition();
        // The swing was asked for before the reset, so it comes first among the running tweens.
        var endless = host.World.Tweens.Running.First();
        host.RunUntil(() => host.World.Time.Time >= 1.25f);
        Assert.False(endless.IsRunning);
        Assert.True(swing.Object.ActiveSelf);

        host.RunUntil(() => !swing.Object.ActiveSelf, 120);
        // Asked at 0.7 s, plus 0.5 s of delay and a one-second turn, the reset ends near 2.2 s,
        // and the object switches off then.
        Assert.InRange(host.World.Time.Time, 2.15f, 2.25f);
        Assert.Equal(30f, swing.Transform.AngleZ, 3);
    }
}
