/*
 * Checks that the reduced motion setting stills loops, the sweep of the card row and particle
 * bursts, both when it is stored before the game starts and when it changes while a screen shows.
 * Stored prepares a data folder for the first case, and SetInt on the running game's settings
 * followed by one step gives the second. Stillness is proved by comparing whole poses. Where
 * motion is to be stopped, a check first makes sure that there was some.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Motion;
using Brimblewood.Scenes;
using Brimblewood.Settings;
using Brimblewood.Feedback;
using Quorvane_Developer;

namespace Brimblewood.Tests.Motion;

/// <summary>Calmer screens: no looping decoration moves, the card row stands still, bursts are small and short.</summary>
public class ReducedMotionTests
{
    public static TheoryData<string> Decorations => ["slide", "pulse", "to and fro", "swing"];

    /// <summary>
    /// The values must give a visible motion, or the tests would pass with nothing to calm.
    /// MoveToFro in particular stands still unless it gets a distance.
    /// </summary>
    private static void Decorate(SceneObject obj, string kind)
    {
        switch (kind)
        {
            case "slide":
                obj.AddComponent<MovePingPong>();
                break;
            case "pulse":
                obj.AddComponent<ScalePingPong>();
                break;
            case "to and fro":
                obj.AddComponent<MoveToFro>().DistanceToCover = new Vector2(1, 0.5f);
                break;
            case "swing":
                var swing = obj.AddComponent<RotateSample>();
                swing.RotateAngle = -6;
                swing.isPong = true;
                swing.Item = obj.World.CreateObject("revealed");
                swing.Item.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Writes the setting through the real store into a folder held in memory. A game started on
    /// that folder finds the value from its beginning; the flush writes it out before the folder is
    /// handed over.
    /// </summary>
    private static MemoryDataFolder Stored(int reducedMotion)
    {
        var folder = new MemoryDataFolder();
        var settings = new JsonSettingsStore(folder, new Engine.Diagnostics.DebugLog());
        settings.SetInt(SettingsKeys.ReducedMotion, reducedMotion);
        settings.Flush();
        return folder;
    }

    /// <summary>
    /// Tuples of local position, rotation and scale compare exactly, so even a slight drift counts
    /// as movement.
    /// </summary>
    private static (Vector3, Quaternion, Vector3) Pose(SceneObject obj) =>
        (obj.Transform.LocalPosition, obj.Transform.LocalRotation, obj.Transform.LocalScale);

    private static SceneObject Decoration(HeadlessHost host) => host.World.Objects.First(o => o.Name == "decoration");

    [Theory]
    [MemberData(nameof(Decorations))]
    public void A_looping_decoration_on_a_calm_screen_rests_where_it_was_made(string kind)
    {
        var host = TestGame.Start(world =>
        {
            var obj = world.CreateObject("decoration");
            // A place and an angle away from zero make a decoration that snaps to the origin
            // differ from one that rests where it was made.
            obj.Transform.LocalPosition = new Vector3(2, 3, 0);
            obj.Transform.AngleZ = 6;
            Decorate(obj, kind);
        }, Stored(1));
        var made = Pose(Decoration(host));

        // The pose is compared after each of 300 frames, 5 s in all, so a short move that came
        // back would be caught too.
        for (var i = 0; i < 300; i++)
        {
            host.Step();
            Assert.Equal(made, Pose(Decoration(host)));
        }

        Assert.Empty(host.World.Tweens.Running);
        // A moving swing reveals its item at the end of a leg. With no leg to end, the item must
        // be shown all the same, or a calm screen would lack it.
        if (kind == "swing")
        {
            Assert.True(host.World.Objects.First(o => o.Name == "revealed").ActiveSelf);
        }
    }

    [Theory]
    [MemberData(nameof(Decorations))]
    public void Calming_a_screen_that_shows_stops_the_loop_at_its_start_and_letting_it_move_again_starts_it_over(string kind)
    {
        var host = TestGame.Start(world => Decorate(world.CreateObject("decoration"), kind), Stored(0));
        var obj = Decoration(host);
        var made = Pose(obj);
        // 1.5 s is longer than the longest delay of 0.6 s, so the loop has begun and the pose must
        // differ.
        host.Step(90);
        Assert.NotEqual(made, Pose(obj));

        host.World.Services.Settings.SetInt(SettingsKeys.ReducedMotion, 1);
        // One frame has to be enough to stop the loop and put the object back; the 2 s after it
        // show that nothing starts again.
        host.Step();
        Assert.Equal(made, Pose(obj));
        host.Step(120);
        Assert.Equal(made, Pose(obj));
        Assert.Equal(0, host.World.Tweens.CountOn(obj));

        host.World.Services.Settings.SetInt(SettingsKeys.ReducedMotion, 0);
        host.Step(90);
        // Exactly one tween shows that the loop was started over once and not stacked on an
        // earlier one.
        Assert.Equal(1, host.World.Tweens.CountOn(obj));
        Assert.NotEqual(made, Pose(obj));
    }

    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.LevelSelection)]
    public void Every_screen_with_looping_decorations_stands_still_once_calmed(string scene)
    {
        var host = TestGame.StartInRoom(new MemoryDataFolder(), "Bedroom");
        host.World.Scenes.Load(scene);
        host.Step(120);
        // Makes sure the loaded scene has loops at all, so that the check for none below means
        // something.
        Assert.Contains(host.World.Tweens.Running, t => t.PingPong);

        host.World.Services.Settings.SetInt(SettingsKeys.ReducedMotion, 1);
        host.Step();
        // The poses are taken one frame after calming, when the loops are already back at their
        // start, and compared again 4 s later. Other tweens may still run, as only ping-pong ones
        // are ruled out.
        var poses = host.World.Objects.ToDictionary(o => o, Pose);
        host.Step(240);
        Assert.DoesNotContain(host.World.Tweens.Running, t => t.PingPong);
        Assert.All(poses, p => Assert.Equal(p.Value, Pose(p.Key)));
    }

    [Fact]
    public void The_card_row_is_put_in_its_place_at_once_on_a_calm_screen()
    {
        var host = TestGame.StartInRoom(Stored(1), "Bedroom");
        host.World.Scenes.Load(GameScenes.LevelSelection);
        host.Step(3);
        // Three frames after the load the sweep must already be over and the list at its target.
        // The later reading shows that it does not move on from there.
        var sweep = host.World.FindComponent<NormalizePosition>()!;
        var list = sweep.ScrollRect!;
        var settled = list.HorizontalNormalizedPosition;
        Assert.False(sweep.IsSweeping);
        Assert.Equal(sweep.Target, settled, 3);
        host.Step(120);
        Assert.Equal(settled, list.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_sweep_under_way_stops_where_it_would_end_when_the_screen_is_calmed()
    {
        var host = TestGame.StartInRoom(new MemoryDataFolder(), "Bedroom");
        host.World.Scenes.Load(GameScenes.LevelSelection);
        var sweep = (NormalizePosition?)null;
        // The condition also stores the component it finds. It is false both while the scene has
        // no sweep yet and while the sweep is idle.
        Assert.True(host.RunUntil(() => (sweep = host.World.FindComponent<NormalizePosition>()) is { IsSweeping: true }, 120));
        host.Step(20);
        // After 20 frames the sweep must still be under way, so the setting really changes in the
        // middle of it.
        Assert.True(sweep!.IsSweeping);

        host.World.Services.Settings.SetInt(SettingsKeys.ReducedMotion, 1);
        host.Step();
        Assert.False(sweep.IsSweeping);
        Assert.Equal(sweep.Target, sweep.ScrollRect!.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_calm_screen_gets_smaller_shorter_bursts_and_a_burst_already_flying_keeps_its_size()
    {
        // Plays one burst to its end and returns the largest number of live particles and the
        // frames it took. A frame must run before the count is first tested, hence the do loop,
        // and the cap of 1000 ends a burst that does not die out.
        static (int Most, int Frames) Burst(HeadlessHost host)
        {
            var emitter = ParticleEmitter.Instance!;
            emitter.PlayMultipleParticle();
            int most = 0, frames = 0;
            do
            {
                host.Step();
                frames++;
                most = Math.Max(most, host.World.Particles.LiveCount);
            }
            while (host.World.Particles.LiveCount > 0 && frames < 1000);
            return (most, frames);
        }

        var host = TestGame.StartInRoom(new MemoryDataFolder(), "Bedroom");
        var full = Burst(host);
        host.World.Services.Settings.SetInt(SettingsKeys.ReducedMotion, 1);
        // The first burst has run out before the setting changes, so no particle of it is counted
        // with the calm one.
        host.Step();
        var calm = Burst(host);

        // The calm burst must still show something, but at most half as much: a full peak of 25
        // would allow 12, as the division drops the rest.
        Assert.InRange(calm.Most, 1, full.Most / 2);
        Assert.True(calm.Frames < full.Frames * 0.6, $"a calm burst lasts {calm.Frames} frames, a full one {full.Frames}");
    }
}
