/*
 * Checks how the world's particle intensity scales an effect's bursts, steady rate and lifetimes.
 * Run plays the effect built by Burst at one intensity and returns live counts and a frame count,
 * which the first test compares at 1 and 0.25. The remaining tests cover the one-particle floor,
 * the limits put on the setting itself, and a change made while a cycle is running. Intensity has
 * to be set before Play to count for that cycle.
 */
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Particles;

namespace Brimblewood.Engine.Tests.Particles;

/// <summary>A lower intensity makes smaller, shorter bursts, from the next cycle played.</summary>
public class ParticleIntensityTests
{
    private static ParticleEffect Burst(HeadlessHost host)
    {
        var effect = host.World.CreateObject("confetti").AddComponent<ParticleEffect>();
        effect.RateOverTime = 20;
        effect.StartLifetime = 2f;
        effect.Bursts = [new ParticleBurst(0, 40), new ParticleBurst(0.2f, 1)];
        return effect;
    }

    /// <summary>Particles alive after the first frame, after the whole one-second cycle, and frames until the last is gone.</summary>
    private static (int First, int Cycle, int Frames) Run(float intensity)
    {
        var host = TestWorld.Start();
        var effect = Burst(host);
        host.World.Particles.Intensity = intensity;
        effect.Play();
        host.Step();
        var first = effect.LiveCount;
        host.Step(59);
        var cycle = effect.LiveCount;
        var frames = 60;
        while (effect.IsEffectAlive)
        {
            host.Step();
            frames++;
        }

        return (first, cycle, frames);
    }

    [Fact]
    public void Bursts_rate_and_lifetimes_shrink_with_the_intensity()
    {
        var full = Run(1f);
        var calm = Run(0.25f);

        // The first burst gives 40, the second 1 and the rate 20 over the second, 61 in all;
        // two-second lives outlast the cycle, so none has gone yet.
        Assert.Equal((40, 61), (full.First, full.Cycle));
        // A quarter of the burst, and half-second lives: only the last half-second's steady five a second are left.
        Assert.Equal((10, 3), (calm.First, calm.Cycle));
        // The last particles appear close to the one-second mark: two more seconds make about 180
        // frames, half a second more at most about 90.
        Assert.InRange(full.Frames, 175, 185);
        Assert.InRange(calm.Frames, 60, 90);
    }

    [Fact]
    public void The_smallest_burst_keeps_one_particle()
    {
        var host = TestWorld.Start();
        var effect = host.World.CreateObject("spark").AddComponent<ParticleEffect>();
        effect.RateOverTime = 0;
        // At a tenth the burst of 1 is held at 1, while the burst of 0 stays empty, so the count
        // is 1 and not 2.
        effect.Bursts = [new ParticleBurst(0, 1), new ParticleBurst(0, 0)];
        host.World.Particles.Intensity = 0.1f;
        effect.Play();
        host.Step();
        Assert.Equal(1, effect.LiveCount);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_intensity_stays_between_a_tenth_and_full(float asked, float kept)
    {
        var host = TestWorld.Start();
        host.World.Particles.Intensity = asked;
        Assert.Equal(kept, host.World.Particles.Intensity);
    }

    [Fact]
    public void A_cycle_keeps_the_size_it_was_played_with()
    {
        var host = TestWorld.Start();
        var effect = Burst(host);
        effect.Play();
        host.Step();
        host.World.Particles.Intensity = 0.25f;
        host.Step(59);
        Assert.Equal(61, effect.LiveCount);
    }
}
