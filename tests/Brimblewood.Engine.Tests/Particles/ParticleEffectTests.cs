/*
 * Checks the life of particle effects by stepping a headless host and counting or reading the live
 * particles. Play starts a cycle, Step emits and ages particles, and Stop ends emission only, so
 * IsPlaying and IsEffectAlive can differ while particles are still in flight. The expected numbers
 * are worked out from 60 frames to the second, which makes the step counts part of each test.
 * Particles belong to the world once emitted: world.Particles.CollectLive reads them apart from
 * the effect that made them.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;

namespace Brimblewood.Engine.Tests.Particles;

public class ParticleEffectTests
{
    /// <summary>
    /// Rate 0 leaves bursts as the only source unless a test sets a rate, so counts are exact. The
    /// fixed life of 2 s is 120 frames.
    /// </summary>
    private static ParticleEffect Effect(World world, string name = "confetti", SceneObject? parent = null)
    {
        var effect = world.CreateObject(name, parent).AddComponent<ParticleEffect>();
        effect.RateOverTime = 0;
        effect.StartLifetime = 2f;
        return effect;
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_the_particles_outlive_the_cycle()
    {
        var host = TestWorld.Start();
        var effect = Effect(host.World);
        effect.Bursts = [new ParticleBurst(0, 5), new ParticleBurst(0.5f, 3)];

        effect.Play();
        host.Step();
        Assert.Equal(5, effect.LiveCount);
        // 1 + 28 = 29 frames is about 0.483 s, just short of the burst at 0.5 s. The next step is
        // frame 30 and fires it.
        host.Step(28);
        Assert.Equal(5, effect.LiveCount);
        host.Step(); // half a second of game time has passed
        Assert.Equal(8, effect.LiveCount);

        host.Step(30); // the 1 s cycle is over: no more emission, the particles live on
        Assert.False(effect.IsPlaying);
        Assert.True(effect.IsEffectAlive);
        Assert.Equal(8, effect.LiveCount);

        // The second burst came in frame 30 and lives 120 frames, to frame 150. This step ends at
        // frame 152.
        host.Step(92); // a little over two seconds of life after the last burst
        Assert.Equal(0, effect.LiveCount);
        Assert.False(effect.IsEffectAlive);
    }

    [Fact]
    public void Stopping_ends_emission_while_the_particles_in_flight_finish_their_lives()
    {
        var host = TestWorld.Start();
        var effect = Effect(host.World, "bubbles");
        effect.Looping = true;
        effect.RateOverTime = 60;
        effect.StartLifetime = 0.5f;

        effect.Play();
        host.Step(120);
        Assert.True(effect.IsPlaying);
        // 60 a second living half a second make 30 at a time, with one either way for frame
        // rounding. The 120 frames run past the end of a cycle, where a gap in the stream would
        // show.
        Assert.InRange(effect.LiveCount, 29, 31); // a steady stream, across cycle ends

        effect.Stop();
        var counts = new List<int>();
        // Half a second of life is 30 frames, and one more makes sure the last particle is gone.
        for (var i = 0; i < 31; i++)
        {
            host.Step();
            counts.Add(effect.LiveCount);
        }

        Assert.False(effect.IsPlaying);
        Assert.True(counts[0] > 0);
        // Equal to its own descending order means that the count never rises, so nothing is
        // emitted after Stop.
        Assert.Equal(counts.OrderDescending(), counts);
        Assert.Equal(0, counts[^1]);
    }

    /// <summary>
    /// The arrays follow the order root, child, grandchild, hidden. The hidden effect's object is
    /// inactive, so it is false throughout.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { true, true, true, false }, new[] { false, false, false, false })]
    [InlineData(false, new[] { true, false, false, false }, new[] { false, true, true, false })]
    public void Playing_with_children_plays_the_effects_of_every_active_object_below(bool withChildren, bool[] played, bool[] afterStop)
    {
        var host = TestWorld.Start();
        var world = host.World;
        var root = Effect(world, "root");
        var child = Effect(world, "child", root.Object);
        var grandchild = Effect(world, "grandchild", child.Object);
        var hidden = Effect(world, "hidden", root.Object);
        hidden.Object.SetActive(false);
        ParticleEffect[] all = [root, child, grandchild, hidden];

        root.Play(withChildren);
        Assert.Equal(played, all.Select(e => e.IsPlaying));

        // Stopping from the root, after everything below has been started.
        root.Play();
        // Play without an argument started the children too. Stopping the root alone must
        // therefore leave child and grandchild playing, which is the second case.
        root.Stop(withChildren);
        Assert.Equal(afterStop, all.Select(e => e.IsPlaying));
    }

    [Fact]
    public void Particles_fly_in_the_world_along_the_turned_direction_and_change_over_their_life()
    {
        var host = TestWorld.Start();
        var effect = Effect(host.World, "sparks");
        effect.Transform.Position = new Vector3(2, 1, -3);
        effect.Transform.AngleZ = 90; // the effect's own x axis points up the world
        effect.Direction = Vector2.UnitX;
        effect.SpreadAngle = 0;
        effect.StartSpeed = 3f;
        effect.StartSize = 0.4f;
        // A factor on the start size and not a size of its own: the particle shrinks from 0.4 to
        // 0.2.
        effect.EndSize = 0.5f;
        effect.StartColor = new Color(1, 0, 0, 1);
        effect.EndColor = new Color(0, 0, 1, 0);
        effect.Bursts = [new ParticleBurst(0, 1)];

        effect.Play();
        host.Step();
        effect.Transform.Position = new Vector3(50, 50, 0); // emitted particles do not follow
        // The particle was emitted in the step before, so its age is now 60 frames or 1 s. At
        // speed 3 it has risen 3 units from y = 1.
        host.Step(60);

        var views = new List<ParticleView>();
        host.World.Particles.CollectLive(views);
        var view = Assert.Single(views);
        Assert.Equal(2, view.Position.X, 3);
        Assert.Equal(1 + 3, view.Position.Y, 3);
        Assert.Equal(-3, view.Position.Z);
        // Half way between the factors 1 and 0.5 is 0.75, so the size is 0.3. Red and alpha go
        // from 1 to 0 and stand at 0.5.
        Assert.Equal(0.4f * 0.75f, view.Size, 3); // half way through a 2 s life
        Assert.Equal(0.5f, view.Color.R, 3);
        Assert.Equal(0.5f, view.Color.A, 3);
    }

    [Fact]
    public void The_pool_never_grows_past_its_size()
    {
        var host = TestWorld.Start();
        var effect = Effect(host.World);
        effect.MaxParticles = 10;
        // The burst asks for 50 with room for 10; the 40 that do not fit are dropped without an
        // error.
        effect.Bursts = [new ParticleBurst(0, 50)];

        effect.Play();
        host.Step();
        Assert.Equal(10, effect.LiveCount);

        // Clear works at once, without a step. The second Play starts a new cycle, so the burst at
        // time 0 fires again into the emptied pool.
        effect.Clear();
        Assert.Equal(0, effect.LiveCount);
        effect.Play();
        host.Step();
        Assert.Equal(10, effect.LiveCount);
    }

    [Fact]
    public void A_copy_of_a_playing_effect_has_its_settings_but_none_of_its_particles()
    {
        var host = TestWorld.Start();
        var effect = Effect(host.World);
        effect.Bursts = [new ParticleBurst(0, 4)];
        effect.StartSpeed = new FloatRange(1, 2);
        effect.Play();
        host.Step();

        var copy = host.World.CreateFrom(effect.Object).GetComponent<ParticleEffect>()!;
        host.Step();

        Assert.Equal(effect.Bursts, copy.Bursts);
        // Equal contents in a list of its own: a change to the copy's bursts must not reach the
        // effect it was copied from.
        Assert.NotSame(effect.Bursts, copy.Bursts);
        Assert.Equal(effect.StartSpeed, copy.StartSpeed);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.LiveCount);
        Assert.Equal(4, effect.LiveCount);
        // The world holds just the original's 4, so the copy brought none along under another
        // owner either.
        Assert.Equal(4, host.World.Particles.LiveCount);
    }

    [Fact]
    public void Odd_settings_are_logged_once_and_replaced_by_safe_ones()
    {
        var host = TestWorld.Start();
        var effect = Effect(host.World, "odd");
        effect.Duration = 0;
        effect.RateOverTime = float.NaN;
        effect.MaxParticles = -5;
        effect.Bursts = [new ParticleBurst(0, 3)];

        effect.Play();
        // The second Play meets the same three odd settings again and must not log them again.
        effect.Play();
        host.Step();

        Assert.Single(host.LogLines.Texts, t => t.Contains("\"odd\"", StringComparison.Ordinal));
        // The burst asks for 3, but the pool size of -5 was raised to 1, so a single particle
        // lives.
        Assert.Equal(1, effect.LiveCount);
        // After one frame a duration of 0 would already be over, so still playing shows that a
        // longer one took its place.
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run has a host of its own, so the seed is all that can differ. Speed, life and
        // starting point are drawn from ranges, which gives the seed something to decide.
        static List<ParticleView> Run(int seed)
        {
            var host = new HeadlessHost(new SceneList().Add("Test", _ => { }), seed);
            host.Start();
            var effect = host.World.CreateObject("fountain").AddComponent<ParticleEffect>();
            effect.Looping = true;
            effect.RateOverTime = 40;
            effect.StartSpeed = new FloatRange(1, 4);
            effect.StartLifetime = new FloatRange(0.5f, 1.5f);
            effect.EmitRadius = 0.5f;
            effect.Gravity = new Vector2(0, -9.8f);
            effect.Play();
            // 90 frames are 1.5 s, the longest life possible, so particles with shorter lives have
            // already died and the comparison covers deaths as well as births.
            host.Step(90);
            var views = new List<ParticleView>();
            host.World.Particles.CollectLive(views);
            return views;
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }
}
