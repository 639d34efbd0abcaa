using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Particles;

/// <summary>
/// A particle effect on a scene object: while playing it emits particles from
/// the object's place over a cycle of <see cref="Duration"/> seconds (a steady
/// rate plus bursts at set times), once or looping. Each particle flies on its
/// own in world space, under gravity, growing or shrinking and changing colour
/// over its life. Particles live in a pool made once per effect (a fixed array
/// and a free list), so emitting allocates nothing. With
/// <see cref="CollisionLayers"/> set, a particle that comes inside a 2D
/// collider on those layers dies there and the effect's object is told
/// through <see cref="Component.OnParticleContact"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>No effect keeps more live particles than this, whatever its setting.</summary>
    public const int MaximumPoolSize = 100_000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Start the next cycle when one ends, until stopped.</summary>
    public bool Looping;

    /// <summary>Play by itself whenever the effect becomes active (its children have their own setting).</summary>
    public bool PlayOnActivate;

    /// <summary>Particles a second emitted steadily through the cycle.</summary>
    public float RateOverTime = 10f;

    /// <summary>Particles emitted at once at given times of each cycle.</summary>
    public ParticleBurst[] Bursts = [];

    /// <summary>Seconds a new particle lives.</summary>
    public FloatRange StartLifetime = 1f;

    /// <summary>World units a second a new particle flies at.</summary>
    public FloatRange StartSpeed = 2f;

    /// <summary>Where particles fly, along the object's own axes (turned with it).</summary>
    public Vector2 Direction = Vector2.UnitY;

    /// <summary>Width in degrees of the cone around <see cref="Direction"/> that particles fly out in.</summary>
    public float SpreadAngle = 30f;

    /// <summary>Particles start anywhere within this many world units of the object's position.</summary>
    public float EmitRadius;

    /// <summary>World units a second squared added to every particle's velocity.</summary>
    public Vector2 Gravity;

    /// <summary>The width of a new particle in world units.</summary>
    public FloatRange StartSize = 0.2f;

    /// <summary>The size at the end of a particle's life as a multiple of its start size, reached linearly.</summary>
    public float EndSize = 1f;

    /// <summary>Angle about z of a new particle, in degrees.</summary>
    public FloatRange StartRotation = 0f;

    /// <summary>Degrees a second a particle turns.</summary>
    public FloatRange RotationSpeed = 0f;

    public Color StartColor = Color.White;

    /// <summary>The colour at the end of a particle's life, mixed linearly from <see cref="StartColor"/>.</summary>
    public Color EndColor = Color.White;

    /// <summary>The picture of every particle; none draws plain squares.</summary>
    public Sprite? Sprite;

    /// <summary>The size of the pool: emission beyond it is dropped until particles die.</summary>
    public int MaxParticles = 200;

    /// <summary>Layer mask of the 2D colliders particles touch (bit n for layer n); 0 passes through everything.</summary>
    public int CollisionLayers;

    [NotCopied]
    private Particle[] _pool = [];

    [NotCopied]
    private int[] _free = [];

    [NotCopied]
    private int _freeCount;

    // Slots at or above this index have never been used since the pool last emptied, so loops stop there.
    [NotCopied]
    private int _highWater;

    [NotCopied]
    private int _liveCount;

    [NotCopied]
    private bool _emitting;

    // Kept in doubles so a cycle of whole frames ends on its last frame, not one later from rounding.
    [NotCopied]
    private double _cycleTime;

    [NotCopied]
    private float _cycleSeconds = 1f;

    [NotCopied]
    private float _rate;

    [NotCopied]
    private double _emitCarry;

    // The simulator's intensity when this cycle was played; a cycle keeps its size once begun.
    [NotCopied]
    private float _intensity = 1f;

    [NotCopied]
    private bool _registered;

    [NotCopied]
    private bool _warnedSettings;

    [NotCopied]
    private SceneObject? _contactTarget;

    [NotCopied]
    private Action<Component>? _reportContact;

    /// <summary>Emitting: played and neither stopped nor at the end of a cycle that does not loop.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Emitting or with particles still in flight (<see cref="Component.IsAlive"/> says whether the component itself exists).</summary>
    public bool IsEffectAlive => _emitting || _liveCount > 0;

    public int LiveCount => _liveCount;

    /// <summary>
    /// Starts a cycle from its beginning, on this effect and, by default, on the
    /// effects of every active object below it. Particles in flight go on; an
    /// effect already playing starts its cycle again, so each call gives its
    /// bursts. An inactive effect cannot play.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        foreach (var effect in Family(withChildren))
        {
            effect.PlayOwn();
        }
    }

    /// <summary>Stops emitting; the particles in flight finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        foreach (var effect in Family(withChildren))
        {
            effect._emitting = false;
        }
    }

    /// <summary>Removes every particle in flight at once; emission, if playing, goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var effect in Family(withChildren))
        {
            effect.ClearOwn();
        }
    }

    /// <summary>Adds a view of every live particle of this effect to <paramref name="into"/>.</summary>
    public void CollectLive(List<ParticleView> into)
    {
        for (var i = 0; i < _highWater; i++)
        {
            ref readonly var p = ref _pool[i];
            if (!p.Alive)
            {
                continue;
            }

            var life = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0, 1) : 1;
            var size = p.StartSize * (1 + ((EndSize - 1) * life));
            into.Add(new ParticleView(new Vector3(p.Position, p.Z), size, Color.Lerp(StartColor, EndColor, life), p.Rotation, Sprite));
        }
    }

    protected internal override void OnActivate()
    {
        World.Particles.Register(this);
        _registered = true;
        if (PlayOnActivate)
        {
            PlayOwn();
        }
    }

    protected internal override void OnDeactivate()
    {
        // Particles of a hidden effect are not drawn, and would be stale when it shows again.
        _emitting = false;
        ClearOwn();
        if (_registered)
        {
            _registered = false;
            World.Particles.Unregister(this);
        }
    }

    // ----- the simulation, driven by the particle simulator -----

    /// <summary>One frame: age and move the particles in flight, then emit this frame's share of the cycle.</summary>
    internal void Simulate(float delta)
    {
        if (delta > 0)
        {
            for (var i = 0; i < _highWater; i++)
            {
                ref var p = ref _pool[i];
                if (!p.Alive)
                {
                    continue;
                }

                p.Age += delta;
                if (p.Age >= p.Lifetime)
                {
                    Kill(i);
                    continue;
                }

                p.Velocity += Gravity * delta;
                p.Position += p.Velocity * delta;
                p.Rotation += p.RotationSpeed * delta;
            }
        }

        if (_emitting)
        {
            Emit(Math.Max(0, delta));
        }
    }

    /// <summary>
    /// Kills every particle inside a collider on <see cref="CollisionLayers"/>
    /// and reports each contact to this object's components. Colliders on the
    /// effect's own object are not obstacles.
    /// </summary>
    internal void Collide(Func<Vector2, int, BoxCollider2D?> overlapPoint)
    {
        if (CollisionLayers == 0 || _liveCount == 0)
        {
            return;
        }

        for (var i = 0; i < _highWater; i++)
        {
            if (!_pool[i].Alive)
            {
                continue;
            }

            var hit = overlapPoint(_pool[i].Position, CollisionLayers);
            if (hit is null || hit.Object == Object || !hit.IsActiveAndEnabled)
            {
                continue;
            }

            Kill(i);
            ReportContact(hit.Object);

            // A reaction may switch this effect off; then its particles are gone.
            if (!IsActiveAndEnabled)
            {
                return;
            }
        }
    }

    private void ReportContact(SceneObject other)
    {
        _reportContact ??= c => c.OnParticleContact(_contactTarget!);
        _contactTarget = other;
        var components = Object.Components;
        var count = components.Count;
        for (var k = 0; k < count && k < components.Count; k++)
        {
            var component = components[k];
            if (component.IsActiveAndEnabled)
            {
                World.Lifecycle.Call(component, _reportContact, nameof(OnParticleContact));
            }
        }
    }

    private List<ParticleEffect> Family(bool withChildren) =>
        withChildren ? Object.GetComponentsInChildren<ParticleEffect>() : [this];

    private void PlayOwn()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var poolSize = MaxParticles;
        _cycleSeconds = Duration;
        _rate = RateOverTime;
        var odd = new List<string>(0);
        if (!(Duration > 0) || !float.IsFinite(Duration))
        {
            odd.Add($"a duration of {Duration} s (1 s is used)");
            _cycleSeconds = 1f;
        }

        if (!(RateOverTime >= 0) || !float.IsFinite(RateOverTime))
        {
            odd.Add($"a rate of {RateOverTime} a second (none is used)");
            _rate = 0;
        }

        if (poolSize is < 1 or > MaximumPoolSize)
        {
            poolSize = Math.Clamp(poolSize, 1, MaximumPoolSize);
            odd.Add($"room for {MaxParticles} particles ({poolSize} is used)");
        }

        if (odd.Count > 0 && !_warnedSettings)
        {
            _warnedSettings = true;
            World.Log.Warning($"The particle effect on \"{Name}\" has {string.Join(", ", odd)}.");
        }

        EnsurePool(poolSize);
        _intensity = World.Particles.Intensity;
        _rate *= _intensity;
        _cycleTime = 0;
        _emitCarry = 0;
        _emitting = true;
    }

    private void EnsurePool(int size)
    {
        // A pool is only remade when nothing lives in it, so no particle is lost or moved.
        if (_pool.Length == size || _liveCount > 0)
        {
            return;
        }

        _pool = new Particle[size];
        _free = new int[size];
        ResetFreeList();
    }

    private void ResetFreeList()
    {
        // Slot 0 comes out first, so a fresh burst fills the pool from the front.
        var size = _free.Length;
        for (var k = 0; k < size; k++)
        {
            _free[k] = size - 1 - k;
        }

        _freeCount = size;
        _highWater = 0;
    }

    private void ClearOwn()
    {
        if (_liveCount == 0)
        {
            return;
        }

        for (var i = 0; i < _highWater; i++)
        {
            _pool[i].Alive = false;
        }

        _liveCount = 0;
        ResetFreeList();
    }

    private void Kill(int slot)
    {
        _pool[slot].Alive = false;
        _free[_freeCount++] = slot;
        if (--_liveCount == 0)
        {
            ResetFreeList();
        }
    }

    /// <summary>Emits a frame's worth of the cycle, one slice at a time, so bursts and the rate stay exact across a cycle's end.</summary>
    private void Emit(float delta)
    {
        var origin = Transform.Position;
        var baseAngle = Transform.AngleZ + DirectionAngle();
        double remaining = delta;
        while (_emitting)
        {
            var end = Math.Min(_cycleTime + remaining, _cycleSeconds);
            var closesCycle = end >= _cycleSeconds;
            EmitBetween(_cycleTime, end, closesCycle, origin, baseAngle);
            remaining -= end - _cycleTime;
            _cycleTime = end;
            if (!closesCycle)
            {
                return;
            }

            if (!Looping)
            {
                _emitting = false;
                return;
            }

            _cycleTime = 0;
            if (remaining <= 0)
            {
                return;
            }
        }
    }

    private void EmitBetween(double from, double to, bool closesCycle, Vector3 origin, float baseAngle)
    {
        foreach (var burst in Bursts)
        {
            if (burst.Time >= from && (burst.Time < to || (closesCycle && burst.Time <= to)))
            {
                EmitMany(burst.Count > 0 ? Math.Max(1, (int)MathF.Round(burst.Count * _intensity)) : 0, origin, baseAngle);
            }
        }

        _emitCarry += _rate * (to - from);
        var steady = (int)_emitCarry;
        _emitCarry -= steady;
        EmitMany(steady, origin, baseAngle);
    }

    private void EmitMany(int count, Vector3 origin, float baseAngle)
    {
        for (var n = 0; n < count && _freeCount > 0; n++)
        {
            EmitOne(origin, baseAngle);
        }
    }

    private void EmitOne(Vector3 origin, float baseAngle)
    {
        var random = World.Random;
        var lifetime = StartLifetime.Pick(random) * _intensity;
        var speed = StartSpeed.Pick(random);
        var spread = SpreadAngle > 0 ? random.Range(-SpreadAngle / 2, SpreadAngle / 2) : 0;
        var size = StartSize.Pick(random);
        var rotation = StartRotation.Pick(random);
        var rotationSpeed = RotationSpeed.Pick(random);
        var position = new Vector2(origin.X, origin.Y);
        if (EmitRadius > 0)
        {
            var around = random.Range(0f, MathF.Tau);
            var distance = EmitRadius * MathF.Sqrt(random.Value);
            position += new Vector2(MathF.Cos(around), MathF.Sin(around)) * distance;
        }

        if (!(lifetime > 0))
        {
            return;
        }

        var angle = (baseAngle + spread) * (MathF.PI / 180f);
        var slot = _free[--_freeCount];
        _highWater = Math.Max(_highWater, slot + 1);
        _liveCount++;
        _pool[slot] = new Particle
        {
            Alive = true,
            Position = position,
            Z = origin.Z,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0,
            Lifetime = lifetime,
            StartSize = size,
            Rotation = rotation,
            RotationSpeed = rotationSpeed,
        };
    }

    private float DirectionAngle() =>
        Direction == Vector2.Zero ? 90f : MathF.Atan2(Direction.Y, Direction.X) * (180f / MathF.PI);
}
