using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Tweening;

namespace Brimblewood.Bench;

/// <summary>
/// A frame with about 2,000 live particles streaming out of one looping effect,
/// against a bare loop that ages and moves 2,000 plain structs the same way.
/// Emission and death keep going throughout, so the pool's free list is used.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private const int Count = 2000;
    private HeadlessHost _host = null!;
    private PlainParticle[] _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", world =>
        {
            var effect = world.CreateObject("fountain").AddComponent<ParticleEffect>();
            effect.Looping = true;
            effect.MaxParticles = Count;
            effect.RateOverTime = Count / 2f;
            effect.StartLifetime = new FloatRange(1.5f, 2f);
            effect.StartSpeed = new FloatRange(1, 4);
            effect.SpreadAngle = 90;
            effect.Gravity = new Vector2(0, -9.8f);
            effect.PlayOnActivate = true;
        }));
        _host.Start();
        _host.Step(180);

        var random = new Random(1);
        _plain = new PlainParticle[Count];
        for (var i = 0; i < Count; i++)
        {
            _plain[i] = new PlainParticle { Lifetime = 1e9f, Velocity = new Vector2(random.NextSingle(), random.NextSingle()) };
        }
    }

    [Benchmark(Baseline = true)]
    public void BareStructLoop()
    {
        const float delta = 1f / 60f;
        var gravity = new Vector2(0, -9.8f);
        for (var i = 0; i < _plain.Length; i++)
        {
            ref var p = ref _plain[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += gravity * delta;
            p.Position += p.Velocity * delta;
        }
    }

    [Benchmark]
    public void WorldFrameWithTwoThousandParticles() => _host.Step();

    public struct PlainParticle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
    }
}

/// <summary>
/// A frame with 1,000 objects each sliding to and fro on an eased ping-pong,
/// against a bare loop that eases 1,000 plain positions, each at its own phase.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private HeadlessHost _host = null!;
    private Vector3[] _plain = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new SceneList().Add("Bench", world =>
        {
            for (var i = 0; i < Count; i++)
            {
                var cloud = world.CreateObject("cloud " + i);
                world.Tweens.MoveBy(cloud, new TweenArgs { { "x", 0.9f }, { "y", 0.9f }, { "easeType", "easeInOutBack" }, { "loopType", "pingPong" } });
            }
        }));
        _host.Start();
        _host.Step(2);
        _plain = new Vector3[Count];
    }

    [Benchmark(Baseline = true)]
    public void BareEasedLoop()
    {
        _t = (_t + (1f / 60f)) % 1f;
        var displacement = new Vector3(0.9f, 0.9f, 0);
        for (var i = 0; i < _plain.Length; i++)
        {
            _plain[i] = displacement * Easing.InOutBack((_t + (i * 0.001f)) % 1f);
        }
    }

    [Benchmark]
    public void WorldFrameWithThousandTweens() => _host.Step();
}
