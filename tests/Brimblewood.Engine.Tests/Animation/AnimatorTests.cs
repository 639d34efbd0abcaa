/*
 * Plays short clips on an object in a headless world and reads back its transform, colour and
 * sprite after a counted number of steps. Item builds the world, an object with a renderer and an
 * animator, and a first step; a test then calls Play and steps on. A step is 1/60 s, and the first
 * one after Play shows the clip at time zero, so n frames into a clip takes 1 + n steps. Most
 * expected values below follow from that count.
 */
using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Imaging;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Tests.Animation;

public class AnimatorTests
{
    // Grows to twice its size by half a second, settles at 1.5 and fades out over one second.
    private static AnimationClip Pulse() => AnimationClip.Once("Pulse", 1)
        .ScaleKey(0, Vector3.One)
        .ScaleKey(0.5f, new Vector3(2, 2, 1))
        .ScaleKey(1, new Vector3(1.5f, 1.5f, 1))
        .AlphaKey(0, 1)
        .AlphaKey(1, 0);

    /// <summary>
    /// Values between keys are blended in a straight line. At 15 frames, 0.25 s, scale is halfway
    /// from 1 to 2 and alpha is 0.75; at 45 frames scale is halfway from 2 back to 1.5. The row at
    /// 120 lies past the end and holds the last keys.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(15, 1.5f, 0.75f)]
    [InlineData(30, 2f, 0.5f)]
    [InlineData(45, 1.75f, 0.25f)]
    [InlineData(60, 1.5f, 0f)]
    [InlineData(120, 1.5f, 0f)]
    public void Scale_and_alpha_follow_their_keys_in_game_time(int framesAfterStart, float scale, float alpha)
    {
        var (host, animator) = Item(Pulse());

        animator.Play("Pulse");
        host.Step(1 + framesAfterStart);

        Assert.Equal(scale, animator.Transform.LocalScale.X, 3);
        Assert.Equal(scale, animator.Transform.LocalScale.Y, 3);
        Assert.Equal(alpha, animator.GetComponent<SpriteRenderer>()!.Color.A, 3);
        // Alpha keys change only the alpha: the red of the renderer's colour stays as it was.
        Assert.Equal(1f, animator.GetComponent<SpriteRenderer>()!.Color.R);
    }

    [Fact]
    public void Playing_a_state_again_starts_it_from_the_beginning()
    {
        var (host, animator) = Item(Pulse());
        animator.Play("Pulse");
        host.Step(31);
        Assert.Equal(2f, animator.Transform.LocalScale.X, 3);

        animator.Play("Pulse");
        // This step shows time zero again, so the 15 after it reach 0.25 s and scale 1.5.
        host.Step();

        Assert.Equal(1f, animator.Transform.LocalScale.X, 3);
        Assert.Equal(0f, animator.NormalizedTime);
        host.Step(15);
        Assert.Equal(1.5f, animator.Transform.LocalScale.X, 3);

        // Asked not to restart, the state goes on where it is.
        animator.Play("Pulse", restart: false);
        // Fifteen more steps make 30 frames and scale 2. Had Play restarted the clip, they would
        // reach only frame 14, at a scale of about 1.47.
        host.Step(15);
        Assert.Equal(2f, animator.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_state_played_once_holds_its_last_frame_and_then_leaves_the_object_alone()
    {
        var (host, animator) = Item(Pulse());
        animator.Play("Pulse");
        // 70 steps are 69 frames, past the clip's 60, yet NormalizedTime stops at 1.
        host.Step(70);

        Assert.True(animator.IsFinished);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.Equal("Pulse", animator.CurrentState);
        Assert.Equal(1.5f, animator.Transform.LocalScale.X, 3);

        // A value the clip would not give: if the finished state still wrote its last key, the
        // scale would go back to 1.5.
        animator.Transform.LocalScale = new Vector3(3, 3, 0);
        host.Step(5);
        Assert.Equal(new Vector3(3, 3, 0), animator.Transform.LocalScale);
    }

    [Fact]
    public void A_looping_state_starts_over_and_counts_its_rounds()
    {
        var (host, animator) = Item(AnimationClip.Looping("Sway", 1).AngleKey(0, 0).AngleKey(1, 40));
        animator.Play("Sway");
        // 75 frames are 1.25 s of a one-second clip: one full round and a quarter. NormalizedTime
        // keeps the whole rounds, while the angle uses only the quarter, 40 x 0.25 = 10.
        host.Step(1 + 75);

        Assert.False(animator.IsFinished);
        Assert.Equal(1.25f, animator.NormalizedTime, 3);
        Assert.Equal(10f, animator.Transform.LocalAngleZ, 2);
    }

    [Fact]
    public void An_unknown_state_logs_a_warning_and_changes_nothing()
    {
        var (host, animator) = Item(Pulse());
        animator.Play("Pulse");
        host.Step(16);

        Assert.False(animator.Play("Wobble"));
        // Together with the 16 steps before, this makes 30 frames of Pulse, so a scale of 2 shows
        // that the failed call neither stopped nor restarted it.
        host.Step(15);

        Assert.Contains("The animator on \"item\" has no state \"Wobble\".", host.LogLines.Texts);
        Assert.Equal("Pulse", animator.CurrentState);
        Assert.Equal(2f, animator.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Offsets_count_from_where_the_state_began_and_sprites_swap_at_their_times()
    {
        var first = new Sprite("lid_closed", new Texture("a", 2, 2, PixelFormat.Rgba32));
        var second = new Sprite("lid_open", new Texture("b", 2, 2, PixelFormat.Rgba32));
        var (host, animator) = Item(AnimationClip.Once("Hop", 1)
            .OffsetKey(0, Vector3.Zero)
            .OffsetKey(1, new Vector3(0, 2, 0))
            .SpriteKey(0, first)
            .SpriteKey(0.5f, second));
        // Set before Play, because the offsets are added to the position the state starts from.
        // After 15 frames Y is 1 + 0.5, after 45 it is 1 + 1.5.
        animator.Transform.LocalPosition = new Vector3(5, 1, -3);
        var renderer = animator.GetComponent<SpriteRenderer>()!;

        animator.Play("Hop");
        host.Step(1 + 15);
        Assert.Equal(1.5f, animator.Transform.LocalPosition.Y, 3);
        Assert.Same(first, renderer.Sprite);

        // Sprites are not blended: the first holds until the second's key at 0.5 s, which 45
        // frames have passed.
        host.Step(30);
        Assert.Equal(new Vector3(5, 2.5f, -3), Round(animator.Transform.LocalPosition));
        Assert.Same(second, renderer.Sprite);

        // Replaying mid-way starts again from the original spot, not from where the hop had got to.
        animator.Play("Hop");
        host.Step();
        Assert.Equal(new Vector3(5, 1, -3), Round(animator.Transform.LocalPosition));
        Assert.Same(first, renderer.Sprite);
    }

    [Fact]
    public void Template_copies_share_the_clips_but_play_on_their_own()
    {
        var host = TestWorld.Start();
        var template = host.World.CreateTemplate("item");
        var animator = template.AddComponent<Animator>()
            .AddState(AnimationClip.Once("Normal", 0).ScaleKey(0, Vector3.One))
            .AddState(Pulse());
        animator.DefaultState = "Normal";

        var one = host.World.CreateFrom(template).GetComponent<Animator>()!;
        var two = host.World.CreateFrom(template).GetComponent<Animator>()!;
        one.Play("Pulse");
        host.Step(31);

        // Each copy has its own list of states, but the clips in it are the same instances, so
        // changing a clip would reach all copies.
        Assert.NotSame(one.States, two.States);
        Assert.Same(one.States[1], two.States[1]);
        Assert.Equal(("Pulse", "Normal"), (one.CurrentState, two.CurrentState));
        Assert.Equal(2f, one.Transform.LocalScale.X, 3);
        Assert.Equal(1f, two.Transform.LocalScale.X);
        // The template only serves to be copied; its own animator does not start the default
        // state.
        Assert.Null(animator.CurrentState);
    }

    private static (HeadlessHost Host, Animator Animator) Item(AnimationClip clip)
    {
        var host = TestWorld.Start();
        var item = host.World.CreateObject("item");
        item.AddComponent<SpriteRenderer>();
        var animator = item.AddComponent<Animator>().AddState(clip);
        host.Step();
        return (host, animator);
    }

    /// <summary>
    /// Vector3 equality has no tolerance, so rounding keeps small float errors from failing the
    /// comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
